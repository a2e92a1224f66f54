namespace Shiftwood.Engine;

/// <summary>How a canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Laid out for <see cref="Canvas.ReferenceResolution"/> and scaled to the screen it covers.</summary>
    ScaleWithScreenSize,
    /// <summary>One unit is <see cref="Canvas.ConstantScale"/> pixels whatever the screen (debug panels).</summary>
    ConstantPixelSize,
}
