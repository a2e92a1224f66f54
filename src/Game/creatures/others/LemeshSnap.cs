namespace Shiftwood.Game;

/// <summary>A sleeping creature that wakes when the hero walks up; the death mist around it stops rising.</summary>
public sealed class LemeshSnap : Behaviour
{
    public Animator? lemeshAnimator;
    public ParticleSystem? particlesLemeshDeath;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        lemeshAnimator?.SetTrigger("trigger_wakeUp");
        if (particlesLemeshDeath != null) particlesLemeshDeath.Emission.RateOverTime = 0f;
    }
}
