namespace Shiftwood.Engine;

/// <summary>
/// The current runtime's environment lighting: ambient mode, colour and intensity, and fog hints.
/// Fog in our scenes is done by fog-aware materials (their "_Fog*" properties and the camera's
/// background colour); the hints here are for the host's optional distance fog and default off.
/// The values live per runtime and survive scene loads; a scene that wants other values sets them
/// when it loads.
/// </summary>
public static class RenderSettings
{
    private static RenderWorld World => RenderWorld.Of(Runtime.Current, "RenderSettings");

    public static AmbientMode AmbientMode { get => World.ambientMode; set => World.ambientMode = value; }

    /// <summary>Flat ambient colour (used when <see cref="AmbientMode"/> is <see cref="AmbientMode.Flat"/>).</summary>
    public static Color AmbientLight { get => World.ambientLight; set => World.ambientLight = value; }

    /// <summary>Multiplier of the ambient light, ≥ 0.</summary>
    public static float AmbientIntensity
    {
        get => World.ambientIntensity;
        set => World.ambientIntensity = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static bool Fog { get => World.fog; set => World.fog = value; }
    public static Color FogColor { get => World.fogColor; set => World.fogColor = value; }
    /// <summary>Distance from the camera where the host's fog starts and where it is full, world units.</summary>
    public static float FogStartDistance { get => World.fogStart; set => World.fogStart = value; }
    public static float FogEndDistance { get => World.fogEnd; set => World.fogEnd = value; }

    /// <summary>Back to the values a fresh runtime starts with.</summary>
    public static void Reset() => World.ResetSettings();
}
