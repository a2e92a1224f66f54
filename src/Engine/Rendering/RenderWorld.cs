namespace Shiftwood.Engine;

/// <summary>
/// What the host draws from, per runtime: the enabled renderers, lights and flares in the order
/// they were enabled, the environment settings and the global shader values. After
/// <c>LateUpdate</c> (and late tweens) it also moves parent-constrained objects, holds locked
/// rotations and records trail points, so what the host and the visibility pass see is final.
/// Components join in their <c>OnEnable</c> and leave in <c>OnDisable</c>; nothing is scanned.
/// </summary>
public sealed class RenderWorld : RuntimeSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<LensFlare> _flares = new();
    private readonly List<ParentConstraint> _constraints = new();
    private readonly List<RotationHold> _holds = new();
    private readonly List<TrailRenderer> _trails = new();

    internal AmbientMode ambientMode;
    internal Color ambientLight;
    internal float ambientIntensity;
    internal bool fog;
    internal Color fogColor;
    internal float fogStart, fogEnd;
    internal readonly PropertyStore globals = new();

    public RenderWorld() => ResetSettings();

    /// <summary>Late in each phase, so constraints and trails see where late tweens and other systems left objects.</summary>
    public override int Order => 1000;

    /// <summary>Enabled renderers on active objects, in the order they were enabled; it changes as things are enabled and disabled, so index it afresh each frame.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<LensFlare> Flares => _flares;

    internal static RenderWorld Of(Runtime? rt, string what) =>
        (rt ?? throw new InvalidOperationException($"{what} used with no runtime running")).GetSystem<RenderWorld>();

    internal void ResetSettings()
    {
        ambientMode = AmbientMode.Flat;
        ambientLight = new Color(0.36f, 0.38f, 0.44f, 1f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogStart = 0f;
        fogEnd = 300f;
        globals.Clear();
    }

    // ---- membership (called from the components' OnEnable/OnDisable) ----

    internal void AddRenderer(Renderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void RemoveRenderer(Renderer r) => _renderers.Remove(r);
    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);
    internal void AddFlare(LensFlare f) { if (!_flares.Contains(f)) _flares.Add(f); }
    internal void RemoveFlare(LensFlare f) => _flares.Remove(f);
    internal void AddConstraint(ParentConstraint c) { if (!_constraints.Contains(c)) _constraints.Add(c); }
    internal void RemoveConstraint(ParentConstraint c) => _constraints.Remove(c);
    internal void AddHold(RotationHold h) { if (!_holds.Contains(h)) _holds.Add(h); }
    internal void RemoveHold(RotationHold h) => _holds.Remove(h);
    internal void AddTrail(TrailRenderer t) { if (!_trails.Contains(t)) _trails.Add(t); }
    internal void RemoveTrail(TrailRenderer t) => _trails.Remove(t);

    // ---- the frame ----

    protected internal override void AfterLateUpdate()
    {
        // Constraints first: a held rotation must win over the rotation a constraint copies.
        for (int i = 0; i < _constraints.Count; i++) _constraints[i].Apply();
        for (int i = 0; i < _holds.Count; i++) _holds[i].Apply();
        double now = Runtime.time;
        for (int i = 0; i < _trails.Count; i++) _trails[i].Record(now);
    }

    protected internal override void Shutdown()
    {
        _renderers.Clear(); _lights.Clear(); _flares.Clear();
        _constraints.Clear(); _holds.Clear(); _trails.Clear();
    }
}
