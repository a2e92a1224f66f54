using System.Collections;
using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// The guide bird of scenes whose flights are picked by number: <c>RedBirdMove(i)</c> plays the flight
/// cued by the controller animator's trigger "trigger_fly0" + i, when the controller has one. The
/// perched and the flying bird swap at take-off and landing (<see cref="ChangeModel"/>), called by the
/// flight clips.
/// </summary>
public sealed class RedBirdScript : Behaviour
{
    public GameObject? redBirdStand;
    public GameObject? redBirdFly;
    public Animator? redBirdStandAnimator;
    public Animator? redBirdControllerAnimator;
    public ParticleSystem? redBirdParticles;
    /// <summary>Keeps the hover sequence going; clearing it ends the sequence at its next turn.</summary>
    public bool idleHover;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private bool _startRan;

    protected override void Start()
    {
        _startRan = true;
        Subscribe();
    }

    // A bird switched off and on again (a cutscene that borrows it) listens again; before its start it waits for Start.
    protected override void OnEnable()
    {
        if (_startRan) Subscribe();
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        EventManager.RedBirdMoveEvent -= OnRedBirdMove;
        _subscribed = false;
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        EventManager.RedBirdMoveEvent += OnRedBirdMove;
        _subscribed = true;
    }

    /// <summary>Cues flight <paramref name="moveIndex"/>; a number the controller has no flight for is ignored.</summary>
    public void OnRedBirdMove(int moveIndex)
    {
        var anim = redBirdControllerAnimator;
        if (anim == null) return;
        string trigger = "trigger_fly0" + moveIndex.ToString(CultureInfo.InvariantCulture);
        if (anim.HasParameter(trigger)) anim.SetTrigger(trigger);
    }

    /// <summary>Swaps the perched and the flying bird. Taking to the air starts the particles; settling stops them and sounds the landing.</summary>
    public void ChangeModel()
    {
        redBirdStand?.SetActive(!redBirdStand.ActiveSelf);
        redBirdFly?.SetActive(!redBirdFly.ActiveSelf);
        if (BirdParts.IsShown(redBirdFly))
        {
            BirdParts.SetEmission(redBirdParticles, true);
        }
        else
        {
            BirdParts.SetEmission(redBirdParticles, false);
            AudioEvents.Post("RedBirdLand", redBirdStand ?? GameObject);
        }
    }

    /// <summary>Clip event: the perched bird crouches to take off. A perch tagged "RedBirdStand" in the scene becomes the perched bird.</summary>
    public void FlyTransition()
    {
        var tagged = GameObject.FindWithTag("RedBirdStand");
        if (tagged != null)
        {
            redBirdStand = tagged;
            redBirdStandAnimator = AnimatorOf(tagged);
        }
        redBirdStandAnimator?.SetTrigger("takeOff");
        AudioEvents.Post("RedBirdTakeOf", redBirdStand ?? GameObject);
    }

    /// <summary>Clip event at the end of a flight.</summary>
    public void LandTransition() => ChangeModel();

    /// <summary>Another perched bird takes over (a flight that ends on a different perch); its animator comes with it.</summary>
    public void ChangeStandingBird(GameObject newBird)
    {
        redBirdStand = newBird;
        if (newBird != null && AnimatorOf(newBird) is { } anim) redBirdStandAnimator = anim;
    }

    public void SetOffAnimationTrigger(string triggerName) => redBirdControllerAnimator?.SetTrigger(triggerName);

    /// <summary>Clip event: the flying bird appears or vanishes mid-path, its particles with it.</summary>
    public void ChangeActiveRedBirdFly() => BirdParts.ToggleFlyingBird(redBirdFly, redBirdParticles);

    /// <summary>Clip event: hides the flying bird and stops its particles.</summary>
    public void DisableFlyingBird() => BirdParts.HideFlyingBird(redBirdFly, redBirdParticles);

    /// <summary>
    /// Started by a scene animation: after 3 s, while <see cref="idleHover"/> holds, the bird lifts off and
    /// settles in turn every 4 s, lifting first.
    /// </summary>
    public IEnumerator HoverInPlace()
    {
        yield return new WaitForSeconds(3f);
        bool liftNext = true;
        while (idleHover)
        {
            if (liftNext) FlyTransition();
            else ChangeModel();
            liftNext = !liftNext;
            yield return new WaitForSeconds(4f);
        }
    }

    /// <summary>Started by a scene animation: swaps the birds after <paramref name="time"/> seconds.</summary>
    public IEnumerator DelayedChangeModel(float time)
    {
        yield return new WaitForSeconds(time);
        ChangeModel();
    }

    private static Animator? AnimatorOf(GameObject bird) =>
        bird.GetComponent<Animator>() ?? bird.GetComponentInChildren<Animator>(includeInactive: true);
}
