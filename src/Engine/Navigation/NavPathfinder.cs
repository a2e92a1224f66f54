using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// A* over the cells of a walk grid (eight directions; a diagonal step needs both cells beside it)
/// followed by line-of-sight smoothing, so a walk turns only where it must. Search state lives in
/// arrays stamped per query and an open set kept as a binary heap; all are reused, so a query in a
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
        public float F, H;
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
        // With no snapped target the search floods what it can reach and stops nearest the asked point.
        var aim = goal >= 0 ? goalPoint : to;

        int reached = Search(grid, start, goal, aim, areaMask, r);
        bool complete = reached == goal && goal >= 0;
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

    /// <summary>Runs A*; returns the goal when reached, else the expanded cell nearest to <paramref name="aim"/>.</summary>
    private int Search(NavGrid grid, int start, int goal, Vector3 aim, int areaMask, float radius)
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
        int gx = goal >= 0 ? grid.Cix[goal] : (int)MathF.Floor(aim.X / c);
        int gz = goal >= 0 ? grid.Ciz[goal] : (int)MathF.Floor(aim.Z / c);

        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        float h0 = Heuristic(grid, start, gx, gz);
        Push(h0, h0, start);

        int nearest = start;
        float nearestD2 = float.PositiveInfinity;
        int expanded = 0;
        while (_heapCount > 0)
        {
            var node = Pop();
            int cur = node.Cell;
            if (_closed[cur] == stamp) continue;
            _closed[cur] = stamp;
            expanded++;
            if (cur == goal) { nearest = goal; break; }

            var q = grid.ClampToCell(cur, aim.X, aim.Z);
            float d2 = Vector3.DistanceSquared(q, aim);
            if (d2 < nearestD2) { nearestD2 = d2; nearest = cur; }

            float gCur = _g[cur];
            float hCur = grid.Height[cur];
            for (int d = 0; d < 4; d++)
            {
                int n = grid.Link(cur, d);
                if (n < 0 || !grid.Passable(n, areaMask, radius)) continue;
                float dh = grid.Height[n] - hCur;
                Relax(grid, cur, n, gCur + MathF.Sqrt(c * c + dh * dh), gx, gz, stamp);
            }
            for (int d = 0; d < 4; d++)
            {
                int d2i = (d + 1) & 3;
                int a = grid.Link(cur, d), b = grid.Link(cur, d2i);
                if (a < 0 || b < 0 || !grid.Passable(a, areaMask, radius) || !grid.Passable(b, areaMask, radius)) continue;
                int n = grid.Link(a, d2i);
                if (n < 0 || n != grid.Link(b, d) || !grid.Passable(n, areaMask, radius)) continue;
                float dh = grid.Height[n] - hCur;
                Relax(grid, cur, n, gCur + MathF.Sqrt(2f * c * c + dh * dh), gx, gz, stamp);
            }
        }
        LastExpanded = expanded;
        return nearest;
    }

    private void Relax(NavGrid grid, int from, int n, float g, int gx, int gz, int stamp)
    {
        if (_closed[n] == stamp) return;
        if (_seen[n] == stamp && _g[n] <= g) return;
        _seen[n] = stamp;
        _g[n] = g;
        _parent[n] = from;
        float h = Heuristic(grid, n, gx, gz);
        Push(g + h, h, n);
    }

    // Octile distance in plan: never more than the real walk, which also climbs.
    private static float Heuristic(NavGrid grid, int cell, int gx, int gz)
    {
        int dx = Math.Abs(grid.Cix[cell] - gx), dz = Math.Abs(grid.Ciz[cell] - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return grid.CellSize * (hi + (Sqrt2 - 1f) * lo);
    }

    // ---- binary heap ordered by f, then by h (deeper nodes first, which keeps straight runs cheap) ----

    private static bool Less(in Node a, in Node b) => a.F < b.F || (a.F == b.F && a.H < b.H);

    private void Push(float f, float h, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var node = new Node { F = f, H = h, Cell = cell };
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(node, _heap[p])) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = node;
    }

    private Node Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && Less(_heap[r], _heap[l]) ? r : l;
            if (!Less(_heap[m], last)) break;
            _heap[i] = _heap[m];
            i = m;
        }
        if (_heapCount > 0) _heap[i] = last;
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
            int d1x = grid.Cix[b] - grid.Cix[a], d1z = grid.Ciz[b] - grid.Ciz[a];
            int d2x = grid.Cix[c] - grid.Cix[b], d2z = grid.Ciz[c] - grid.Ciz[b];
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
