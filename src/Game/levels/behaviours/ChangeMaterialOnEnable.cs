namespace Shiftwood.Game;

/// <summary>Gives <see cref="mesh"/> the material <see cref="newMaterial"/> each time this object is switched on (a lit window, a solved crystal).</summary>
public sealed class ChangeMaterialOnEnable : Behaviour
{
    public Renderer? mesh;
    public Material? newMaterial;

    protected override void OnEnable()
    {
        if (mesh != null && newMaterial != null) mesh.Material = newMaterial;
    }
}
