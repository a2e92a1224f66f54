namespace Shiftwood.Engine;

/// <summary>What a camera paints before drawing its objects. The host reads it; the engine only stores it.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky (the host's gradient or the scene's sky colour).</summary>
    Skybox,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colour of cameras drawn before, clear only depth (overlays such as the UI camera).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}
