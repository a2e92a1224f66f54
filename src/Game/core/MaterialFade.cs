namespace Shiftwood.Game;

/// <summary>
/// Breathes a renderer's material between two looks: from <see cref="material1"/> to
/// <see cref="material2"/> and back every 2 × <see cref="duration"/> seconds (a triangle wave).
/// </summary>
public sealed class MaterialFade : Behaviour
{
    public Material? material1;
    public Material? material2;
    /// <summary>Seconds from one look to the other.</summary>
    public float duration = 2f;

    [NonSerialized] private Renderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer != null && material1 != null) _renderer.Material.CopyPropertiesFrom(material1);
    }

    protected override void Update()
    {
        if (_renderer == null || material1 == null || material2 == null || duration <= 0f) return;
        _renderer.Material.Lerp(material1, material2, Blend(Time.GameTime, duration));
    }

    /// <summary>t = (d − |(time mod 2d) − d|) / d: 0 at the start of each period, 1 half-way.</summary>
    public static float Blend(float time, float d) => (d - MathF.Abs(time % (2f * d) - d)) / d;
}
