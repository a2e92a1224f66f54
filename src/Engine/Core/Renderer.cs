namespace Shiftwood.Engine;

/// <summary>
/// Base of everything that draws. The engine tests each renderer's world bounds against the
/// cameras once per frame (so "visible on screen" works headless); the concrete kinds and their
/// materials live in the Rendering folder (partial declarations).
/// </summary>
public abstract partial class Renderer : Behaviour
{
    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Seen by at least one enabled non-UI camera as of the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }
}
