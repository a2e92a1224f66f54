namespace Shiftwood.Game;

/// <summary>The mist trailing a creature's hand: its clips switch the trail off and on and show the blast when the hand strikes.</summary>
public sealed class RukaParticles : Behaviour
{
    public GameObject? rukaParticlesObject;
    public GameObject? blastParticleObject;
    /// <summary>The trail emits now.</summary>
    public bool particlesOn = true;

    /// <summary>Emission of the trail while it is on: particles per second and per unit the hand moves.</summary>
    public const float RateOnTime = 5f, RateOnDistance = 6.5f;

    [NonSerialized] public ParticleSystem? rukaParticles;

    protected override void Start()
    {
        rukaParticles = rukaParticlesObject?.GetComponent<ParticleSystem>();
    }

    /// <summary>Clip event: flips the trail.</summary>
    public void ToggleParticle()
    {
        if (rukaParticles == null) return;
        var emission = rukaParticles.Emission;
        if (particlesOn)
        {
            emission.RateOverTime = 0f;
            emission.RateOverDistance = 0f;
            particlesOn = false;
        }
        else
        {
            emission.RateOverTime = RateOnTime;
            emission.RateOverDistance = RateOnDistance;
            particlesOn = true;
        }
    }

    /// <summary>Clip event of the strike.</summary>
    public void EnableBlast() => blastParticleObject?.SetActive(true);
}
