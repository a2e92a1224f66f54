namespace Shiftwood.Engine;

/// <summary>How a canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Laid out for <see cref="Canvas.ReferenceResolution"/> and scaled to the screen it covers.</summary>
    ScaleWithScreenSize,
    /// <summary>
    /// Laid out for <see cref="Canvas.ReferenceResolution"/> and scaled by the smaller of the two
    /// ratios, so the whole reference rect fits inside any window: the canvas is at least as big as
    /// the reference both ways, and a window of another shape only adds room round the anchors.
    /// </summary>
    FitReference,
    /// <summary>One unit is <see cref="Canvas.ConstantScale"/> pixels whatever the screen (debug panels).</summary>
    ConstantPixelSize,
}
