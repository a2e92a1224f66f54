namespace Shiftwood.Engine;

/// <summary>The visible change a blend shape's weight drives (we have no sculpted shapes, so content picks one of these).</summary>
public enum BlendShapeKind
{
    /// <summary>The middle drops along the axis by <see cref="BlendShape.Amount"/> at weight 100, the ends stay (a web hanging lower).</summary>
    Sag,
    /// <summary>The scale along the axis goes from <see cref="BlendShape.From"/> at weight 0 to <see cref="BlendShape.To"/> at 100, about the pivot (a root growing).</summary>
    Length,
    /// <summary>The axis shrinks by <see cref="BlendShape.Amount"/> (0..1) at weight 100 while the other two widen to keep the volume.</summary>
    Squash,
}
