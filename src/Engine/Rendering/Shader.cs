using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Shader values shared by every material of the current runtime (for instance "_Position", the
/// point the intro's dissolve spreads from). A material's own property of the same name wins in
/// the host; globals fill in what materials do not set.
/// </summary>
public static class Shader
{
    private static PropertyStore Globals => RenderWorld.Of(Runtime.Current, "Shader").globals;

    public static void SetGlobalFloat(string name, float value) => Globals.Set(Check(name), MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0));
    public static void SetGlobalColor(string name, Color value) => Globals.Set(Check(name), MaterialPropertyKind.Color, value.ToVector4());
    public static void SetGlobalVector(string name, Vector4 value) => Globals.Set(Check(name), MaterialPropertyKind.Vector, value);

    /// <summary>The global value (0 when never set).</summary>
    public static float GetGlobalFloat(string name) => Globals.TryGet(Check(name), out var v) ? v.X : 0f;
    public static Color GetGlobalColor(string name) => Globals.TryGet(Check(name), out var v) ? Color.FromVector4(v) : default;
    public static Vector4 GetGlobalVector(string name) => Globals.TryGet(Check(name), out var v) ? v : default;
    public static bool HasGlobal(string name) => Globals.IndexOf(Check(name)) >= 0;

    private static string Check(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("global shader property needs a name", nameof(name)) : name;
}
