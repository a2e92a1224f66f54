using System.Collections;

namespace Shiftwood.Game;

// The greeting, the mother's call to the beds, the watering prompts and the watering itself.
public sealed partial class MotherInteraction
{
    /// <summary>Seconds the hero channels at a bed she waters.</summary>
    public const float WateringChannelTime = 1.5f;
    /// <summary>Upper bound of the random wait before each rose of a bed blooms, seconds.</summary>
    public const float RoseBloomSpread = 0.3f;

    /// <summary>The mother spots the hero at "Waypoint4" and waves; the hero waves back.</summary>
    private IEnumerator Wave()
    {
        EventManager.FireCinematicStartEvent(false);
        FaceHeroMother(0.1f);
        AudioEvents.Post("MomWave", MotherObject);
        StoryBeats.Trigger(motherAnimator, "trigger_wave");
        if (!_gazing)
        {
            _gazing = true;
            StartCoroutine(Gaze());
        }
        yield return new WaitForSeconds(0.5f);
        var mother = MotherBody;
        var turn = mother != null ? StoryBeats.Face(HeroBody, mother.Position, 0.1f) : default;
        // However the turn ends (it is killed when the hero is destroyed), the lock is released.
        while (turn.IsActive) yield return null;
        StoryBeats.Trigger(playerAnimator, "trigger_wave");
        EventManager.FireCinematicEndEvent(false);
    }

    /// <summary>Every 0.1 s, while she is allowed to, the mother turns to follow the hero.</summary>
    private IEnumerator Gaze()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            if (motherLookAtPlayer) FaceHeroMother(0.1f);
            yield return wait;
        }
    }

    private IEnumerator Greeting()
    {
        EventManager.FireCinematicStartEvent(false);
        motherLookAtPlayer = false;
        StoryBeats.Walk(playerAgent, "GreetingsWaypointPlayer");
        StoryBeats.Walk(motherAgent, "GreetingsWaypointMother");
        // However long her walk takes: "GreetingsWaypointPlayer" sets hug when she is there.
        yield return new WaitUntil(() => hug);

        var hero = HeroBody;
        var mother = MotherBody;
        if (hero != null && mother != null)
        {
            StoryBeats.Face(hero, mother.Position, 0.2f);
            StoryBeats.Face(mother, hero.Position, 0.2f);
        }
        yield return new WaitForSeconds(0.3f);

        AudioEvents.Post("MomHug", MotherObject);
        StoryBeats.Trigger(motherAnimator, "trigger_hug");
        StoryBeats.Trigger(playerAnimator, "trigger_hug");
        yield return new WaitForSeconds(3f);

        StoryBeats.Walk(motherAgent, "WateringWaypointMother");
        yield return new WaitForSeconds(1f);

        AudioEvents.Post("MomRain", MotherObject);
        MotherCastsAtRose();
        // The rain beat starts the channel; it ends two beats later when the rose has bloomed.
        motherAnimator?.SetBool("channel", true);
        StoryBeats.Show(particlesClouds1);
        EventManager.FireCinematicEndEvent(false);
        StartCoroutine(WateringPrompts());
        momCall = true;
        StartCoroutine(MomCall());
        StoryBeats.Show(ruzaWateringTrigger2);
        StoryBeats.Show(ruzaWateringTrigger3);
        if (stecakCollider != null) stecakCollider.Enabled = true;
        yield return new WaitForSeconds(1f);

        StoryBeats.Trigger(ruzaAnimator, "trigger_bloom");
        yield return new WaitForSeconds(1f);

        motherAnimator?.SetBool("channel", false);
    }

    private void MotherCastsAtRose()
    {
        if (ruzaAnimator != null) StoryBeats.Face(MotherBody, ruzaAnimator.Transform.Position, StoryBeats.FaceTime);
        StoryBeats.Trigger(motherAnimator, CastTrigger);
    }

    /// <summary>Until the second bed is watered, the mother calls the hero every 9 s and rains on the rose again.</summary>
    private IEnumerator MomCall()
    {
        while (momCall)
        {
            yield return new WaitForSeconds(9f);
            if (!momCall) yield break;
            FaceHeroMother();
            StoryBeats.Trigger(motherAnimator, "trigger_wave");
            AudioEvents.Post("MomCall", MotherObject);
            StoryBeats.Hide(particlesClouds1);
            yield return new WaitForSeconds(1f);

            AudioEvents.Post("MomRain", MotherObject);
            MotherCastsAtRose();
            StoryBeats.Show(particlesClouds1);
            yield return new WaitForSeconds(1f);

            StoryBeats.Trigger(ruzaAnimator, "trigger_click");
        }
    }

    /// <summary>Prompts for a player who does not water the beds on her own.</summary>
    private IEnumerator WateringPrompts()
    {
        yield return new WaitForSeconds(14f);
        if (wateringCount == 0)
        {
            yield return Prompt(ruzaTutorial3);
            yield return new WaitUntil(() => !StoryBeats.Shown(ruzaTutorial3));
            yield return new WaitForSeconds(7f);
            yield return Prompt(UnwateredBedPrompt());
        }
        else if (wateringCount == 1)
        {
            yield return Prompt(UnwateredBedPrompt());
        }
    }

    private GameObject? UnwateredBedPrompt() => !_watered2 ? ruzaTutorial2 : !_watered3 ? ruzaTutorial3 : null;

    /// <summary>Shows a prompt and, a second later, sounds it; a prompt that was answered (hidden) in that second stays quiet.</summary>
    private IEnumerator Prompt(GameObject? prompt)
    {
        if (prompt == null) yield break;
        prompt.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (prompt.ActiveSelf) AudioEvents.Post(TapTutorialSound);
    }

    private void WaterBed(int bed)
    {
        // A bed is watered once, even if its trigger is hit twice before it hides.
        if (bed == 2 ? _watered2 : _watered3) return;
        if (bed == 2) _watered2 = true;
        else _watered3 = true;

        wateringCount++;
        AudioEvents.Post("PlayerRain", HeroBody?.GameObject);
        StoryBeats.Show(bed == 2 ? particlesClouds2 : particlesClouds3);
        if (wateringCount == 2)
        {
            if (stecakCollider != null) stecakCollider.Enabled = false;
            StartCoroutine(WateringSequence());
            momCall = false;
        }

        StoryBeats.Hide(ruzaTutorial2);
        StoryBeats.Hide(ruzaTutorial3);
        StoryBeats.Hide(ruzaTutorial2TV);
        StoryBeats.Hide(ruzaTutorial3TV);
        StopTapTutorial();

        var trigger = bed == 2 ? ruzaWateringTrigger2 : ruzaWateringTrigger3;
        if (trigger != null) StoryBeats.Face(HeroBody, trigger.Transform.Position, StoryBeats.FaceTime);
        StartCoroutine(HeroChannels());

        var roses = bed == 2 ? roses2 : roses3;
        for (int i = 0; i < roses.Length; i++)
            if (roses[i] != null) StartCoroutine(Bloom(roses[i], Random.Range(0f, RoseBloomSpread)));
        StoryBeats.Hide(trigger);
    }

    /// <summary>The hero casts and holds the channel pose for a moment, against her own release of it.</summary>
    private IEnumerator HeroChannels()
    {
        if (_hero != null) _hero.chanellOverride = true;
        playerAnimator?.SetBool("channel", true);
        StoryBeats.Trigger(playerAnimator, CastTrigger);
        yield return new WaitForSeconds(WateringChannelTime);
        playerAnimator?.SetBool("channel", false);
        if (_hero != null) _hero.chanellOverride = false;
    }

    private static IEnumerator Bloom(Animator rose, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (EngineObject.Exists(rose)) rose.SetTrigger("trigger_bloom");
    }
}
