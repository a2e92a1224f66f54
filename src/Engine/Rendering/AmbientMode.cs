namespace Shiftwood.Engine;

/// <summary>Where the scene's ambient light comes from.</summary>
public enum AmbientMode
{
    /// <summary>One colour, <see cref="RenderSettings.AmbientLight"/>, times <see cref="RenderSettings.AmbientIntensity"/>.</summary>
    Flat,
    /// <summary>Taken from the sky (the host derives it from the camera's background); the stored colour is kept but unused.</summary>
    Sky,
}
