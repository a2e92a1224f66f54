namespace Shiftwood.Engine;

/// <summary>
/// Part of the screen a camera draws to, in viewport units: (0, 0) is the bottom left of the screen
/// and (1, 1) its top right. The full screen is the default.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>This rect cut to the screen, so a camera never claims pixels that do not exist.</summary>
    public ViewportRect ClampedToScreen()
    {
        float x0 = Mathf.Clamp01(X), y0 = Mathf.Clamp01(Y);
        float x1 = Mathf.Clamp01(X + Width), y1 = Mathf.Clamp01(Y + Height);
        return new ViewportRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
