using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Where one UI object lies on its canvas: its own rect around its pivot in its own units, where that
/// pivot is in canvas units and how many canvas units one of its units is (object scales multiply down
/// the hierarchy). Rotation of UI objects is not part of the layout.
/// </summary>
internal struct UiPlacement
{
    public Vector2 Origin;
    public Vector2 Scale;
    public UiRect Local;

    public static UiPlacement None => new() { Scale = Vector2.One };

    /// <summary>The root of a canvas: centred pivot, one unit per unit.</summary>
    public static UiPlacement ForCanvas(Vector2 size) =>
        new() { Origin = size * 0.5f, Scale = Vector2.One, Local = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y) };

    public readonly Vector2 ToCanvas(Vector2 local) => Origin + Scale * local;

    public readonly Vector2 ToLocal(Vector2 canvas) => new(
        Scale.X != 0f ? (canvas.X - Origin.X) / Scale.X : 0f,
        Scale.Y != 0f ? (canvas.Y - Origin.Y) / Scale.Y : 0f);

    public readonly UiRect CanvasRect => UiRect.MinMax(ToCanvas(Local.Min), ToCanvas(Local.Max));

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>
    /// Places a child inside its parent. The anchors pick two points of the parent's rect; the child's
    /// size is their distance plus <c>SizeDelta</c>, and its pivot sits at <c>AnchoredPosition</c> from the
    /// point between the anchors that the pivot names. An object without a rect transform fills its parent.
    /// </summary>
    public static UiPlacement Place(in UiPlacement parent, RectTransform? rt, Vector3 localScale)
    {
        Vector2 aMin = Vector2.Zero, aMax = Vector2.One, pivot = Half, pos = Vector2.Zero, delta = Vector2.Zero;
        if (rt != null)
        {
            aMin = rt.AnchorMin; aMax = rt.AnchorMax; pivot = rt.Pivot; pos = rt.AnchoredPosition; delta = rt.SizeDelta;
        }
        var p = parent.Local;
        var lo = p.Min + aMin * p.Size;
        var hi = p.Min + aMax * p.Size;
        var size = hi - lo + delta;
        var pivotInParent = lo + (hi - lo) * pivot + pos;
        return new UiPlacement
        {
            Origin = parent.ToCanvas(pivotInParent),
            Scale = parent.Scale * new Vector2(localScale.X, localScale.Y),
            Local = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y),
        };
    }

    /// <summary>The placement of any object: from its outermost canvas down to it (no canvas: an empty parent at the origin).</summary>
    public static UiPlacement Of(Transform t, out Canvas? canvas)
    {
        canvas = null;
        Transform? rootT = null;
        for (var x = t; x != null; x = x.Parent)
        {
            var c = x.GameObject.GetComponent<Canvas>();
            if (c != null) { canvas = c; rootT = x; }
        }
        var root = canvas != null ? ForCanvas(canvas.Size) : None;
        return Down(t, rootT, root);
    }

    private static UiPlacement Down(Transform t, Transform? rootT, in UiPlacement root)
    {
        if (t == rootT) return root;
        var parent = t.Parent;
        var pp = parent == null ? None : Down(parent, rootT, root);
        return Place(pp, t.GameObject.GetComponent<RectTransform>(), t.LocalScale);
    }
}
