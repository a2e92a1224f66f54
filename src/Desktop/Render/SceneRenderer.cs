using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Shiftwood.Engine.Mesh;
using EngineMaterial = Shiftwood.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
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
    private RlMaterial _material;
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
    private float _pixelsPerUnit;    // orthographic: pixels per world unit; perspective: the same at depth 1
    private bool _perspective;

    public SceneRenderer(string? contentRoot, TextPainter text)
    {
        _textures = new TextureLibrary(contentRoot);
        _billboards = new Billboards(_textures, text);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public TextureLibrary Textures => _textures;

    /// <summary>Draw calls and particles of the last frame, for the F1 panel.</summary>
    public int DrawnMeshes { get; private set; }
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
            DrawnMeshes = 0;
            _billboards.BeginFrame(view);

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Cull(true);
            // Near things first, so the depth test spares the shading of what they hide (the
            // software renderer pays for every shaded pixel). Sorting by the far side of the bounds
            // puts the big things that everything stands on (ground, water) after what stands on them.
            _opaque.Sort(_frontToBack);
            foreach (var item in _opaque) DrawMesh(item, blended: false);

            _blended.Sort(_backToFront);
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

    private void DrawMesh(in Item item, bool blended)
    {
        var mr = (MeshRenderer)item.Renderer;
        var mesh = mr is SkinnedMeshRenderer smr ? DeformedMesh(smr) : mr.DrawnMesh;
        if (mesh != null && PrimitiveMeshes.Coarse(mesh) is { } coarse && PixelSize(mr.Bounds, item.Depth) < CoarseBelowPixels) mesh = coarse;
        if (mesh == null || !_meshes.TryGet(mesh, out var gpu)) return;
        var m = mr.GetMaterial(item.Slot);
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
        Rlgl.DrawRenderBatchActive();
        if (blended) Rlgl.SetBlendMode(kind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var texture = _textures.Get(m?.Texture);
        _shader.SetSurface(kind is ShaderKind.Unlit or ShaderKind.Additive, texture.Id != _textures.White.Id, new Vector3(emission.R, emission.G, emission.B), tiling, offset, heightFog, fogColor);
        _material.Maps[0].Texture = texture;
        _material.Maps[0].Color = ToRl(color);
        Raylib.DrawMesh(gpu, _material, GlSpace.ForStruct(mr.Transform.LocalToWorldMatrix));
        DrawnMeshes++;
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
                Cull(true);
                DrawMesh(item, blended: true);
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
        // The material's shader is ours and is unloaded with it; its maps array belongs to the material.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
        _textures.Dispose();
    }
}
