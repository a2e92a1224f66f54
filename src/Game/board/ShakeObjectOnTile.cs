namespace Shiftwood.Game;

/// <summary>
/// A decoration on a tile (a plant, a stone) that wobbles when its tile lands after a move; the
/// moves call <see cref="Shake"/>, and scenes or animations may set <see cref="shake"/> instead.
/// </summary>
public sealed class ShakeObjectOnTile : Behaviour
{
    public bool shake;
    /// <summary>Seconds.</summary>
    public float duration = 0.5f;
    public float strength = 5f;
    /// <summary>Degrees per axis.</summary>
    public Vector3 strengthRotation = new(50f, 50f, 50f);
    public int vibrato = 10;
    public float randomness = 90f;

    /// <summary>A scale shake and a rotation shake at once, both fading out over <see cref="duration"/>.</summary>
    public void Shake()
    {
        // A shake that starts on top of a running one would leave the wobble offset baked in.
        Transform.KillTweens(complete: true);
        Transform.ShakeScale(duration, strength, vibrato, randomness, fadeOut: true);
        Transform.ShakeRotation(duration, strengthRotation, vibrato, randomness, fadeOut: true);
    }

    protected override void Update()
    {
        if (!shake) return;
        Shake();
        shake = false;
    }
}
