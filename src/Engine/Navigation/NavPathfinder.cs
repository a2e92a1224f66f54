using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A* over the cells of a walk grid (eight directions; a diagonal step needs both cells beside it)
/// followed by line-of-sight smoothing, so a walk turns only where it must. Search state lives in
/// arrays stamped per query and an open set kept as a 4-ary heap; all are reused, so a query in a
/// grid that did not grow allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();    // stamp: g and parent are valid for this query
    private int[] _closed = Array.Empty<int>();  // stamp: expanded in this query
    private int _stamp;

    private struct Node
    {
        public float F;
        public int Cell;
    }

    private Node[] _heap = new Node[256];
    private int _heapCount;

    private int[] _cells = new int[256];   // raw path, start first
    private int _cellCount;
    private int[] _turns = new int[64];    // indices into _cells where the direction changes

    /// <summary>Cells expanded by the last query (for tests and the debug overlay).</summary>
    public int LastExpanded { get; private set; }

    public void Find(NavGrid grid, Vector3 from, Vector3 to, int areaMask, float radius, NavMeshPath path)
    {
        path.BeginFill();
        float r = MathF.Min(radius, NavGrid.MaxCarveRadius);
        int start = grid.FindNearest(from, NavMesh.SnapHorizontal, NavMesh.SnapVertical, float.PositiveInfinity, areaMask, r, out var startPoint);
        if (start < 0)
        {
            path.Status = NavMeshPathStatus.Invalid;
            LastExpanded = 0;
            return;
        }
        int goal = grid.FindNearest(to, NavMesh.SnapHorizontal, NavMesh.SnapVertical, float.PositiveInfinity, areaMask, r, out var goalPoint);
        var aim = goal >= 0 ? goalPoint : to;

        // Regions answer "cannot be reached" without a search; then the walk heads for the cell of
        // the start's region nearest the target. The regions ignore area masks and radii, so a
        // search may still fail; it then ends at the expanded cell nearest the target.
        int startRegion = grid.RegionOf(start);
        bool sameRegion = goal >= 0 && grid.RegionOf(goal) == startRegion;
        int target = sameRegion ? goal : NearestInRegion(grid, startRegion, aim, areaMask, r);
        if (target < 0) target = start;

        int reached = Search(grid, start, target, areaMask, r);
        if (reached < 0) reached = NearestExpanded(grid, aim);
        bool complete = sameRegion && reached == goal;
        var endPoint = complete ? goalPoint : grid.ClampToCell(reached, aim.X, aim.Z);

        CollectCells(reached);
        Smooth(grid, startPoint, endPoint, areaMask, r, path);
        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
    }

    private void EnsureCapacity(int cells)
    {
        if (_g.Length >= cells) return;
        int n = Math.Max(cells, _g.Length * 2);
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _stamp = 0;
    }

    /// <summary>The passable cell of a region whose surface lies nearest to <paramref name="aim"/>.</summary>
    private static int NearestInRegion(NavGrid grid, int region, Vector3 aim, int areaMask, float radius)
    {
        float c = grid.CellSize;
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int cell = 0; cell < grid.CellCount; cell++)
        {
            // Distance in plan to the cell's square first: it bounds the full distance from below.
            float x0 = grid.Cells[cell].Ix * c, z0 = grid.Cells[cell].Iz * c;
            float dx = aim.X < x0 ? x0 - aim.X : aim.X > x0 + c ? aim.X - x0 - c : 0f;
            float dz = aim.Z < z0 ? z0 - aim.Z : aim.Z > z0 + c ? aim.Z - z0 - c : 0f;
            float plan = dx * dx + dz * dz;
            if (plan >= bestD || grid.RegionOf(cell) != region || !grid.Passable(cell, areaMask, radius)) continue;
            float d = Vector3.DistanceSquared(grid.ClampToCell(cell, aim.X, aim.Z), aim);
            if (d < bestD) { bestD = d; best = cell; }
        }
        return best;
    }

    private int NearestExpanded(NavGrid grid, Vector3 aim)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int c = 0; c < grid.CellCount; c++)
        {
            if (_closed[c] != _stamp) continue;
            float d = Vector3.DistanceSquared(grid.ClampToCell(c, aim.X, aim.Z), aim);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>Runs A* to <paramref name="goal"/>; returns it when reached, else −1 (everything reachable was expanded).</summary>
    private int Search(NavGrid grid, int start, int goal, int areaMask, float radius)
    {
        EnsureCapacity(grid.CellCount);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        float c = grid.CellSize;
        float diag = c * Sqrt2;
        _gx = grid.Cells[goal].Ix;
        _gz = grid.Cells[goal].Iz;

        var cells = grid.Cells;
        var links = grid.Links;

        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(HeuristicWeight * Heuristic(grid, start), start);

        int found = -1;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closed[cur] == stamp) continue;
            _closed[cur] = stamp;
            expanded++;
            if (cur == goal) { found = goal; break; }

            float gCur = _g[cur];
            float hCur = cells[cur].H;
            int l = cur * 4;
            // Which of the four sides are open, for the straight steps and to allow diagonals.
            int open = 0;
            for (int d = 0; d < 4; d++)
            {
                int n = links[l + d];
                if (n < 0) continue;
                ref readonly var cn = ref cells[n];
                if (((areaMask >> cn.Area) & 1) == 0 || cn.Clear < radius) continue;
                open |= 1 << d;
                float dh = cn.H - hCur;
                Relax(grid, cur, n, gCur + (dh == 0f ? c : MathF.Sqrt(c * c + dh * dh)), stamp);
            }
            for (int d = 0; d < 4; d++)
            {
                int d2 = (d + 1) & 3;
                if ((open & (1 << d)) == 0 || (open & (1 << d2)) == 0) continue;
                int n = links[links[l + d] * 4 + d2];
                if (n < 0 || n != links[links[l + d2] * 4 + d]) continue;
                ref readonly var cn = ref cells[n];
                if (((areaMask >> cn.Area) & 1) == 0 || cn.Clear < radius) continue;
                float dh = cn.H - hCur;
                Relax(grid, cur, n, gCur + (dh == 0f ? diag : MathF.Sqrt(2f * c * c + dh * dh)), stamp);
            }
        }
        LastExpanded = expanded;
        return found;
    }

    private int _gx, _gz; // goal column of the running search

    private void Relax(NavGrid grid, int from, int n, float g, int stamp)
    {
        if (_closed[n] == stamp) return;
        if (_seen[n] == stamp && _g[n] <= g) return;
        _seen[n] = stamp;
        _g[n] = g;
        _parent[n] = from;
        Push(g + HeuristicWeight * Heuristic(grid, n), n);
    }

    /// <summary>
    /// The heuristic counts half again: the search heads for the goal instead of widening through
    /// every corridor of a board (about ten times fewer cells on a 7 × 7 board), at the price of
    /// walks that may be a little longer than the shortest (a few per cent; never more than half
    /// again), which the smoothing mostly straightens away.
    /// </summary>
    private const float HeuristicWeight = 1.5f;

    // Octile distance in plan: never more than the real walk, which also climbs.
    private float Heuristic(NavGrid grid, int cell)
    {
        int dx = Math.Abs(grid.Cells[cell].Ix - _gx), dz = Math.Abs(grid.Cells[cell].Iz - _gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return grid.CellSize * (hi + (Sqrt2 - 1f) * lo);
    }

    // ---- open set: a 4-ary heap ordered by f (a node may sit in it more than once; stale copies
    // are skipped when popped). The heuristic weight above 1 breaks ties of f towards nodes nearer
    // the goal, which keeps straight runs cheap. ----

    private void Push(float f, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 2;
            if (heap[p].F <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new Node { F = f, Cell = cell };
    }

    private int Pop()
    {
        var heap = _heap;
        int top = heap[0].Cell;
        var last = heap[--_heapCount];
        int n = _heapCount;
        int i = 0;
        while (true)
        {
            int first = 4 * i + 1;
            if (first >= n) break;
            int m = first;
            float mf = heap[first].F;
            int end = Math.Min(first + 4, n);
            for (int k = first + 1; k < end; k++)
                if (heap[k].F < mf) { mf = heap[k].F; m = k; }
            if (mf >= last.F) break;
            heap[i] = heap[m];
            i = m;
        }
        if (n > 0) heap[i] = last;
        return top;
    }

    // ---- path ----

    private void CollectCells(int end)
    {
        _cellCount = 0;
        for (int c = end; c >= 0; c = _parent[c])
        {
            if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            _cells[_cellCount++] = c;
        }
        Array.Reverse(_cells, 0, _cellCount);
    }

    /// <summary>
    /// Keeps only the corners a walker needs: from each kept corner, the farthest turn of the raw
    /// path still in straight sight becomes the next corner. Only turns are tried (cells inside a
    /// straight run add nothing), which keeps the cost near the number of turns times the walk length.
    /// </summary>
    private void Smooth(NavGrid grid, Vector3 start, Vector3 end, int areaMask, float radius, NavMeshPath path)
    {
        path.Add(start);
        int n = _cellCount;
        if (n <= 1)
        {
            if (Vector3.DistanceSquared(start, end) > 1e-10f) path.Add(end);
            return;
        }

        // Candidates: the turning cells, then the end cell (with the exact end point).
        int turns = 0;
        for (int i = 1; i < n - 1; i++)
        {
            int a = _cells[i - 1], b = _cells[i], c = _cells[i + 1];
            int d1x = grid.Cells[b].Ix - grid.Cells[a].Ix, d1z = grid.Cells[b].Iz - grid.Cells[a].Iz;
            int d2x = grid.Cells[c].Ix - grid.Cells[b].Ix, d2z = grid.Cells[c].Iz - grid.Cells[b].Iz;
            if (d1x == d2x && d1z == d2z) continue;
            if (turns == _turns.Length) Array.Resize(ref _turns, _turns.Length * 2);
            _turns[turns++] = i;
        }
        if (turns == _turns.Length) Array.Resize(ref _turns, _turns.Length * 2);
        _turns[turns++] = n - 1;

        int anchorCell = _cells[0];
        var anchor = start;
        int prev = -1; // index into _turns of the last candidate seen from the anchor
        for (int k = 0; k < turns; k++)
        {
            int ci = _turns[k];
            int cell = _cells[ci];
            var p = k == turns - 1 ? end : grid.Centre(cell);
            if (grid.LineOfSight(anchorCell, anchor, cell, p, areaMask, radius))
            {
                prev = k;
                continue;
            }
            if (prev >= 0)
            {
                // The last candidate in sight becomes a corner, and the search goes on from there.
                int pc = _cells[_turns[prev]];
                anchor = grid.Centre(pc);
                anchorCell = pc;
                path.Add(anchor);
                prev = -1;
                k--; // test this candidate again from the new corner
            }
            else
            {
                // Not even the next turn is in sight (a start point off its cell's centre next to
                // a corner): keep the raw path's cell and go on from it.
                anchor = p;
                anchorCell = cell;
                if (k != turns - 1) path.Add(anchor);
            }
        }
        path.Add(end);
    }
}
