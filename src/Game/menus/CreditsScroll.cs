using System.Numerics;

namespace Shiftwood.Game;

/// <summary>
/// Rolls the end credits: moves its rect upwards at <see cref="speed"/> until it reaches
/// <see cref="stopY"/>, where the last lines stay in view until the credits scene moves on.
/// </summary>
public sealed class CreditsScroll : Behaviour
{
    /// <summary>Canvas units per second, scaled time.</summary>
    public float speed = 120f;
    /// <summary>The anchored height at which the roll rests.</summary>
    public float stopY = 1500f;

    [NonSerialized] private RectTransform? _rect;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect == null) Log.Warning("game.menu", $"CreditsScroll on '{Name}' has no rect to roll");
    }

    protected override void Update()
    {
        if (_rect == null) return;
        var at = _rect.AnchoredPosition;
        if (at.Y >= stopY) return;
        _rect.AnchoredPosition = new Vector2(at.X, MathF.Min(stopY, at.Y + speed * Time.DeltaTime));
    }
}
