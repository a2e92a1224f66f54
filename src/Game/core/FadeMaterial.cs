namespace Shiftwood.Game;

/// <summary>
/// The surface of a water channel: blends its material's "_Blend" towards 1 while the channel's
/// water is up and towards 0 while it is down, over <see cref="fadeTime"/> with an out-quad ease.
/// </summary>
public sealed class FadeMaterial : Behaviour
{
    public const string BlendProperty = "_Blend";

    /// <summary>Seconds of one blend.</summary>
    public float fadeTime = 0.6f;
    [NonSerialized] public float blend;
    public Renderer? rend;
    [NonSerialized] public IWaterState? water;

    [NonSerialized] private float _target = float.NaN;
    [NonSerialized] private Tween _tween;

    protected override void Start()
    {
        if (rend == null) rend = GetComponent<Renderer>();
        var grandparent = Transform.Parent?.Parent;
        if (water == null && grandparent != null) water = grandparent.GameObject.GetComponentInChildren<IWaterState>();
    }

    protected override void Update()
    {
        if (water != null)
        {
            float target = water.WaterUp ? 1f : 0f;
            // A new blend only when the water changes: restarting it every frame would never let it ease.
            if (target != _target)
            {
                _target = target;
                _tween.Kill();
                _tween = Tween.To(this, static f => f.blend, static (f, v) => f.blend = v, target, fadeTime).SetEase(Ease.OutQuad);
            }
        }
        if (rend != null) rend.Material.SetFloat(BlendProperty, blend);
    }
}
