namespace Shiftwood.Game;

/// <summary>
/// What one tile move does to a board, on coordinates alone: which tiles form the run of the chosen
/// tile and where each of them ends up. The swipe, the drag preview, the boss's pushes and the
/// shortest-solution search all read a move from here, so a move the player can make and a move
/// the search counts are the same thing.
/// </summary>
public static class TileMoves
{
    /// <summary>Longest line of a board, in cells.</summary>
    public const int LineLength = 7;

    /// <summary>True for right and left moves, which run along a row (same y).</summary>
    public static bool Horizontal(MoveDirection dir) => dir is MoveDirection.right or MoveDirection.left;

    /// <summary>True for right and up moves, which raise the coordinate along the line.</summary>
    public static bool Increasing(MoveDirection dir) => dir is MoveDirection.right or MoveDirection.up;

    /// <summary>
    /// The run of tile <paramref name="chosen"/> for a move in <paramref name="dir"/>: indexes into
    /// <paramref name="coordinates"/> written to <paramref name="group"/> from the leading end (the
    /// wrapping tile first); returns how many. Tiles marked in <paramref name="held"/> (blocked, or
    /// no tile at all) stay out and split the line. The line is read into seven slots from the
    /// leading end (a coordinate that is not a whole number from 1 to 7 takes none, and of two tiles
    /// on one cell the first in array order takes it) and cut into the first run of filled slots,
    /// the second, and everything behind the second. 0 when the chosen tile is in none.
    /// </summary>
    public static int Group(ReadOnlySpan<Vector2> coordinates, ReadOnlySpan<bool> held, int chosen, MoveDirection dir, Span<int> group)
    {
        if ((uint)chosen >= (uint)coordinates.Length || held[chosen]) return 0;
        bool horizontal = Horizontal(dir);
        bool fromTop = Increasing(dir);
        float line = horizontal ? coordinates[chosen].Y : coordinates[chosen].X;

        Span<int> slotTile = stackalloc int[LineLength];
        slotTile.Fill(-1);
        for (int k = 0; k < coordinates.Length; k++)
        {
            if (held[k]) continue;
            var c = coordinates[k];
            if ((horizontal ? c.Y : c.X) != line) continue;
            float along = horizontal ? c.X : c.Y;
            if (along < 1f || along > LineLength || along != MathF.Floor(along)) continue;
            int slot = fromTop ? LineLength - (int)along : (int)along - 1;
            if (slotTile[slot] < 0) slotTile[slot] = k;
        }

        // Runs of filled slots: the first, the second, and all that follow the second together.
        Span<int> slotGroup = stackalloc int[LineLength];
        int run = -1, chosenRun = -1;
        bool previousFilled = false;
        for (int s = 0; s < LineLength; s++)
        {
            bool filled = slotTile[s] >= 0;
            if (filled && !previousFilled) run = Math.Min(run + 1, 2);
            slotGroup[s] = filled ? run : -1;
            if (filled && slotTile[s] == chosen) chosenRun = run;
            previousFilled = filled;
        }
        if (chosenRun < 0) return 0;
        int n = 0;
        for (int s = 0; s < LineLength; s++) if (slotGroup[s] == chosenRun) group[n++] = slotTile[s];
        return n;
    }

    /// <summary>
    /// Where each tile of a group lands along the move's axis, written to <paramref name="along"/> in
    /// group order: the tile at the leading end (the group's highest coordinate for right and up, its
    /// lowest for left and down) wraps to the other end, every other tile steps one place.
    /// </summary>
    public static void NewAlong(ReadOnlySpan<Vector2> coordinates, ReadOnlySpan<int> group, MoveDirection dir, Span<float> along)
    {
        bool horizontal = Horizontal(dir);
        bool increasing = Increasing(dir);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < group.Length; i++)
        {
            float c = horizontal ? coordinates[group[i]].X : coordinates[group[i]].Y;
            if (c < low) low = c;
            if (c > high) high = c;
        }
        float wrapFrom = increasing ? high : low;
        float wrapTo = increasing ? low : high;
        float step = increasing ? 1f : -1f;
        for (int i = 0; i < group.Length; i++)
        {
            float c = horizontal ? coordinates[group[i]].X : coordinates[group[i]].Y;
            along[i] = c == wrapFrom ? wrapTo : c + step;
        }
    }

    /// <summary>The move a swipe flag makes (upper right → right, lower left → left, upper left → up, lower right → down); false for the other flags, which move nothing.</summary>
    public static bool FromSwipe(SwipeDirection flag, out MoveDirection dir)
    {
        switch (flag)
        {
            case SwipeDirection.UpperRight: dir = MoveDirection.right; return true;
            case SwipeDirection.LowerLeft: dir = MoveDirection.left; return true;
            case SwipeDirection.UpperLeft: dir = MoveDirection.up; return true;
            case SwipeDirection.LowerRight: dir = MoveDirection.down; return true;
            default: dir = default; return false;
        }
    }

    /// <summary>The swipe flag that makes a move.</summary>
    public static SwipeDirection ToSwipe(MoveDirection dir) => dir switch
    {
        MoveDirection.right => SwipeDirection.UpperRight,
        MoveDirection.left => SwipeDirection.LowerLeft,
        MoveDirection.up => SwipeDirection.UpperLeft,
        _ => SwipeDirection.LowerRight,
    };
}
