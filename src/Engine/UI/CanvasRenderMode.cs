namespace Shiftwood.Engine;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, after every camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Over the screen rect of <see cref="Canvas.WorldCamera"/>, drawn with that camera (an overlay while it has none).</summary>
    ScreenSpaceCamera,
}
