namespace Shiftwood.Game;

/// <summary>Dims <see cref="light"/> to dark over <see cref="duration"/> seconds when the object named <see cref="otherName"/> enters.</summary>
public sealed class TurnOfLight : Behaviour
{
    public Light? light;
    public string otherName = "";
    /// <summary>Seconds.</summary>
    public float duration;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == otherName && light != null) light.TweenIntensity(0f, duration);
    }
}
