namespace Shiftwood.Engine;

/// <summary>A glow the host draws around the object's position when it is in view (the princess's flare).</summary>
public sealed class LensFlare : Behaviour
{
    private float _brightness = 1f;
    [NonSerialized] private RenderWorld? _world;

    [SerializeField] public Color Color { get; set; } = Color.White;

    /// <summary>Size and strength of the flare, ≥ 0.</summary>
    [SerializeField]
    public float Brightness
    {
        get => _brightness;
        set => _brightness = value > 0f ? value : 0f;
    }

    protected internal override void OnEnable()
    {
        _world = Runtime.Current?.GetSystem<RenderWorld>();
        _world?.AddFlare(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveFlare(this);
        _world = null;
    }
}
