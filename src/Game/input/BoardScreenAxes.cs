namespace Shiftwood.Game;

/// <summary>
/// Which row or column move a finger's travel on the screen means, read against the board's axes as
/// the main camera draws them at the touched tile. The board's rows and columns show on screen as two
/// slanted lines (about 30° from the horizontal under the levels' cameras), so fixed screen sectors
/// would leave a drag along a row as drawn outside every sector; here the nearest of the four drawn
/// directions wins, and every drag along a line the player sees moves that line.
/// </summary>
public static class BoardScreenAxes
{
    /// <summary>World units between neighbouring cells; the axes are sampled one cell long.</summary>
    private const float Cell = 10f;

    /// <summary>
    /// Screen directions (pixels, y up, not normalised) in which the tile at <paramref name="at"/>
    /// would move for a move to higher x (<paramref name="right"/>) and to higher y
    /// (<paramref name="up"/>). False when there is no camera or the board is seen edge on.
    /// </summary>
    public static bool Project(Camera? cam, Vector3 at, out Vector2 right, out Vector2 up)
    {
        right = up = Vector2.Zero;
        if (cam == null) return false;
        var here = cam.WorldToScreenPoint(at);
        // Higher x lies towards lower world X, higher y towards lower world Z (one cell = 10 units).
        var r = cam.WorldToScreenPoint(at - new Vector3(Cell, 0f, 0f));
        var u = cam.WorldToScreenPoint(at - new Vector3(0f, 0f, Cell));
        right = new Vector2(r.X - here.X, r.Y - here.Y);
        up = new Vector2(u.X - here.X, u.Y - here.Y);
        return IsUsable(right) && IsUsable(up);
    }

    private static bool IsUsable(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && v.LengthSquared() > 1e-6f;

    /// <summary>
    /// The move whose drawn direction lies nearest (by angle) to <paramref name="travel"/>:
    /// <see cref="DragDirection.none"/> for no travel. Exact ties go to the row (x) axis.
    /// </summary>
    public static DragDirection Nearest(Vector2 travel, Vector2 right, Vector2 up)
    {
        if (!IsUsable(travel)) return DragDirection.none;
        var t = Vector2.Normalize(travel);
        float alongRow = Vector2.Dot(t, Vector2.Normalize(right));
        float alongColumn = Vector2.Dot(t, Vector2.Normalize(up));
        if (MathF.Abs(alongRow) >= MathF.Abs(alongColumn))
            return alongRow >= 0f ? DragDirection.right : DragDirection.left;
        return alongColumn >= 0f ? DragDirection.up : DragDirection.down;
    }

    /// <summary>
    /// The move a travel from the screen point over <paramref name="at"/> means under the main camera;
    /// none without a camera or travel.
    /// </summary>
    public static DragDirection MoveFor(Camera? cam, Vector3 at, Vector2 travel) =>
        Project(cam, at, out var right, out var up) ? Nearest(travel, right, up) : DragDirection.none;

    /// <summary>The swipe flag <see cref="SwipeTiles"/> moves by for a move (0 for none).</summary>
    public static SwipeDirection FlagOf(DragDirection move) => move switch
    {
        DragDirection.right => SwipeDirection.UpperRight,
        DragDirection.left => SwipeDirection.LowerLeft,
        DragDirection.up => SwipeDirection.UpperLeft,
        DragDirection.down => SwipeDirection.LowerRight,
        _ => SwipeDirection.None,
    };
}
