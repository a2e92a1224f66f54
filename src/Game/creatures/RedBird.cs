using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The guide bird that hops along an ordered row of perches: every <c>RedBirdMove</c> on the bus sends
/// it from the perch it sits on to the next one. One object carries this, the controller animator
/// that flies the bird along its paths (and calls the clip events below), the flying bird and the
/// perched birds. The bird is perched at <see cref="redBirdCounter"/>, flying towards it (take-off
/// already counted it on), or circling.
/// </summary>
public sealed class RedBird : Behaviour
{
    /// <summary>The perched birds, in the order the bird visits them; perch n is entry n − 1.</summary>
    public GameObject?[] redBirdStand = [];
    public GameObject? redBirdFly;
    /// <summary>Runs only while the bird is in the air, so a perched bird's paths stay still.</summary>
    public Animator? redBirdControllerAnimator;
    public ParticleSystem? redBirdParticles;
    /// <summary>Perch number, from 1. Level scripts that resume a level midway set it before the first move.</summary>
    public int redBirdCounter = 1;
    public bool redBirdCircle;

    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        EventManager.RedBirdMoveEvent += OnRedBirdMove;
        _subscribed = true;
        // The particles wait a moment, so the burst of a system that starts playing does not show at the perch on load.
        StartCoroutine(ActivateParticles());
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.RedBirdMoveEvent -= OnRedBirdMove;
        _subscribed = false;
    }

    private IEnumerator ActivateParticles()
    {
        yield return new WaitForSeconds(0.1f);
        redBirdParticles?.GameObject.SetActive(true);
    }

    /// <summary>Any move, whatever its number, sends the bird on to its next perch.</summary>
    public void OnRedBirdMove(int moveIndex)
    {
        Log.Info("MOVE");
        RedBirdFlyStart();
    }

    /// <summary>Takes off from the current perch towards the next one.</summary>
    public void RedBirdFlyStart()
    {
        if (redBirdControllerAnimator != null) redBirdControllerAnimator.Enabled = true;
        redBirdFly?.SetActive(true);
        Perch(redBirdCounter)?.SetActive(false);
        redBirdControllerAnimator?.SetTrigger("trigger_fly");
        BirdParts.SetEmission(redBirdParticles, BirdParts.IsShown(redBirdFly));
        redBirdCounter++;
        AudioEvents.Post("RedBirdTakeOf", SoundSource);
    }

    /// <summary>Clip event at the end of a flight: the bird sits down on the perch the counter holds.</summary>
    public void RedBirdFlyEnd()
    {
        redBirdFly?.SetActive(false);
        var perch = Perch(redBirdCounter);
        perch?.SetActive(true);
        BirdParts.SetEmission(redBirdParticles, false);
        if (redBirdControllerAnimator != null) redBirdControllerAnimator.Enabled = false;
        if (perch != null && GameObject.ActiveInHierarchy) StartCoroutine(PostLanding(perch));
    }

    // A perch that was just shown is tested for visibility at the next pass, so the landing sound waits a frame
    // and stays silent for a perch off screen.
    private IEnumerator PostLanding(GameObject perch)
    {
        yield return null;
        if (BirdParts.MeshVisible(perch)) AudioEvents.Post("RedBirdLand", perch);
    }

    /// <summary>Lifts the bird from its perch to circle over a place (while a mechanism works) until <see cref="StopCircle"/>.</summary>
    public void StartCircle()
    {
        redBirdCircle = true;
        var anim = redBirdControllerAnimator;
        if (anim != null)
        {
            anim.Enabled = true;
            // Already on a circling loop: triggering again would restart the loop or queue a second one.
            if (!anim.GetCurrentAnimatorStateInfo(0).IsTag("circle")) anim.SetTrigger("trigger_circle");
        }
        redBirdFly?.SetActive(true);
        Perch(redBirdCounter)?.SetActive(false);
        BirdParts.SetEmission(redBirdParticles, true);
        AudioEvents.Post("RedBirdTakeOf", SoundSource);
    }

    /// <summary>The bird finishes the loop it is on and lands.</summary>
    public void StopCircle() => redBirdCircle = false;

    /// <summary>Stops the circling after <paramref name="waitTime"/> seconds of scaled time.</summary>
    public void StopCircleInvoker(float waitTime) => Invoke(nameof(StopCircle), waitTime);

    /// <summary>Clip event at the end of each circling loop.</summary>
    public void RedBirdCircleEnd()
    {
        if (!redBirdCircle) RedBirdFlyEnd();
    }

    /// <summary>Clip event: the flying bird appears or vanishes mid-path (behind a tree, into a hole), its particles with it.</summary>
    public void ChangeActiveRedBirdFly() => BirdParts.ToggleFlyingBird(redBirdFly, redBirdParticles);

    /// <summary>Clip event: hides the flying bird and stops its particles.</summary>
    public void DisableFlyingBird() => BirdParts.HideFlyingBird(redBirdFly, redBirdParticles);

    /// <summary>Perch <paramref name="number"/>, counted from 1; none for a number outside the row (a bird past its last perch).</summary>
    private GameObject? Perch(int number) =>
        number >= 1 && number <= redBirdStand.Length ? redBirdStand[number - 1] : null;

    private GameObject SoundSource => redBirdFly ?? GameObject;
}
