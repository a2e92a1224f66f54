using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>The built-in shapes scenes and code may name.</summary>
public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad, Cone }

/// <summary>
/// The built-in meshes, each generated on first use and then shared (read-only) by every object
/// and every runtime in the process. Sizes follow what scenes were authored against:
/// <list type="bullet">
/// <item>Cube: 1 × 1 × 1, centred.</item>
/// <item>Sphere: radius 0.5, centred.</item>
/// <item>Capsule: height 2 along Y (tip to tip), radius 0.5, centred.</item>
/// <item>Cylinder: height 2 along Y, radius 0.5, centred, with flat caps.</item>
/// <item>Plane: 10 × 10 in XZ, facing +Y, 10 × 10 quads.</item>
/// <item>Quad: 1 × 1 in XY, facing −Z (towards a camera that looks along +Z).</item>
/// <item>Cone: height 1 along Y with its apex at +0.5, base radius 0.5 at −0.5, centred.</item>
/// </list>
/// Triangles are clockwise seen from outside (see <see cref="Mesh"/>); flat faces get their own
/// vertices so normals stay sharp along edges.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;     // around the Y axis
    private const int SphereRings = 16;  // pole to pole
    private const int CapRings = 8;      // pole to equator of a capsule end
    private const int CoarseSegments = 12;
    private const int MediumSegments = 16;

    private static readonly Lazy<Mesh> s_cube = new(BuildCube, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_sphere = new(() => BuildRound("Sphere", 0f, SphereRings / 2, Segments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_capsule = new(() => BuildRound("Capsule", 0.5f, CapRings, Segments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_cylinder = new(() => BuildCylinder(Segments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_plane = new(BuildPlane, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_quad = new(BuildQuad, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_cone = new(() => BuildCone(Segments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_coarseSphere = new(() => BuildRound("Sphere", 0f, SphereRings / 4, CoarseSegments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_coarseCapsule = new(() => BuildRound("Capsule", 0.5f, CapRings / 2, CoarseSegments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_coarseCylinder = new(() => BuildCylinder(CoarseSegments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_coarseCone = new(() => BuildCone(CoarseSegments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_mediumSphere = new(() => BuildRound("Sphere", 0f, 6, MediumSegments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_mediumCapsule = new(() => BuildRound("Capsule", 0.5f, 6, MediumSegments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_mediumCylinder = new(() => BuildCylinder(MediumSegments), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_mediumCone = new(() => BuildCone(MediumSegments), LazyThreadSafetyMode.ExecutionAndPublication);

    public static Mesh Cube => s_cube.Value;
    public static Mesh Sphere => s_sphere.Value;
    public static Mesh Capsule => s_capsule.Value;
    public static Mesh Cylinder => s_cylinder.Value;
    public static Mesh Plane => s_plane.Value;
    public static Mesh Quad => s_quad.Value;
    public static Mesh Cone => s_cone.Value;

    /// <summary>
    /// A twin of a round built-in mesh (sphere, capsule, cylinder, cone) with half the segments and
    /// rings, the same size and shape, for a renderer to draw when the shape is small on screen;
    /// null for every other mesh. Physics and navigation always use the full meshes.
    /// </summary>
    public static Mesh? Coarse(Mesh mesh) =>
        ReferenceEquals(mesh, Sphere) ? s_coarseSphere.Value
        : ReferenceEquals(mesh, Capsule) ? s_coarseCapsule.Value
        : ReferenceEquals(mesh, Cylinder) ? s_coarseCylinder.Value
        : ReferenceEquals(mesh, Cone) ? s_coarseCone.Value
        : null;

    /// <summary>
    /// The step between a round built-in mesh and its <see cref="Coarse"/> twin (two thirds of the
    /// segments, three quarters of the rings), for shapes of middling size on screen; null for every other mesh.
    /// </summary>
    public static Mesh? Medium(Mesh mesh) =>
        ReferenceEquals(mesh, Sphere) ? s_mediumSphere.Value
        : ReferenceEquals(mesh, Capsule) ? s_mediumCapsule.Value
        : ReferenceEquals(mesh, Cylinder) ? s_mediumCylinder.Value
        : ReferenceEquals(mesh, Cone) ? s_mediumCone.Value
        : null;

    /// <summary>The names content uses: "Cube", "Sphere", "Capsule", "Cylinder", "Plane", "Quad", "Cone".</summary>
    public static IReadOnlyList<string> Names { get; } = Enum.GetNames<PrimitiveType>();

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        PrimitiveType.Cone => Cone,
        _ => throw new ArgumentOutOfRangeException(nameof(type), $"no primitive mesh {type}"),
    };

    /// <summary>Looks a primitive up by its exact name (content references); false for anything else.</summary>
    public static bool TryGet(string name, out Mesh mesh)
    {
        PrimitiveType? type = name switch
        {
            "Cube" => PrimitiveType.Cube,
            "Sphere" => PrimitiveType.Sphere,
            "Capsule" => PrimitiveType.Capsule,
            "Cylinder" => PrimitiveType.Cylinder,
            "Plane" => PrimitiveType.Plane,
            "Quad" => PrimitiveType.Quad,
            "Cone" => PrimitiveType.Cone,
            _ => null,
        };
        mesh = type is { } t ? Get(t) : null!;
        return type.HasValue;
    }

    /// <summary>Like <see cref="TryGet"/>, throwing with the known names (and the closest one) when the name is not a primitive.</summary>
    public static Mesh Get(string name)
    {
        if (TryGet(name, out var mesh)) return mesh;
        var best = DidYouMean.Closest(name, Names);
        throw new ArgumentException(
            $"no primitive mesh '{name}'" + (best != null ? $" (did you mean '{best}'?)" : "") + $"; known: {string.Join(", ", Names)}",
            nameof(name));
    }

    // ---- builders ----

    /// <summary>Collects vertices and triangles; each triangle is ordered so its front faces <c>outward</c>.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _v.Add(position);
            _n.Add(Vector3.Normalize(normal));
            _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>Adds (a, b, c), swapping b and c if needed so the front (clockwise) side faces <paramref name="outward"/>; drops degenerate ones.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        /// <summary>A quad a-b-c-d around its rim, split along a-c.</summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        /// <summary>Outward direction of a triangle of a round surface: the mean of its vertex normals.</summary>
        public Vector3 MeanNormal(int a, int b, int c) => _n[a] + _n[b] + _n[c];

        public Mesh Build()
        {
            var m = new Mesh(name)
            {
                Vertices = _v.ToArray(),
                Normals = _n.ToArray(),
                UVs = _uv.ToArray(),
                Indices = _i.ToArray(),
            };
            m.MakeReadOnly();
            return m;
        }
    }

    private static Mesh BuildCube()
    {
        var b = new Builder("Cube");
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.Build();
    }

    /// <summary>
    /// A sphere of radius 0.5 whose two hemispheres are pulled apart by <paramref name="halfGap"/>
    /// along Y (0: the sphere; 0.5: the capsule of height 2, the gap becoming its cylinder band).
    /// </summary>
    private static Mesh BuildRound(string name, float halfGap, int ringsPerHalf, int segments)
    {
        const float r = 0.5f;
        var b = new Builder(name);
        // Rows of latitude from the top pole down; with a gap the equator appears twice.
        var rows = new List<(float lat, float yOffset)>();
        for (int k = 0; k <= ringsPerHalf; k++) rows.Add((MathF.PI / 2f - k * (MathF.PI / 2f) / ringsPerHalf, halfGap));
        for (int k = halfGap > 0f ? 0 : 1; k <= ringsPerHalf; k++) rows.Add((-k * (MathF.PI / 2f) / ringsPerHalf, -halfGap));

        float height = 2f * (r + halfGap);
        var index = new int[rows.Count, segments + 1];
        for (int row = 0; row < rows.Count; row++)
        {
            var (lat, yOff) = rows[row];
            for (int s = 0; s <= segments; s++)
            {
                float lon = s * 2f * MathF.PI / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = n * r + new Vector3(0, yOff, 0);
                index[row, s] = b.Add(p, n, new Vector2((float)s / segments, (p.Y + height / 2f) / height));
            }
        }
        for (int row = 0; row + 1 < rows.Count; row++)
            for (int s = 0; s < segments; s++)
            {
                int a = index[row, s], c = index[row, s + 1], d = index[row + 1, s + 1], e = index[row + 1, s];
                b.Triangle(a, c, d, b.MeanNormal(a, c, d));
                b.Triangle(a, d, e, b.MeanNormal(a, d, e));
            }
        return b.Build();
    }

    private static Mesh BuildCylinder(int segments)
    {
        const float r = 0.5f, h = 1f;
        var b = new Builder("Cylinder");
        var top = new int[segments + 1];
        var bottom = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float lon = s * 2f * MathF.PI / segments;
            var n = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
            top[s] = b.Add(n * r + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
            bottom[s] = b.Add(n * r - new Vector3(0, h, 0), n, new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            var mid = Vector3.Normalize(new Vector3(MathF.Cos((s + 0.5f) * 2f * MathF.PI / segments), 0, MathF.Sin((s + 0.5f) * 2f * MathF.PI / segments)));
            b.Quad(top[s], top[s + 1], bottom[s + 1], bottom[s], mid);
        }
        Cap(b, h, Vector3.UnitY, r, segments);
        Cap(b, -h, -Vector3.UnitY, r, segments);
        return b.Build();
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing <paramref name="normal"/>.</summary>
    private static void Cap(Builder b, float y, Vector3 normal, float r, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var rim = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float lon = s * 2f * MathF.PI / segments;
            float x = MathF.Cos(lon), z = MathF.Sin(lon);
            rim[s] = b.Add(new Vector3(x * r, y, z * r), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, rim[s], rim[s + 1], normal);
    }

    private static Mesh BuildPlane()
    {
        const int cells = 10;
        const float size = 10f;
        var b = new Builder("Plane");
        var index = new int[cells + 1, cells + 1];
        for (int zi = 0; zi <= cells; zi++)
            for (int xi = 0; xi <= cells; xi++)
            {
                float x = -size / 2f + xi * size / cells, z = -size / 2f + zi * size / cells;
                index[xi, zi] = b.Add(new Vector3(x, 0, z), Vector3.UnitY, new Vector2((float)xi / cells, (float)zi / cells));
            }
        for (int zi = 0; zi < cells; zi++)
            for (int xi = 0; xi < cells; xi++)
                b.Quad(index[xi, zi], index[xi + 1, zi], index[xi + 1, zi + 1], index[xi, zi + 1], Vector3.UnitY);
        return b.Build();
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, n);
        return b.Build();
    }

    private static Mesh BuildCone(int segments)
    {
        const float r = 0.5f, h = 1f;
        var b = new Builder("Cone");
        var apex = new Vector3(0, h / 2f, 0);
        for (int s = 0; s < segments; s++)
        {
            float l0 = s * 2f * MathF.PI / segments, l1 = (s + 1) * 2f * MathF.PI / segments, lm = (l0 + l1) / 2f;
            // The side's normal leans up by the slope: radial part scaled by the height, vertical part by the radius.
            Vector3 SideNormal(float lon) => new(MathF.Cos(lon) * h, r, MathF.Sin(lon) * h);
            int a = b.Add(apex, SideNormal(lm), new Vector2((s + 0.5f) / segments, 1));
            int p0 = b.Add(new Vector3(MathF.Cos(l0) * r, -h / 2f, MathF.Sin(l0) * r), SideNormal(l0), new Vector2((float)s / segments, 0));
            int p1 = b.Add(new Vector3(MathF.Cos(l1) * r, -h / 2f, MathF.Sin(l1) * r), SideNormal(l1), new Vector2((float)(s + 1) / segments, 0));
            b.Triangle(a, p0, p1, SideNormal(lm));
        }
        Cap(b, -h / 2f, -Vector3.UnitY, r, segments);
        return b.Build();
    }
}
