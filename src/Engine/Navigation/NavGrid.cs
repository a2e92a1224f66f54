using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// The walk grid of one agent type: square columns of <see cref="CellSize"/> on the XZ plane,
/// aligned to the world origin (so tile edges at whole units fall on cell borders and boxes that
/// touch edge to edge fill neighbouring columns), each column holding zero or more cells at
/// different heights (a bridge over a path gives two). A cell stores the surface plane through its
/// centre (height and slope), its area, how far it is from the nearest carving obstacle, and links
/// to the cell it joins in each of the four neighbouring columns.
/// Rebuilt from scratch whenever a surface or obstacle changed; all buffers are kept and grown, so
/// a rebuild of a level that did not grow allocates nothing.
/// </summary>
internal sealed partial class NavGrid
{
    // Link directions; the opposite of d is (d + 2) & 3.
    internal const int PosX = 0, PosZ = 1, NegX = 2, NegZ = 3;

    /// <summary>No cell is closer to an obstacle than this is tracked; larger agent radii are clamped to it.</summary>
    internal const float MaxCarveRadius = 2f;
    /// <summary>Clearance of a cell inside a carved box.</summary>
    internal const float Inside = -1f;
    private const float Open = float.MaxValue;
    /// <summary>Columns a grid may have; a level wider than that is built with coarser cells (and a warning).</summary>
    internal const int MaxColumns = 4 << 20;

    public readonly int AgentTypeId;
    public NavAgentType Settings;
    public float CellSize;
    /// <summary>Absolute column index (floor(x / cell size)) of the grid's first column, and the grid's size in columns.</summary>
    public int OriginX, OriginZ, SizeX, SizeZ;
    public int CellCount;
    /// <summary>Grows on every rebuild, so agents can tell that their cell indices are stale.</summary>
    public int Generation;
    /// <summary>The world's change stamp this grid was built for.</summary>
    public int BuiltStamp = -1;

    /// <summary>One walkable cell; kept together so a search touches one cache line per cell.</summary>
    internal struct Cell
    {
        public float H;       // surface height at the cell centre
        public float Gx, Gz;  // height change per unit of x and of z
        public float Clear;   // distance in plan to the nearest carving obstacle (Inside within one)
        public int Ix, Iz;    // absolute column: floor(x / cell size), floor(z / cell size)
        public int Area;
    }

    /// <summary>First cell of each column (cells of a column are consecutive, lowest first); one extra entry ends the last column.</summary>
    internal int[] ColumnStart = new int[1];
    internal Cell[] Cells = Array.Empty<Cell>();
    /// <summary>Four per cell: the joined cell towards +X, +Z, −X, −Z, or −1.</summary>
    internal int[] Links = Array.Empty<int>();

    public NavGrid(int agentTypeId, NavAgentType settings)
    {
        AgentTypeId = agentTypeId;
        Settings = settings;
    }

    // ---- scratch of the build ----

    private struct Face
    {
        public Vector3 P0, Ex, Ez;  // corner and the two edges of the top face, world units
        public float Gx, Gz;        // height change per unit of x and z
        public byte Area;
    }

    private struct Tri
    {
        public Vector3 A, B, C;
        public float Gx, Gz;
        public byte Area;
    }

    private struct Carver
    {
        public Vector2 Center, AxisU, AxisV; // footprint centre and unit axes on the XZ plane
        public float HalfU, HalfV, MinY, MaxY;
    }

    private Face[] _faces = new Face[64];
    private int _faceCount;
    private Tri[] _tris = new Tri[64];
    private int _triCount;
    private Carver[] _carvers = new Carver[16];
    private int _carverCount;

    // Spans: one surface found over one column. Each column chains its spans (newest first).
    private struct Span
    {
        public float H, Gx, Gz;
        public int Next;
        public byte Area;
    }

    private Span[] _spans = new Span[1024];
    private int _spanCount;
    private int[] _head = new int[1];
    private int[] _stack = new int[16];

    // Carving, per column: how far the column's centre is from each obstacle near it, with the
    // obstacle's height range (chained like the spans).
    private struct CarveEntry
    {
        public float Dist, MinY, MaxY;
        public int Next;
    }

    private CarveEntry[] _carve = new CarveEntry[256];
    private int _carveCount;
    private int[] _carveHead = new int[1];

    // Regions: a label per cell found while building (joined to its west and south neighbours),
    // with a union-find over labels for regions that meet later in the sweep.
    private int[] _label = Array.Empty<int>();
    private int[] _labelParent = new int[64];
    private int _labelCount;

    private float _minX, _maxX, _minZ, _maxZ;

    // ---- build ----

    /// <summary>Rebuilds the grid from the surfaces and carving obstacles (all active; the world filtered them).</summary>
    public void Build(List<NavSurface> surfaces, List<NavObstacle> obstacles, float cellSize)
    {
        Generation++;
        _faceCount = _triCount = _carverCount = _spanCount = _labelCount = 0;
        _minX = _minZ = float.MaxValue;
        _maxX = _maxZ = float.MinValue;
        float cosSlope = MathF.Cos(Settings.MaxSlope * Mathf.Deg2Rad);

        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (!s.WalkableFor(AgentTypeId)) continue;
            var m = s.Transform.LocalToWorldMatrix;
            byte area = (byte)s.Area;
            var boxes = s.Boxes;
            for (int b = 0; b < boxes.Count; b++) CollectFace(boxes[b], m, area, cosSlope, cellSize);
            var mesh = s.EffectiveMesh;
            if (mesh != null) CollectMesh(mesh, m, area, cosSlope);
        }

        if (_faceCount == 0 && _triCount == 0)
        {
            CellSize = cellSize;
            SizeX = SizeZ = CellCount = 0;
            ColumnStart[0] = 0;
            return;
        }

        // Size the grid; a level too wide for the cell size gets coarser cells rather than running out of memory.
        float c = cellSize;
        long cols;
        while (true)
        {
            OriginX = (int)MathF.Floor(_minX / c);
            OriginZ = (int)MathF.Floor(_minZ / c);
            SizeX = (int)MathF.Floor(_maxX / c) - OriginX + 1;
            SizeZ = (int)MathF.Floor(_maxZ / c) - OriginZ + 1;
            cols = (long)SizeX * SizeZ;
            if (cols <= MaxColumns) break;
            c *= 2f;
        }
        if (c != cellSize)
            Log.Warning("engine.nav", $"walk area {_maxX - _minX:0.#} x {_maxZ - _minZ:0.#} units is too wide for cells of {cellSize}; agent type {AgentTypeId} uses cells of {c}");
        CellSize = c;
        int columns = (int)cols;
        if (_head.Length < columns) _head = new int[Math.Max(columns, _head.Length * 2)];
        Array.Fill(_head, -1, 0, columns);

        if (_carveHead.Length < columns) _carveHead = new int[Math.Max(columns, _carveHead.Length * 2)];
        Array.Fill(_carveHead, -1, 0, columns);
        _carveCount = 0;
        for (int i = 0; i < obstacles.Count; i++) CollectCarver(obstacles[i]);
        for (int i = 0; i < _carverCount; i++) RasterCarver(in _carvers[i]);

        for (int i = 0; i < _faceCount; i++) RasterFace(in _faces[i]);
        for (int i = 0; i < _triCount; i++) RasterTri(in _tris[i]);
        BuildColumns(columns);
    }

    private void CollectFace(NavBox box, in Matrix4x4 m, byte area, float cosSlope, float cellSize)
    {
        var size = box.Size;
        if (!(size.X > 0f) || !(size.Z > 0f)) return;
        var h = size * 0.5f;
        var p0 = Vector3.Transform(box.Center + new Vector3(-h.X, h.Y, -h.Z), m);
        var ex = Vector3.TransformNormal(new Vector3(size.X, 0f, 0f), m);
        var ez = Vector3.TransformNormal(new Vector3(0f, 0f, size.Z), m);
        // Outward normal of the local top face; a mirroring scale turns the cross product round.
        var n = Vector3.Cross(ez, ex);
        if (Determinant3(m) < 0f) n = -n;
        float len = n.Length();
        if (len < 1e-12f) return;
        n /= len;
        if (n.Y < cosSlope) return;

        // A strip thinner than a cell would fall between cell centres and vanish; widen it to one cell.
        Widen(ref p0, ref ex, cellSize);
        Widen(ref p0, ref ez, cellSize);

        if (_faceCount == _faces.Length) Array.Resize(ref _faces, _faces.Length * 2);
        _faces[_faceCount++] = new Face { P0 = p0, Ex = ex, Ez = ez, Gx = -n.X / n.Y, Gz = -n.Z / n.Y, Area = area };
        Extend(p0); Extend(p0 + ex); Extend(p0 + ez); Extend(p0 + ex + ez);
    }

    private static void Widen(ref Vector3 p0, ref Vector3 edge, float cellSize)
    {
        float flat = MathF.Sqrt(edge.X * edge.X + edge.Z * edge.Z);
        if (flat >= cellSize || flat < 1e-9f) return;
        var grown = edge * (cellSize / flat);
        p0 -= (grown - edge) * 0.5f;
        edge = grown;
    }

    private void CollectMesh(Mesh mesh, in Matrix4x4 m, byte area, float cosSlope)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        bool mirrored = Determinant3(m) < 0f;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int ia = idx[i], ib = idx[i + 1], ic = idx[i + 2];
            if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) continue;
            var a = Vector3.Transform(v[ia], m);
            var b = Vector3.Transform(v[ib], m);
            var c = Vector3.Transform(v[ic], m);
            // Front faces wind clockwise seen from the front in our left-handed world.
            var n = Vector3.Cross(b - a, c - a);
            if (mirrored) n = -n;
            float len = n.Length();
            if (len < 1e-12f) continue;
            n /= len;
            if (n.Y < cosSlope) continue;
            if (_triCount == _tris.Length) Array.Resize(ref _tris, _tris.Length * 2);
            _tris[_triCount++] = new Tri { A = a, B = b, C = c, Gx = -n.X / n.Y, Gz = -n.Z / n.Y, Area = area };
            Extend(a); Extend(b); Extend(c);
        }
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private void Extend(Vector3 p)
    {
        if (p.X < _minX) _minX = p.X;
        if (p.X > _maxX) _maxX = p.X;
        if (p.Z < _minZ) _minZ = p.Z;
        if (p.Z > _maxZ) _maxZ = p.Z;
    }

    // Cell centres inside [lo, hi] along one axis, clipped to the grid: absolute indices.
    private void CentreRange(float lo, float hi, int origin, int size, out int first, out int last)
    {
        float c = CellSize;
        first = Math.Max((int)MathF.Ceiling(lo / c - 0.5f), origin);
        last = Math.Min((int)MathF.Floor(hi / c - 0.5f), origin + size - 1);
    }

    private void RasterFace(in Face f)
    {
        var p0 = f.P0; var ex = f.Ex; var ez = f.Ez;
        float det = ex.X * ez.Z - ez.X * ex.Z;
        if (MathF.Abs(det) < 1e-12f) return;
        float lo = MathF.Min(MathF.Min(p0.X, p0.X + ex.X), MathF.Min(p0.X + ez.X, p0.X + ex.X + ez.X));
        float hi = MathF.Max(MathF.Max(p0.X, p0.X + ex.X), MathF.Max(p0.X + ez.X, p0.X + ex.X + ez.X));
        float loZ = MathF.Min(MathF.Min(p0.Z, p0.Z + ex.Z), MathF.Min(p0.Z + ez.Z, p0.Z + ex.Z + ez.Z));
        float hiZ = MathF.Max(MathF.Max(p0.Z, p0.Z + ex.Z), MathF.Max(p0.Z + ez.Z, p0.Z + ex.Z + ez.Z));
        const float tol = 1e-3f; // world units: a cell centre on the face's border counts as inside
        CentreRange(lo - tol, hi + tol, OriginX, SizeX, out int ix0, out int ix1);
        CentreRange(loZ - tol, hiZ + tol, OriginZ, SizeZ, out int iz0, out int iz1);
        if (ix0 > ix1 || iz0 > iz1) return;

        float c = CellSize;
        if ((ex.Z == 0f && ez.X == 0f) || (ex.X == 0f && ez.Z == 0f))
        {
            // Edges along the world axes, the usual case: every centre in the range is on the face.
            for (int iz = iz0; iz <= iz1; iz++)
            {
                float dz = (iz + 0.5f) * c - p0.Z;
                float rowH = p0.Y + f.Gz * dz;
                int col = (iz - OriginZ) * SizeX + (ix0 - OriginX);
                for (int ix = ix0; ix <= ix1; ix++, col++) AddSpan(col, rowH + f.Gx * ((ix + 0.5f) * c - p0.X), f.Gx, f.Gz, f.Area);
            }
            return;
        }
        float inv = 1f / det;
        // Face coordinates (u along ex, v along ez, both 0..1 on the face) change linearly per cell.
        float duDx = ez.Z * inv * c, dvDx = -ex.Z * inv * c;
        float epsU = tol / MathF.Max(MathF.Sqrt(ex.X * ex.X + ex.Z * ex.Z), 1e-6f);
        float epsV = tol / MathF.Max(MathF.Sqrt(ez.X * ez.X + ez.Z * ez.Z), 1e-6f);
        for (int iz = iz0; iz <= iz1; iz++)
        {
            float z = (iz + 0.5f) * c;
            float dz = z - p0.Z;
            float x0 = (ix0 + 0.5f) * c;
            float dx0 = x0 - p0.X;
            float u = (dx0 * ez.Z - dz * ez.X) * inv;
            float v = (ex.X * dz - ex.Z * dx0) * inv;
            int rowBase = (iz - OriginZ) * SizeX - OriginX;
            for (int ix = ix0; ix <= ix1; ix++, u += duDx, v += dvDx)
            {
                if (u < -epsU || u > 1f + epsU || v < -epsV || v > 1f + epsV) continue;
                float dx = (ix + 0.5f) * c - p0.X;
                AddSpan(rowBase + ix, p0.Y + f.Gx * dx + f.Gz * dz, f.Gx, f.Gz, f.Area);
            }
        }
    }

    private void RasterTri(in Tri t)
    {
        var a = t.A; var b = t.B; var cc = t.C;
        float d = (b.Z - cc.Z) * (a.X - cc.X) + (cc.X - b.X) * (a.Z - cc.Z);
        if (MathF.Abs(d) < 1e-12f) return;
        const float tol = 1e-4f;
        CentreRange(MathF.Min(a.X, MathF.Min(b.X, cc.X)) - tol, MathF.Max(a.X, MathF.Max(b.X, cc.X)) + tol, OriginX, SizeX, out int ix0, out int ix1);
        CentreRange(MathF.Min(a.Z, MathF.Min(b.Z, cc.Z)) - tol, MathF.Max(a.Z, MathF.Max(b.Z, cc.Z)) + tol, OriginZ, SizeZ, out int iz0, out int iz1);
        float inv = 1f / d;
        float c = CellSize;
        for (int iz = iz0; iz <= iz1; iz++)
        {
            float z = (iz + 0.5f) * c;
            int rowBase = (iz - OriginZ) * SizeX - OriginX;
            for (int ix = ix0; ix <= ix1; ix++)
            {
                float x = (ix + 0.5f) * c;
                float w1 = ((b.Z - cc.Z) * (x - cc.X) + (cc.X - b.X) * (z - cc.Z)) * inv;
                float w2 = ((cc.Z - a.Z) * (x - cc.X) + (a.X - cc.X) * (z - cc.Z)) * inv;
                float w3 = 1f - w1 - w2;
                if (w1 < -tol || w2 < -tol || w3 < -tol) continue;
                AddSpan(rowBase + ix, a.Y + t.Gx * (x - a.X) + t.Gz * (z - a.Z), t.Gx, t.Gz, t.Area);
            }
        }
    }

    private void AddSpan(int col, float h, float gx, float gz, byte area)
    {
        if (_spanCount == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
        int i = _spanCount++;
        ref var sp = ref _spans[i];
        sp.H = h;
        sp.Gx = gx;
        sp.Gz = gz;
        sp.Area = area;
        sp.Next = _head[col];
        _head[col] = i;
    }

    /// <summary>
    /// Turns each column's spans into cells, lowest first, keeping only spans with headroom above
    /// them, and joins each column to its west and south neighbours while their cells are fresh.
    /// </summary>
    private void BuildColumns(int cols)
    {
        if (ColumnStart.Length < cols + 1) ColumnStart = new int[Math.Max(cols + 1, ColumnStart.Length * 2)];
        EnsureCellCapacity(_spanCount);
        float headroom = Settings.Height;
        float step = Settings.StepHeight;
        float half = CellSize * 0.5f;
        var spans = _spans;
        var start = ColumnStart;
        int cell = 0;
        int col = 0;
        for (int iz = OriginZ; iz < OriginZ + SizeZ; iz++)
        {
            bool south = iz > OriginZ;
            for (int ix = OriginX; ix < OriginX + SizeX; ix++, col++)
            {
                int c0 = cell;
                start[col] = c0;
                int first = _head[col];
                if (first < 0) continue;
                if (spans[first].Next < 0)
                {
                    // Most columns hold one surface.
                    WriteCell(cell++, in spans[first], ix, iz);
                }
                else
                {
                    int n = 0;
                    for (int sp = first; sp >= 0; sp = spans[sp].Next)
                    {
                        if (n == _stack.Length) Array.Resize(ref _stack, n * 2);
                        _stack[n++] = sp;
                    }
                    SortByHeight(n);
                    for (int k = 0; k < n; k++)
                    {
                        ref readonly var sp = ref spans[_stack[k]];
                        // A surface with another one less than an agent's height above it is covered:
                        // the ground under a tile, the lower of two overlapping boxes.
                        if (k + 1 < n && spans[_stack[k + 1]].H - sp.H < headroom) continue;
                        WriteCell(cell++, in sp, ix, iz);
                    }
                }
                if (_carveHead[col] >= 0) CarveColumn(col, c0, cell);
                if (ix > OriginX) Join(start[col - 1], c0, c0, cell, PosX, half, step);
                if (south) Join(start[col - SizeX], start[col - SizeX + 1], c0, cell, PosZ, half, step);
                for (int k = c0; k < cell; k++) Label(k);
            }
        }
        start[cols] = cell;
        CellCount = cell;
    }

    private void CarveColumn(int col, int c0, int c1)
    {
        float below = Settings.StepHeight, above = Settings.Height;
        for (int e = _carveHead[col]; e >= 0; e = _carve[e].Next)
        {
            ref readonly var k = ref _carve[e];
            for (int c = c0; c < c1; c++)
            {
                ref var cell = ref Cells[c];
                // The agent's standing space, from a step below its feet to its head.
                if (cell.H - below > k.MaxY || cell.H + above < k.MinY) continue;
                if (k.Dist < cell.Clear) cell.Clear = k.Dist;
            }
        }
    }

    /// <summary>Gives a fresh cell its region: that of a joined west or south neighbour, merging the two when both exist.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Label(int c)
    {
        var label = _label;
        if (Cells[c].Clear < 0f) { label[c] = -1; return; }
        int w = Links[c * 4 + NegX], s = Links[c * 4 + NegZ];
        int lw = w >= 0 ? label[w] : -1, ls = s >= 0 ? label[s] : -1;
        if (lw == ls || ls < 0)
        {
            if (lw >= 0) { label[c] = lw; return; }
            if (ls < 0) { label[c] = NewLabel(); return; }
        }
        if (lw < 0) { label[c] = ls; return; }
        Merge(c, lw, ls);
    }

    private int NewLabel()
    {
        if (_labelCount == _labelParent.Length) Array.Resize(ref _labelParent, _labelCount * 2);
        _labelParent[_labelCount] = _labelCount;
        return _labelCount++;
    }

    private void Merge(int c, int lw, int ls)
    {
        int rw = Root(lw), rs = Root(ls);
        if (rw != rs)
        {
            if (rw < rs) _labelParent[rs] = rw; else _labelParent[rw] = rs;
        }
        _label[c] = Math.Min(rw, rs);
    }

    private int Root(int label)
    {
        int r = label;
        while (_labelParent[r] != r) r = _labelParent[r];
        while (_labelParent[label] != r)
        {
            int next = _labelParent[label];
            _labelParent[label] = r;
            label = next;
        }
        return r;
    }

    /// <summary>
    /// Region of a cell: cells joined by links, none inside a carved box, share it (−1 inside one).
    /// Areas and agent radii are ignored, so different regions mean "no way between them" for
    /// every query; the same region only means a way may exist.
    /// </summary>
    public int RegionOf(int cell)
    {
        int l = _label[cell];
        return l < 0 ? -1 : Root(l);
    }

    private void WriteCell(int cell, in Span sp, int ix, int iz)
    {
        Cells[cell] = new Cell { H = sp.H, Gx = sp.Gx, Gz = sp.Gz, Clear = Open, Ix = ix, Iz = iz, Area = sp.Area };
        int l = cell * 4;
        var links = Links;
        links[l + 3] = -1;
        links[l] = links[l + 1] = links[l + 2] = -1;
    }

    // Insertion sort of one column's spans by height, then area (the higher area wins a tie: it stays on top).
    private void SortByHeight(int n)
    {
        var spans = _spans;
        for (int i = 1; i < n; i++)
        {
            int s = _stack[i];
            float h = spans[s].H;
            byte a = spans[s].Area;
            int j = i - 1;
            while (j >= 0)
            {
                ref readonly var o = ref spans[_stack[j]];
                if (o.H < h - 1e-4f || (MathF.Abs(o.H - h) <= 1e-4f && o.Area <= a)) break;
                _stack[j + 1] = _stack[j];
                j--;
            }
            _stack[j + 1] = s;
        }
    }

    private void EnsureCellCapacity(int n)
    {
        if (Cells.Length >= n) return;
        int size = Math.Max(n, Cells.Length * 2);
        Cells = new Cell[size];
        Links = new int[size * 4];
        _label = new int[size];
    }

    // Joins each cell of [a0, a1) with the cell of [b0, b1) (the next column towards dir) whose
    // surface meets it within a step at their shared edge, so ramps join along their slope. Layers
    // of a column are at least an agent height apart, more than two steps, so at most one qualifies.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Join(int a0, int a1, int b0, int b1, int dir, float half, float step)
    {
        if (a0 == a1 || b0 == b1) return;
        var cells = Cells;
        var links = Links;
        int back = (dir + 2) & 3;
        for (int a = a0; a < a1; a++)
        {
            ref readonly var ca = ref cells[a];
            float ha = ca.H + (dir == PosX ? ca.Gx : ca.Gz) * half;
            for (int b = b0; b < b1; b++)
            {
                ref readonly var cb = ref cells[b];
                if (MathF.Abs(ha - (cb.H - (dir == PosX ? cb.Gx : cb.Gz) * half)) < step)
                {
                    links[a * 4 + dir] = b;
                    links[b * 4 + back] = a;
                    break;
                }
            }
        }
    }

    // ---- carving ----

    private void CollectCarver(NavObstacle o)
    {
        var size = o.Size;
        var m = o.Transform.LocalToWorldMatrix;
        var world = new Bounds(o.Center, size).Transformed(m);
        Carver k;
        k.MinY = world.Min.Y;
        k.MaxY = world.Max.Y;
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        float upLen = up.Length();
        if (upLen > 1e-9f && up.Y / upLen > 0.999f)
        {
            // Standing upright (only turned about Y): its footprint is the rotated rectangle.
            var c = Vector3.Transform(o.Center, m);
            var ax = Vector3.TransformNormal(Vector3.UnitX, m);
            var az = Vector3.TransformNormal(Vector3.UnitZ, m);
            var u = new Vector2(ax.X, ax.Z);
            var v = new Vector2(az.X, az.Z);
            float lu = u.Length(), lv = v.Length();
            if (lu < 1e-9f || lv < 1e-9f) return;
            k.Center = new Vector2(c.X, c.Z);
            k.AxisU = u / lu;
            k.AxisV = v / lv;
            k.HalfU = size.X * 0.5f * lu;
            k.HalfV = size.Z * 0.5f * lv;
        }
        else
        {
            // Tilted: carve its whole world box, which covers the tilted footprint.
            k.Center = new Vector2(world.Center.X, world.Center.Z);
            k.AxisU = Vector2.UnitX;
            k.AxisV = Vector2.UnitY;
            k.HalfU = world.Extents.X;
            k.HalfV = world.Extents.Z;
        }
        if (_carverCount == _carvers.Length) Array.Resize(ref _carvers, _carvers.Length * 2);
        _carvers[_carverCount++] = k;
    }

    // Notes, for every column within the reach of an obstacle, how far its centre is from the
    // obstacle's footprint (Inside within it); the cells take it on when their column is built.
    private void RasterCarver(in Carver k)
    {
        float c = CellSize;
        float reachU = MathF.Abs(k.AxisU.X) * k.HalfU + MathF.Abs(k.AxisV.X) * k.HalfV + MaxCarveRadius;
        float reachV = MathF.Abs(k.AxisU.Y) * k.HalfU + MathF.Abs(k.AxisV.Y) * k.HalfV + MaxCarveRadius;
        CentreRange(k.Center.X - reachU, k.Center.X + reachU, OriginX, SizeX, out int ix0, out int ix1);
        CentreRange(k.Center.Y - reachV, k.Center.Y + reachV, OriginZ, SizeZ, out int iz0, out int iz1);
        for (int iz = iz0; iz <= iz1; iz++)
        {
            float z = (iz + 0.5f) * c;
            for (int ix = ix0; ix <= ix1; ix++)
            {
                var d = new Vector2((ix + 0.5f) * c, z) - k.Center;
                float du = MathF.Abs(Vector2.Dot(d, k.AxisU)) - k.HalfU;
                float dv = MathF.Abs(Vector2.Dot(d, k.AxisV)) - k.HalfV;
                float dist = du <= 0f && dv <= 0f ? Inside : MathF.Sqrt(MathF.Max(du, 0f) * MathF.Max(du, 0f) + MathF.Max(dv, 0f) * MathF.Max(dv, 0f));
                if (dist > MaxCarveRadius) continue;
                int col = (iz - OriginZ) * SizeX + (ix - OriginX);
                if (_carveCount == _carve.Length) Array.Resize(ref _carve, _carve.Length * 2);
                int e = _carveCount++;
                _carve[e] = new CarveEntry { Dist = dist, MinY = k.MinY, MaxY = k.MaxY, Next = _carveHead[col] };
                _carveHead[col] = e;
            }
        }
    }
}
