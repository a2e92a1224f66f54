using System.Collections;

namespace Shiftwood.Game;

// The creature's spikes: the first after the watering, the second and third on the player's taps,
// the farewell, the fourth spike the scene raises, and the television-remote prompt sounds.
public sealed partial class MotherInteraction
{
    /// <summary>Length of a spike's sinking clip, seconds.</summary>
    public const float SpikeDownTime = 1.333f;
    /// <summary>Seconds the player has to tap a new spike before its prompt shows.</summary>
    public const float SpikePromptDelay = 4f;
    /// <summary>Period of the television-remote prompt sounds, seconds.</summary>
    public const float TvPromptPeriod = 1.5f;
    /// <summary>Horizontal distance at which the hero counts as standing on a waypoint she was sent to.</summary>
    public const float ArrivalRadius = 1f;

    [NonSerialized] private bool _tvLoopsStarted;

    private IEnumerator WateringSequence()
    {
        yield return new WaitForSeconds(4f);
        EventManager.FireCinematicStartEvent(false);

        StoryBeats.Hide(groundCap1);
        AudioEvents.Post("FirstLemesh");
        AudioEvents.Post("StartMusicHouse", AudioAction.Stop);
        AudioEvents.Post("StartMusicLemesh");
        StoryBeats.ShowAndTrigger(lemeshSpike01Animator, "trigger_up");

        GameHaptics.Pulse(HapticPulse.Light);
        HeroStartles("LemeshLookAtTarget1");
        yield return new WaitForSeconds(0.3f);

        StoryBeats.Walk(motherAgent, "Lemesh1WaypointMother");
        yield return new WaitUntil(() => lemeshCount > 0);
        yield return new WaitForSeconds(0.6f);

        StoryBeats.Face(MotherBody, "LemeshLookAtTarget1", StoryBeats.FaceTime);
        StoryBeats.Trigger(motherAnimator, CastTrigger);
        StoryBeats.Trigger(lemeshSpike01Animator, "trigger_down");
        yield return new WaitForSeconds(SpikeDownTime);

        StoryBeats.Show(groundCap1);
        StoryBeats.Hide(lemeshSpike01Animator?.GameObject);
        EventManager.FireCinematicEndEvent(false);
        StoryBeats.Show(chaseTrigger);
        yield return new WaitForSeconds(1f);

        StoryBeats.Hide(groundCap2);
        StoryBeats.ShowAndTrigger(lemeshSpike02Animator, "trigger_up");
        GameHaptics.Pulse(HapticPulse.Light);
        StoryBeats.Hide(originalStecak);
        StoryBeats.Show(lemesh2ClickCollider);
        HeroStartles("LemeshLookAtTarget2");
        yield return new WaitForSeconds(0.2f);

        MotherStartles("LemeshLookAtTarget2");
        yield return new WaitForSeconds(SpikePromptDelay);

        yield return SpikePrompt(lemesh2ClickCollider, lemeshTutorial1);
    }

    private IEnumerator SecondLemesh()
    {
        EventManager.FireCinematicStartEvent(false);
        var spot = GameObject.Find("Lemesh2WaypointPlayer");
        StoryBeats.Walk(playerAgent, spot);
        // Her waypoint counts her in when she walks into it; a hero who already stands in it walks
        // nowhere and enters nothing, so her arrival there counts as well, or the lock would hold forever.
        yield return new WaitUntil(() =>
        {
            if (lemeshCount == 1 && HeroStandsAt(spot)) lemeshCount = 2;
            return lemeshCount == 2;
        });

        StoryBeats.Show(lastLemeshPathBlocker);
        StoryBeats.Face(HeroBody, "LemeshLookAtTarget2", StoryBeats.FaceTime);
        StoryBeats.Trigger(playerAnimator, CastTrigger);
        StoryBeats.Trigger(lemeshSpike02Animator, "trigger_down");
        AudioEvents.Post("LemeshDown");
        yield return new WaitForSeconds(SpikeDownTime);

        StoryBeats.Show(originalStecak);
        StoryBeats.Show(groundCap2);
        StoryBeats.Hide(lemeshSpike02Animator?.GameObject);
        EventManager.FireCinematicEndEvent(false);
        yield return new WaitForSeconds(1f);

        StoryBeats.Hide(groundCap3);
        StoryBeats.ShowAndTrigger(lemeshSpike03Animator, "trigger_up");
        GameHaptics.Pulse(HapticPulse.Medium);
        StoryBeats.Show(lemesh3ClickCollider);
        HeroStartles("LemeshLookAtTarget3");
        yield return new WaitForSeconds(0.2f);

        MotherStartles("LemeshLookAtTarget3");
        yield return new WaitForSeconds(SpikePromptDelay);

        yield return SpikePrompt(lemesh3ClickCollider, lemeshTutorial2);
    }

    private IEnumerator Farewell()
    {
        EventManager.FireCinematicStartEvent(false);
        StoryBeats.Hide(lastLemeshPathBlocker);
        StoryBeats.Hide(GameObject.Find("WaypointHouseBack"));
        AudioEvents.Post("CinematicMotherDeath");
        StoryBeats.Walk(playerAgent, playerTimelinePosition);
        StoryBeats.Walk(motherAgent, motherTimelinePosition);
        yield return new WaitForSeconds(0.5f);

        StoryBeats.Face(HeroBody, "LemeshLookAtTarget3", StoryBeats.FaceTime);
        yield return new WaitForSeconds(0.5f);

        StoryBeats.Face(MotherBody, "LemeshLookAtTarget3", StoryBeats.FaceTime);
        StoryBeats.Trigger(playerAnimator, CastTrigger);
        StoryBeats.Trigger(motherAnimator, CastTrigger);
        StoryBeats.Trigger(lemeshSpike03Animator, "trigger_down");
        yield return new WaitForSeconds(SpikeDownTime);

        StoryBeats.Show(groundCap3);
        StoryBeats.Hide(lemeshSpike03Animator?.GameObject);
        if (lemeshSpike04Animator != null)
        {
            var spike4 = lemeshSpike04Animator.Transform.Position;
            StoryBeats.Face(HeroBody, spike4, StoryBeats.FaceTime);
            StoryBeats.Face(MotherBody, spike4, StoryBeats.FaceTime);
        }
        StoryBeats.Show(timelineLemesh);
        GameHaptics.Pulse(HapticPulse.Medium);
        yield return new WaitForSeconds(4f);

        GameHaptics.Pulse(HapticPulse.Heavy);
        yield return new WaitForSeconds(3f);

        AudioEvents.Post("StartMusicLemesh", AudioAction.Stop);
        yield return new WaitForSeconds(8f);

        Player.playerSad = true;
        StoryBeats.Show(mostObstacle);
        StoryBeats.Hide(GameObject.Find("PathBlockerMostBefore"));
        if (husoTrigger != null) husoTrigger.Name = "HusTriggerDestroyed";
        StoryBeats.Show(cameraTriggerFin);
        StoryBeats.Show(waypointFin);
        if (stecakCollider != null) stecakCollider.Enabled = true;
        yield return new WaitForSeconds(4f);

        if (walkTutorial == null) yield break;
        walkTutorial.SetActive(true);
        yield return new WaitForSeconds(1f);
        AudioEvents.Post(TapTutorialSound);
    }

    /// <summary>The fourth spike breaks through the house; the scene's farewell timeline calls this.</summary>
    public void Lemesh4Up() => StartCoroutine(FourthLemesh());

    private IEnumerator FourthLemesh()
    {
        StoryBeats.ShowAndTrigger(lemeshSpike04Animator, "trigger_up");
        StoryBeats.Hide(originalHus);
        StoryBeats.Hide(groundCapLemesh);
        yield return new WaitForSeconds(1f);
    }

    /// <summary>
    /// Starts the television-remote prompt sounds: each "TV" prompt posts "TapTutorialTV" every 1.5 s
    /// while it is shown. The scene starts them once; a second call starts nothing more.
    /// </summary>
    public void StartTvPromptLoops()
    {
        if (_tvLoopsStarted) return;
        _tvLoopsStarted = true;
        foreach (var prompt in new[] { ruzaTutorial2TV, ruzaTutorial3TV, lemeshTutorial1TV, lemeshTutorial2TV, walkTutorialTV })
            if (prompt != null) StartCoroutine(TvPromptLoop(prompt));
    }

    private static IEnumerator TvPromptLoop(GameObject prompt)
    {
        var wait = new WaitForSeconds(TvPromptPeriod);
        while (EngineObject.Exists(prompt))
        {
            yield return wait;
            if (EngineObject.Exists(prompt) && prompt.ActiveInHierarchy) AudioEvents.Post("TapTutorialTV");
        }
    }

    /// <summary>The prompt of a spike the player has not tapped yet, and a second later its sound if she still has not.</summary>
    private IEnumerator SpikePrompt(GameObject? clickCollider, GameObject? prompt)
    {
        if (StoryBeats.Shown(clickCollider)) StoryBeats.Show(prompt);
        yield return new WaitForSeconds(1f);
        if (StoryBeats.Shown(clickCollider)) AudioEvents.Post(TapTutorialSound);
    }

    private void HeroStartles(string lookAt)
    {
        StoryBeats.Trigger(playerAnimator, "trigger_startle");
        StoryBeats.Face(HeroBody, lookAt, StoryBeats.FaceTime);
    }

    private void MotherStartles(string lookAt)
    {
        StoryBeats.Trigger(motherAnimator, "trigger_startle");
        StoryBeats.Face(MotherBody, lookAt, StoryBeats.FaceTime);
    }

    private bool HeroStandsAt(GameObject? spot)
    {
        var hero = HeroBody;
        if (hero == null || spot == null) return false;
        if (_hero != null && _hero.walking) return false;
        var d = hero.Position - spot.Transform.Position;
        d.Y = 0f;
        return d.Length() <= ArrivalRadius;
    }
}
