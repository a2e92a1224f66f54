namespace Shiftwood.Engine;

/// <summary>
/// A light the host shades lit materials with. Shown and hidden either by its object (warm and
/// cold lights swapped) or by <see cref="Behaviour.Enabled"/>; intensity is tweened and written
/// per fixed step by game code.
/// </summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;
    private float _range = 10f;
    private float _spotAngle = 30f;
    [NonSerialized] private RenderWorld? _world;

    [SerializeField] public LightType Type { get; set; } = LightType.Point;
    [SerializeField] public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, ≥ 0 (negative writes become 0).</summary>
    [SerializeField]
    public float Intensity
    {
        get => _intensity;
        set => _intensity = value > 0f ? value : 0f;
    }

    /// <summary>Reach of point and spot lights, world units, ≥ 0.</summary>
    [SerializeField]
    public float Range
    {
        get => _range;
        set => _range = value > 0f ? value : 0f;
    }

    /// <summary>Full opening angle of a spot light, degrees, held in 1..179.</summary>
    [SerializeField]
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsNaN(value) ? 30f : Math.Clamp(value, 1f, 179f);
    }

    [SerializeField] public bool CastShadows { get; set; }

    protected internal override void OnEnable()
    {
        _world = Runtime.Current?.GetSystem<RenderWorld>();
        _world?.AddLight(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveLight(this);
        _world = null;
    }
}
