namespace Shiftwood.Game;

/// <summary>Publishes its position as the global shader vector "_Position" (the point that the intro's dissolve spreads from).</summary>
public sealed class ShaderPosition : Behaviour
{
    protected override void Update()
    {
        var p = Transform.Position;
        Shader.SetGlobalVector("_Position", new Vector4(p.X, p.Y, p.Z, 0f));
    }
}
