using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Shiftwood.Engine.Mesh;
using EngineMaterial = Shiftwood.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using Color = Shiftwood.Engine.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// Draws the world as one camera sees it: the meshes of every enabled renderer on the camera's
/// layers that its frustum touches, opaque first (as listed), then everything that blends —
/// transparent and additive meshes, lines, trails, particles, sprites and 3D text — from back to
/// front. Then the debug views the overlay switched on (F2 colliders and rays, F3 navigation).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private enum Kind : byte { Mesh, Line, Trail, Particles, Sprite, Text, Flare }

    private struct Item
    {
        public Renderer Renderer;
        public Kind Kind;
        public int Slot;
        public float Depth;
        public float Far;
        // Meshes, once resolved for this frame: what is drawn (deformed or coarse as needed), in
        // which material, from which instance slot; Batch is the opaque batch it joins (-1: none).
        public EngineMesh? Mesh;
        public RlMesh Gpu;
        public EngineMaterial? Material;
        public int Instance;
        public int Batch;
    }

    /// <summary>Opaque objects sharing a mesh and a material, drawn by one instanced call.</summary>
    private struct Batch
    {
        public EngineMesh Mesh;
        public RlMesh Gpu;
        public EngineMaterial? Material;
        public int First;
        public int Count;
    }

    private sealed class SameObjects : IEqualityComparer<(EngineMesh, EngineMaterial?)>
    {
        public bool Equals((EngineMesh, EngineMaterial?) a, (EngineMesh, EngineMaterial?) b) => ReferenceEquals(a.Item1, b.Item1) && ReferenceEquals(a.Item2, b.Item2);
        public int GetHashCode((EngineMesh, EngineMaterial?) k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Item1), k.Item2 == null ? 0 : RuntimeHelpers.GetHashCode(k.Item2));
    }

    private sealed class Deformed
    {
        public EngineMesh Mesh = new("deformed");
        public EngineMesh? Source;
        public int SourceVersion = -1;
        public float[] Weights = Array.Empty<float>();
    }

    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureLibrary _textures;
    private readonly Billboards _billboards;
    private readonly DebugDraw _debug = new();
    private readonly MeshInstances _instances = new();
    private readonly List<Batch> _batches = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial?), int> _batchOf = new(new SameObjects());
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private readonly List<Item> _opaque = new();
    private readonly List<Item> _blended = new();
    private readonly ConditionalWeakTable<SkinnedMeshRenderer, Deformed> _deformed = new();
    private readonly Comparison<Item> _backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly Comparison<Item> _frontToBack = static (a, b) => a.Far.CompareTo(b.Far);
    private Vector3[] _scratch = new Vector3[64];

    // Round shapes whose bounds span fewer pixels than this are drawn from their coarse twin: the
    // difference is under a pixel there, and small bushes and pebbles are most of a board's
    // triangles, which a software rasteriser pays for one by one.
    private const float CoarseBelowPixels = 56f;
    // Big shapes (a bank of cloud puffs across the map) take the middle step up to this size: its
    // outline stays within about a pixel of the full mesh's there, at half the triangles.
    private const float MediumBelowPixels = 200f;
    private float _pixelsPerUnit;    // orthographic: pixels per world unit; perspective: the same at depth 1
    private bool _perspective;

    public SceneRenderer(string? contentRoot, TextPainter text)
    {
        _textures = new TextureLibrary(contentRoot);
        _billboards = new Billboards(_textures, text);
    }

    public TextureLibrary Textures => _textures;

    /// <summary>Meshes, their draw calls and particles of the last frame, for the F1 panel.</summary>
    public int DrawnMeshes { get; private set; }
    public int MeshDrawCalls { get; private set; }
    public int DrawnParticles => _billboards.ParticlesDrawn;

    public void DrawCamera(Camera camera, int screenW, int screenH, Overlay overlay)
    {
        var view = WorldPass.Begin(camera, screenW, screenH);
        try
        {
            var world = Shiftwood.Engine.Runtime.Current?.GetSystem<RenderWorld>();
            if (world == null) return;
            SetLights(world, camera, view);
            _perspective = !camera.Orthographic;
            _pixelsPerUnit = _perspective
                ? view.Height / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f))
                : view.Height / (2f * MathF.Max(camera.OrthographicSize, 1e-4f));
            Collect(world, camera, view);
            _billboards.BeginFrame(view);
            // Near things first, so the depth test spares the shading of what they hide (the
            // software renderer pays for every shaded pixel). Sorting by the far side of the bounds
            // puts the big things that everything stands on (ground, water) after what stands on them.
            // Batches keep that order by their nearest member, and within themselves.
            _opaque.Sort(_frontToBack);
            _blended.Sort(_backToFront);
            PrepareMeshes(view);

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Cull(true);
            foreach (var batch in _batches)
            {
                BeginMeshes(view, batch.Material, blended: false);
                _instances.Draw(batch.Gpu, batch.First, batch.Count, _shader.InstanceLocation);
                MeshDrawCalls++;
            }

            Rlgl.DisableDepthMask();
            foreach (var item in _blended) DrawBlended(item, view);
            DrawFlares(world, frustum: camera.CalculateFrustum(), camera.CullingMask);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Cull(false);

            if (overlay.ShowColliders) _debug.Colliders(camera);
            if (overlay.ShowNavigation) _debug.Navigation(camera, view.Height);
        }
        finally { WorldPass.End(screenW, screenH); }
    }

    // ---- lights ----

    private void SetLights(RenderWorld world, Camera camera, in WorldPass.View view)
    {
        Rlgl.DrawRenderBatchActive();
        var ambient = RenderSettings.AmbientMode == AmbientMode.Sky
            ? Color.Lerp(camera.BackgroundColor, Color.White, 0.35f)
            : RenderSettings.AmbientLight;
        float ai = RenderSettings.AmbientIntensity;
        var fogColor = RenderSettings.FogColor;
        _shader.SetFrame(new Vector3(ambient.R, ambient.G, ambient.B) * ai, view.Eye, new Vector3(fogColor.R, fogColor.G, fogColor.B),
            RenderSettings.FogStartDistance, RenderSettings.Fog ? MathF.Max(RenderSettings.FogEndDistance - RenderSettings.FogStartDistance, 1e-3f) : 0f);

        int n = 0, directionalCount = 0;
        var lights = world.Lights;
        // Directional lights first: they light everything, points only their surroundings.
        for (int pass = 0; pass < 2 && n < LitShader.MaxLights; pass++)
            for (int i = 0; i < lights.Count && n < LitShader.MaxLights; i++)
            {
                var l = lights[i];
                bool directional = l.Type == LightType.Directional;
                if ((pass == 0) != directional || !l.GameObject.ActiveInHierarchy || !camera.CullingMask.Contains(l.GameObject.Layer)) continue;
                var t = l.Transform;
                var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                int type = l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
                if (directional) directionalCount++;
                _shader.SetLight(n++, type, c, t.Forward, t.Position, l.Range, MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180f));
            }
        _shader.SetLightCount(n, directionalCount);
    }

    // ---- what to draw ----

    private void Collect(RenderWorld world, Camera camera, in WorldPass.View view)
    {
        _opaque.Clear();
        _blended.Clear();
        var frustum = camera.CalculateFrustum();
        var mask = camera.CullingMask;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var go = r.GameObject;
            if (!r.Enabled || !go.ActiveInHierarchy || !mask.Contains(go.Layer)) continue;
            var bounds = r.Bounds;
            if (!frustum.Intersects(bounds)) continue;
            float depth = Vector3.Dot(bounds.Center - view.Eye, view.Forward);
            var f = view.Forward;
            float far = depth + (bounds.Extents.X * MathF.Abs(f.X) + bounds.Extents.Y * MathF.Abs(f.Y) + bounds.Extents.Z * MathF.Abs(f.Z));
            switch (r)
            {
                case MeshRenderer mr:
                    int slots = Math.Max(1, mr.MaterialCount);
                    for (int s = 0; s < slots; s++)
                    {
                        var item = new Item { Renderer = r, Kind = Kind.Mesh, Slot = s, Depth = depth, Far = far };
                        if (IsBlended(mr.GetMaterial(s))) _blended.Add(item); else _opaque.Add(item);
                    }
                    break;
                case LineRenderer: _blended.Add(new Item { Renderer = r, Kind = Kind.Line, Depth = depth }); break;
                case TrailRenderer: _blended.Add(new Item { Renderer = r, Kind = Kind.Trail, Depth = depth }); break;
                case ParticleSystem: _blended.Add(new Item { Renderer = r, Kind = Kind.Particles, Depth = depth }); break;
                case SpriteRenderer: _blended.Add(new Item { Renderer = r, Kind = Kind.Sprite, Depth = depth }); break;
                case TextMesh: _blended.Add(new Item { Renderer = r, Kind = Kind.Text, Depth = depth }); break;
            }
        }
    }

    private static bool IsBlended(EngineMaterial? m) => m != null && (m.ShaderKind is ShaderKind.Transparent or ShaderKind.Additive or ShaderKind.Water || m.Color.A < 0.999f);

    // ---- meshes ----

    /// <summary>
    /// Works out what each mesh item draws, gathers the opaque ones into batches (mesh and
    /// material alike), gives every drawn item its instance slot and uploads all the matrices.
    /// </summary>
    private void PrepareMeshes(in WorldPass.View view)
    {
        _batches.Clear();
        _batchOf.Clear();
        DrawnMeshes = 0;
        MeshDrawCalls = 0;
        _instances.BeginFrame();
        var opaque = CollectionsMarshal.AsSpan(_opaque);
        for (int i = 0; i < opaque.Length; i++)
        {
            ref var item = ref opaque[i];
            item.Batch = -1;
            if (!Resolve(ref item)) continue;
            var key = (item.Mesh!, item.Material);
            if (!_batchOf.TryGetValue(key, out int b))
            {
                b = _batches.Count;
                _batchOf.Add(key, b);
                _batches.Add(new Batch { Mesh = item.Mesh!, Gpu = item.Gpu, Material = item.Material });
            }
            CollectionsMarshal.AsSpan(_batches)[b].Count++;
            item.Batch = b;
        }

        int total = 0;
        var batches = CollectionsMarshal.AsSpan(_batches);
        for (int b = 0; b < batches.Length; b++)
        {
            batches[b].First = total;
            total += batches[b].Count;
            batches[b].Count = 0;
        }
        var blended = CollectionsMarshal.AsSpan(_blended);
        int needed = total;
        foreach (ref var item in blended)
            if (item.Kind == Kind.Mesh) needed++;
        if (_matrices.Length < needed) _matrices = new Matrix4x4[Math.Max(needed, _matrices.Length * 2)];

        foreach (ref var item in opaque)
        {
            if (item.Batch < 0) continue;
            ref var batch = ref batches[item.Batch];
            item.Instance = batch.First + batch.Count++;
            _matrices[item.Instance] = item.Renderer.Transform.LocalToWorldMatrix;
            DrawnMeshes++;
        }
        foreach (ref var item in blended)
        {
            item.Batch = -1;
            if (item.Kind != Kind.Mesh || !Resolve(ref item)) { item.Instance = -1; continue; }
            item.Instance = total++;
            _matrices[item.Instance] = item.Renderer.Transform.LocalToWorldMatrix;
            DrawnMeshes++;
        }
        _instances.Upload(_matrices.AsSpan(0, total));
    }

    /// <summary>The mesh an item draws this frame (deformed by its blend shapes, or the coarse twin when small) and its material; false when there is nothing to draw.</summary>
    private bool Resolve(ref Item item)
    {
        var mr = (MeshRenderer)item.Renderer;
        var mesh = mr is SkinnedMeshRenderer smr ? DeformedMesh(smr) : mr.DrawnMesh;
        if (mesh != null && PrimitiveMeshes.Coarse(mesh) is { } coarse)
        {
            float px = PixelSize(mr.Bounds, item.Depth);
            if (px < CoarseBelowPixels) mesh = coarse;
            else if (px < MediumBelowPixels) mesh = PrimitiveMeshes.Medium(mesh) ?? mesh;
        }
        if (mesh == null || !_meshes.TryGet(mesh, out var gpu)) return false;
        item.Mesh = mesh;
        item.Gpu = gpu;
        item.Material = mr.GetMaterial(item.Slot);
        return true;
    }

    /// <summary>Binds the lit shader for the camera with a material's values, ready for mesh draws.</summary>
    private void BeginMeshes(in WorldPass.View view, EngineMaterial? m, bool blended)
    {
        var kind = m?.ShaderKind ?? ShaderKind.Lit;
        var color = m?.Color ?? Color.White;
        var emission = m?.EmissionColor ?? Color.Black;
        var tiling = m?.TextureTiling ?? Vector2.One;
        var offset = m?.TextureOffset ?? Vector2.Zero;
        var heightFog = Vector4.Zero;
        var fogColor = Vector3.Zero;
        if (m != null)
        {
            if (kind == ShaderKind.Water)
            {
                // "_Blend" moves the calm colour towards the flowing one; the ripples drift slowly.
                float blend = m.HasProperty("_Blend") ? Mathf.Clamp01(m.GetFloat("_Blend")) : 0f;
                if (m.HasProperty("_Color2")) color = Color.Lerp(color, m.GetColor("_Color2"), blend);
                offset += new Vector2(0.02f, 0.035f) * (float)(Time.UnscaledTime * (0.3f + blend));
            }
            if (m.HasProperty("_FogMinHeight") || m.HasProperty("_FogMaxHeight"))
            {
                float lo = m.GetFloat("_FogMinHeight"), hi = m.GetFloat("_FogMaxHeight");
                if (hi <= lo) hi = lo + 1e-3f;
                var fc = m.HasProperty("_FogColor") ? m.GetColor("_FogColor") : RenderSettings.FogColor;
                heightFog = new Vector4(lo, hi, 1f, 1f);
                fogColor = new Vector3(fc.R, fc.G, fc.B);
            }
        }
        // Whatever the library has queued (ribbons, billboards) goes out before the shader changes.
        Rlgl.DrawRenderBatchActive();
        if (blended) Rlgl.SetBlendMode(kind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var texture = _textures.Get(m?.Texture);
        _shader.Begin(view.ViewMatrix * view.Projection);
        _shader.SetBase(new Vector4(color.R, color.G, color.B, color.A), texture.Id);
        _shader.SetSurface(kind is ShaderKind.Unlit or ShaderKind.Additive, texture.Id != _textures.White.Id, new Vector3(emission.R, emission.G, emission.B), tiling, offset, heightFog, fogColor);
    }

    /// <summary>How many pixels across the bounds look from the camera (their bounding sphere's diameter).</summary>
    private float PixelSize(in Bounds bounds, float depth)
    {
        float diameter = 2f * bounds.Extents.Length();
        return _perspective ? diameter * _pixelsPerUnit / MathF.Max(depth, 1e-3f) : diameter * _pixelsPerUnit;
    }

    private EngineMesh? DeformedMesh(SkinnedMeshRenderer smr)
    {
        var source = smr.DrawnMesh;
        if (source == null || smr.BlendShapeCount == 0) return source;
        var d = _deformed.GetOrCreateValue(smr);
        bool same = d.Source == source && d.SourceVersion == source.Version && d.Weights.Length == smr.BlendShapeCount;
        if (same)
            for (int i = 0; i < d.Weights.Length; i++)
                if (d.Weights[i] != smr.GetBlendShapeWeight(i)) { same = false; break; }
        if (same) return d.Mesh;
        if (d.Weights.Length != smr.BlendShapeCount) d.Weights = new float[smr.BlendShapeCount];
        for (int i = 0; i < d.Weights.Length; i++) d.Weights[i] = smr.GetBlendShapeWeight(i);
        var deformed = new Vector3[source.Vertices.Length];
        smr.DeformVertices(source.Vertices, deformed);
        d.Mesh.Indices = source.Indices;
        d.Mesh.UVs = source.UVs;
        d.Mesh.Vertices = deformed;
        d.Mesh.RecalculateNormals();
        d.Source = source;
        d.SourceVersion = source.Version;
        return d.Mesh;
    }

    // ---- everything that blends ----

    private void DrawBlended(in Item item, in WorldPass.View view)
    {
        switch (item.Kind)
        {
            case Kind.Mesh:
                if (item.Instance < 0) break;
                Cull(true);
                BeginMeshes(view, item.Material, blended: true);
                _instances.Draw(item.Gpu, item.Instance, 1, _shader.InstanceLocation);
                MeshDrawCalls++;
                break;
            case Kind.Line:
                Cull(false);
                var line = (LineRenderer)item.Renderer;
                int n = line.PositionCount;
                EnsureScratch(n);
                for (int i = 0; i < n; i++) _scratch[i] = line.GetWorldPosition(i);
                _billboards.Ribbon(_scratch.AsSpan(0, n), line.Loop, line.StartWidth, line.EndWidth, line.StartColor, line.EndColor, line.SharedMaterial);
                break;
            case Kind.Trail:
                Cull(false);
                var trail = (TrailRenderer)item.Renderer;
                int m = trail.PositionCount;
                EnsureScratch(m + 1);
                m = trail.GetPositions(_scratch);
                // The ribbon runs from the object (newest) to the tail (oldest), so widths and colours read as they are named.
                Array.Reverse(_scratch, 0, m);
                _billboards.Ribbon(_scratch.AsSpan(0, m), false, trail.StartWidth, trail.EndWidth, trail.StartColor, trail.EndColor, trail.SharedMaterial);
                break;
            case Kind.Particles:
                Cull(false);
                _billboards.Particles((ParticleSystem)item.Renderer);
                break;
            case Kind.Sprite:
                Cull(false);
                _billboards.Sprite((SpriteRenderer)item.Renderer);
                break;
            case Kind.Text:
                Cull(false);
                _billboards.Text((TextMesh)item.Renderer, view);
                break;
        }
    }

    private void DrawFlares(RenderWorld world, in Frustum frustum, LayerMask mask)
    {
        var flares = world.Flares;
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (!f.GameObject.ActiveInHierarchy || !mask.Contains(f.GameObject.Layer) || !frustum.Contains(f.Transform.Position)) continue;
            Cull(false);
            _billboards.Flare(f);
        }
    }

    private void EnsureScratch(int n)
    {
        if (_scratch.Length < n) _scratch = new Vector3[Math.Max(n, _scratch.Length * 2)];
    }

    /// <summary>Solid meshes cull their back faces (see <see cref="GlSpace"/> for which ones those are); flat things are seen from both sides.</summary>
    private static void Cull(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(GlSpace.CullFrontFaces ? WorldPass.CullFront : WorldPass.CullBack);
        }
        else Rlgl.DisableBackfaceCulling();
    }

    public static RlColor ToRl(Color c) => new(WorldPass.Byte(c.R), WorldPass.Byte(c.G), WorldPass.Byte(c.B), WorldPass.Byte(c.A));

    public void Dispose()
    {
        _meshes.Dispose();
        _instances.Dispose();
        _shader.Dispose();
        _textures.Dispose();
    }
}
