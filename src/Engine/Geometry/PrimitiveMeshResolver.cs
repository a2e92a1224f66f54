namespace Shiftwood.Engine;

/// <summary>Lets scenes name the built-in meshes ("Cube", "Sphere", …) wherever a Mesh is asked for.</summary>
public sealed class PrimitiveMeshResolver : IAssetResolver
{
    public Type AssetType => typeof(Mesh);
    public IEnumerable<string> Names => PrimitiveMeshes.Names;
    public object? Resolve(string name) => PrimitiveMeshes.TryGet(name, out var m) ? m : null;
}
