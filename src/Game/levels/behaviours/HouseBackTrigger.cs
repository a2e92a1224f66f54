namespace Shiftwood.Game;

/// <summary>The mother waves ("trigger_wave" on <see cref="motherAnimator"/>) when anything tagged "Player" comes back behind the house.</summary>
public sealed class HouseBackTrigger : Behaviour
{
    public Animator? motherAnimator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && motherAnimator != null) motherAnimator.SetTrigger("trigger_wave");
    }
}
