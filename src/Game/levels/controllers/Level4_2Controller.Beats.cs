using System.Collections;

namespace Shiftwood.Game;

// The guard swings between two spiders, and each swing sends one spider in and brings the other out.
// The hero without her staff can only coax the first spider into dropping it; with the staff she chases
// the guard off, and then the second spider weaves the path open.
public sealed partial class Level4_2Controller : ITapHandler
{
    public const string Pauk1Name = "pauk1", Pauk2Name = "pauk2", LemeshName = "Lemesh", StaffTriggerName = "StaffTrigger";
    /// <summary>Seconds the guard's swings come sooner while the second spider is out.</summary>
    public const float DefaultSpeedUp = 3f;
    /// <summary>Seconds the second spider weaves before the web gives way.</summary>
    public const float WeaveTime = 4f;
    public const float TurnSpeed = 20f;

    /// <summary>The spiders on either side (each with its animator, tap collider and mesh below it).</summary>
    public GameObject? pauk1, pauk2;
    /// <summary>The guard; its own animator swings, <see cref="lemeshWalkAnimator"/> walks it off.</summary>
    public GameObject? lemesh;
    public Animator? lemeshWalkAnimator;
    /// <summary>The web the second spider hangs in (takes "trigger_stage04" at start).</summary>
    public Animator? mrezaAnimator;
    /// <summary>The bird that flies off at the first tap.</summary>
    public Animator? birdAnimator;
    /// <summary>Where the hero can look up at her staff in the web; destroyed once the spider drops it.</summary>
    public GameObject? staffTrigger;
    /// <summary>The web across the path, gone once the second spider has woven it aside.</summary>
    public GameObject? mrezaObstacle;
    /// <summary>The staff's blast, spawned at the hero's <c>particlesBayham</c> when she chases the guard; the hero's own when empty.</summary>
    public GameObject? particlesBayhamPrefab;
    public LayerMask mask = 8192;

    /// <summary>Seconds (scaled): from the first tap to the second spider, between the guard's swings, before the hero wakes.</summary>
    public float firstPaukTime, lemeshTime, wakeUpTime;
    /// <summary>Seconds taken off the next wait for a swing (3 while the second spider is out, 0 while the first is).</summary>
    public float lemeshSpeedUp = DefaultSpeedUp;

    /// <summary>The guard still stands between the spiders.</summary>
    [NonSerialized] public bool lemeshThere = true;
    /// <summary>Swings so far; odd ones bring the first spider out, even ones the second.</summary>
    [NonSerialized] public int swingCount;
    /// <summary>Taps on each spider since the last swing.</summary>
    [NonSerialized] public int pauk1Taps, pauk2Taps;
    [NonSerialized] public bool firstTapDone, staffDropped, pathOpened, fighting;
    [NonSerialized] private Coroutine? _guardLoop;

    protected override void OnLevelStart()
    {
        EventManager.FireCinematicEndEvent(false);
        player?.anim?.SetBool("down", true);
        StoryBeats.Trigger(mrezaAnimator, "trigger_stage04");
        lemesh?.Transform.Rotate(0f, 180f, 0f);
    }

    private static Animator? AnimOf(GameObject? go) => go?.GetComponentInChildren<Animator>(includeInactive: true);

    private static Collider? ColliderOf(GameObject? go) => go?.GetComponentInChildren<Collider>(includeInactive: true);

    private static bool InState(Animator? anim, params string[] states)
    {
        if (anim == null) return false;
        var info = anim.GetCurrentAnimatorStateInfo(0);
        foreach (var s in states)
            if (info.IsName(s)) return true;
        return false;
    }

    private static void SetCollider(GameObject? go, bool on)
    {
        var c = ColliderOf(go);
        if (c != null) c.Enabled = on;
    }

    private static void SetMesh(GameObject? go, bool on)
    {
        var r = go?.GetComponentInChildren<Renderer>(includeInactive: true);
        if (r != null) r.Enabled = on;
    }

    // ---------------- the guard's loop ----------------

    private IEnumerator GuardLoop()
    {
        if (firstPaukTime > 0f) yield return new WaitForSeconds(firstPaukTime);
        StoryBeats.Show(pauk2);
        while (true)
        {
            float wait = lemeshTime - lemeshSpeedUp;
            if (wait > 0f) yield return new WaitForSeconds(wait);
            else yield return null;
            yield return Swing(changeSpeed: true, forceOdd: false);
        }
    }

    private IEnumerator Swing(bool changeSpeed, bool forceOdd)
    {
        lemesh?.Transform.Rotate(0f, 180f, 0f);
        StoryBeats.Trigger(AnimOf(lemesh), "trigger_slice");
        AudioEvents.Post("LemeshMove", lemesh ?? GameObject);
        pauk1Taps = pauk2Taps = 0;
        swingCount++;
        if (forceOdd || swingCount % 2 == 1)
        {
            if (changeSpeed) lemeshSpeedUp = 0f;
            SetCollider(pauk1, true);
            SetCollider(pauk2, false);
            yield return new WaitForSeconds(0.5f);
            Retreat(pauk2, false);
            yield return new WaitForSeconds(2f);
            if (swingCount == 1) StoryBeats.Show(pauk1);
            else ComeOut(pauk1);
            StoryBeats.Trigger(AnimOf(lemesh), "trigger_idle");
            StoryBeats.Hide(staffTrigger);
        }
        else if (lemeshThere)
        {
            if (changeSpeed) lemeshSpeedUp = DefaultSpeedUp;
            SetCollider(pauk1, false);
            SetCollider(pauk2, true);
            yield return new WaitForSeconds(0.5f);
            Retreat(pauk1, true);
            yield return new WaitForSeconds(2f);
            ComeOut(pauk2);
            StoryBeats.Trigger(AnimOf(lemesh), "trigger_idle");
            StoryBeats.Show(staffTrigger);
        }
    }

    private void ComeOut(GameObject? pauk)
    {
        StoryBeats.Trigger(AnimOf(pauk), "trigger_start");
        AudioEvents.Post("SpiderHead", pauk ?? GameObject);
    }

    /// <summary>A spider goes back in the way its pose allows: one sitting out steps away, one peeking pulls its head in.</summary>
    private void Retreat(GameObject? pauk, bool isPauk1, bool headSound = false)
    {
        var anim = AnimOf(pauk);
        bool sitting = InState(anim, "idle", "exit", "lookReverse") || (isPauk1 && InState(anim, "staffDrop"));
        if (sitting)
        {
            StoryBeats.Trigger(anim, "trigger_hide");
            AudioEvents.Post("SpiderStepAwayRight", pauk ?? GameObject);
            if (headSound) AudioEvents.Post("SpiderHead", pauk ?? GameObject);
        }
        else if (InState(anim, "lookLoop"))
        {
            StoryBeats.Trigger(anim, "trigger_show");
            AudioEvents.Post("SpiderHead", pauk ?? GameObject);
            StartCoroutine(HideMeshLater(pauk));
        }
    }

    private static IEnumerator HideMeshLater(GameObject? pauk)
    {
        yield return new WaitForSeconds(0.5f);
        SetMesh(pauk, false);
    }

    // ---------------- taps ----------------

    public void OnTap(TapGesture gesture)
    {
        // Behind the pause menu nothing may start, the guard's loop least of all.
        if (GameManager.menuOpen) return;
        if (!firstTapDone)
        {
            firstTapDone = true;
            StoryBeats.Trigger(birdAnimator, "trigger_fly");
            _guardLoop = StartCoroutine(GuardLoop());
            AudioEvents.Post("StopMusic", GameObject);
        }
        if (!StoryBeats.TapHit(gesture.Position, mask.Value, out var hit)) return;
        var tapped = hit.Collider.GameObject;
        switch (tapped.Name)
        {
            case Pauk1Name:
                if (HeroIn("idle", "walk", "alert")) TapPauk1(tapped);
                break;
            case Pauk2Name:
                if (HeroIn("idle", "walk", "alert")) TapPauk2(tapped);
                break;
            case LemeshName:
                if (HeroIn("idle", "walk")) TapLemesh(tapped);
                break;
            case StaffTriggerName:
                player?.anim?.SetTrigger("trigger_lookUp");
                TurnTo(tapped);
                break;
        }
    }

    private bool HeroIn(params string[] states) => InState(player?.anim, states);

    private void TurnTo(GameObject target)
    {
        if (player == null) return;
        StartCoroutine(HelperFunctions.LookTowards(player.Transform, target.Transform.Position, false, TurnSpeed));
    }

    private void PeekOut(GameObject? pauk)
    {
        var anim = AnimOf(pauk);
        StoryBeats.Trigger(anim, "trigger_show");
        StoryBeats.Trigger(anim, "trigger_appear");
        AudioEvents.Post("SpiderHead", pauk ?? GameObject);
        AudioEvents.Post("SpiderStepOut", pauk ?? GameObject);
    }

    private void TapPauk1(GameObject tapped)
    {
        pauk1Taps++;
        if (pauk1Taps == 1)
        {
            player?.anim?.SetTrigger("trigger_wave");
            PeekOut(pauk1);
        }
        else if (pauk1Taps == 2 && !staffDropped)
        {
            staffDropped = true;
            player?.anim?.SetTrigger("trigger_wave");
            StoryBeats.Trigger(AnimOf(pauk1), "trigger_staff");
            AudioEvents.Post("StaffDrop", pauk1 ?? GameObject);
            // Gone for good: later swings must not show it again.
            if (staffTrigger != null) Destroy(staffTrigger);
            staffTrigger = null;
        }
        TurnTo(tapped);
    }

    private void TapPauk2(GameObject tapped)
    {
        player?.anim?.SetTrigger("trigger_wave");
        pauk2Taps++;
        if (pauk2Taps == 1) PeekOut(pauk2);
        else if (pauk2Taps == 2 && !lemeshThere && !pathOpened)
        {
            pathOpened = true;
            StoryBeats.Trigger(AnimOf(pauk2), "trigger_web");
            SetCollider(pauk2, false);
            StartCoroutine(OpenPath());
        }
        TurnTo(tapped);
    }

    private IEnumerator OpenPath()
    {
        yield return new WaitForSeconds(WeaveTime);
        StoryBeats.Hide(pauk2);
        StoryBeats.Hide(mrezaObstacle);
    }

    private void TapLemesh(GameObject tapped)
    {
        TurnTo(tapped);
        if (player == null || !lemeshThere || fighting) return;
        if (player.noStap)
        {
            player.anim?.SetTrigger("trigger_startle");
            return;
        }
        fighting = true;
        if (_guardLoop != null) StopCoroutine(_guardLoop);
        _guardLoop = null;
        StartCoroutine(ChaseGuard());
    }

    /// <summary>The hero blasts the guard with her staff, and it walks off.</summary>
    private IEnumerator ChaseGuard()
    {
        // Held, so the hero's own per-frame step does not drop the pose before the blast is over.
        player!.chanellOverride = true;
        player.anim?.SetBool("channel", true);
        yield return new WaitForSeconds(0.2f);
        var at = player.particlesBayham;
        var blast = particlesBayhamPrefab ?? player.particleBayhamPrefab;
        if (blast != null && at != null) Instantiate(blast, at.Transform.Position, at.Transform.Rotation);
        else Log.Warning("game.levels", $"{GetType().Name} on '{Name}': no staff blast {(blast == null ? "effect" : "anchor")}; the guard leaves without it");
        yield return new WaitForSeconds(1.2f);
        player.anim?.SetBool("channel", false);
        player.chanellOverride = false;
        yield return GuardLeaves();
    }

    private IEnumerator GuardLeaves()
    {
        AudioEvents.Post("PlayerFight", player?.GameObject ?? GameObject);
        SetCollider(pauk1, false);
        bool even = swingCount % 2 == 0;
        if (even) lemesh?.Transform.Rotate(0f, 180f, 0f);

        if (lemeshWalkAnimator != null) lemeshWalkAnimator.Enabled = true;
        lemeshThere = false;
        SetCollider(lemesh, false);
        StoryBeats.Trigger(lemeshWalkAnimator ?? AnimOf(lemesh), "trigger_walk");
        AudioEvents.Post("LemeshWalkAway", lemesh ?? GameObject);

        if (even)
        {
            SettlePauk2();
            yield break;
        }
        yield return new WaitForSeconds(1f);
        Retreat(pauk1, true, headSound: true);
        yield return new WaitForSeconds(3f);
        SetCollider(pauk2, true);
        SetMesh(pauk2, true);
        ComeOut(pauk2);
    }

    /// <summary>The second spider is already out when the guard goes: a spider sitting out counts as greeted, a peeking one comes out.</summary>
    private void SettlePauk2()
    {
        var anim = AnimOf(pauk2);
        if (InState(anim, "idle")) pauk2Taps = 1;
        else if (InState(anim, "look", "lookLoop", "exitReverse", "lookReverse"))
        {
            pauk2Taps = 0;
            ComeOut(pauk2);
        }
        else pauk2Taps = 0;
    }

    // ---------------- sequences the scene starts ----------------

    /// <summary>The hero wakes after <see cref="wakeUpTime"/>.</summary>
    public IEnumerator WakeUp()
    {
        if (wakeUpTime > 0f) yield return new WaitForSeconds(wakeUpTime);
        player?.anim?.SetTrigger("trigger_wakeUp");
        AudioEvents.Post("PlayerWakeUp", player?.GameObject ?? GameObject);
    }

    /// <summary>The guard's lunge: one swing that brings the first spider out, without changing the loop's pace.</summary>
    public IEnumerator LemeshNapad()
    {
        yield return new WaitForSeconds(2f);
        yield return Swing(changeSpeed: false, forceOdd: true);
    }
}
