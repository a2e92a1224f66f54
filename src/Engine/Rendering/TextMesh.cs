using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Text standing in the 3D world (signs, credits). The host lays out and draws the glyphs; the
/// engine knows the block's size from a fixed estimate (each character half a line high), which
/// is enough for visibility and for placing things next to it.
/// </summary>
public sealed class TextMesh : Renderer, ITextTarget
{
    /// <summary>Point size used when <see cref="FontSize"/> is 0.</summary>
    public const int DefaultFontSize = 13;

    private string _text = "";
    private int _fontSize;

    [SerializeField]
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in points (0: <see cref="DefaultFontSize"/>); with <see cref="CharacterSize"/> it sets the line height.</summary>
    [SerializeField]
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : 0;
    }

    /// <summary>World size of one point, in tenths of a unit: line height = CharacterSize × FontSize / 10.</summary>
    [SerializeField] public float CharacterSize { get; set; } = 1f;

    [SerializeField] public float LineSpacing { get; set; } = 1f;
    [SerializeField] public Color Color { get; set; } = Color.White;
    [SerializeField] public TextMeshAnchor Anchor { get; set; } = TextMeshAnchor.UpperLeft;
    [SerializeField] public TextMeshAlignment Alignment { get; set; } = TextMeshAlignment.Left;

    /// <summary>Height of one line in local units.</summary>
    public float LineHeight => CharacterSize * (_fontSize > 0 ? _fontSize : DefaultFontSize) * 0.1f;

    /// <summary>
    /// The text block in local units: its lower-left corner relative to the object's position
    /// (after the anchor) and its size, in the XY plane.
    /// </summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            int lines = 1, longest = 0, run = 0;
            foreach (char ch in _text)
            {
                if (ch == '\n') { lines++; run = 0; continue; }
                if (ch == '\r') continue;
                run++;
                if (run > longest) longest = run;
            }
            float h = LineHeight;
            var size = new Vector2(longest * h * 0.5f, h + (lines - 1) * h * LineSpacing);
            int a = (int)Anchor;
            float x = (a % 3) switch { 0 => 0f, 1 => -size.X * 0.5f, _ => -size.X };
            float y = (a / 3) switch { 0 => -size.Y, 1 => -size.Y * 0.5f, _ => 0f };
            return (new Vector2(x, y), size);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (min, size) = LocalRect;
            var local = new Bounds(new Vector3(min + size * 0.5f, 0f), new Vector3(size, 0f));
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        JoinRenderList();
    }

    protected internal override void OnDisable()
    {
        LeaveRenderList();
        base.OnDisable();
    }
}
