namespace Shiftwood.Game;

/// <summary>Blossom that appears late: hidden at start, it shows and plays "behar" after <see cref="beharanjeDelay"/> seconds.</summary>
public sealed class BeharDelay : Behaviour
{
    /// <summary>Seconds, scaled time.</summary>
    public float beharanjeDelay;

    protected override void Start()
    {
        GameObject.SetActive(false);
        // A delayed call, not a sequence: sequences end with a hidden object, delayed calls do not.
        Invoke(nameof(Appear), beharanjeDelay);
    }

    public void Appear()
    {
        GameObject.SetActive(true);
        GameObject.GetComponentInChildren<Animator>()?.SetTrigger("behar");
    }
}
