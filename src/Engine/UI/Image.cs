namespace Shiftwood.Engine;

/// <summary>
/// A filled rect: the named sprite stretched over the object's rect, or, with no sprite, a plain
/// rectangle of its colour whose corners are rounded by <see cref="CornerRadius"/> (canvas units).
/// Fade overlays, dimmers, button faces and slider parts are images.
/// </summary>
public sealed class Image : Graphic
{
    private float _cornerRadius;

    /// <summary>Name of the sprite the host draws; empty draws the plain shape.</summary>
    [SerializeField] public string Sprite { get; set; } = "";

    /// <summary>Radius of the rounded corners of the plain shape, in the object's units (0: square corners).</summary>
    [SerializeField]
    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"CornerRadius {value} on image '{owner?.Name ?? "(unattached)"}' must be a finite number of at least 0");
            _cornerRadius = value;
        }
    }

    public bool HasSprite => !string.IsNullOrEmpty(Sprite);
}
