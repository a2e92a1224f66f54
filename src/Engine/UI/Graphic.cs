namespace Shiftwood.Engine;

/// <summary>
/// Something the interface draws in its object's rect: an image or a text. Its <see cref="Color"/>
/// (alpha included) is what game code sets and tweens; a button's state tints it on top
/// (<see cref="Tint"/>) and canvas groups above fade it, so neither fights a running fade.
/// <see cref="RaycastTarget"/> decides whether the pointer can land on it; a disabled graphic is neither
/// drawn nor hit.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    [SerializeField] public Color Color { get => _color; set => _color = value; }

    /// <summary>The colour's alpha alone (fades write this).</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color.A = value;
    }

    /// <summary>The pointer can land on it (and is stopped by it).</summary>
    [SerializeField] public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by the state of the button or slider that targets it (white otherwise).</summary>
    [NonSerialized] internal Color tint = Color.White;

    public Color Tint => tint;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Colour as drawn before canvas groups: own colour times the state tint.</summary>
    internal Color TintedColor => _color * tint;
}
