/*
 * Plays the chapter-6 intro as two coroutines that each run once. The level start looks up the
 * stone's and the camera's animators and hides the hero and the hologram; the first accepted tap
 * starts Opening, which shows both again inside a cinematic. EndLevel starts Ending, which hides
 * them once more and loads the next scene. Both coroutines are paced by fixed waits, so changing
 * one wait shifts every later step.
 */
using System.Collections;

namespace Shiftwood.Game;

// The chapter-6 intro: the stone opens on the player's first tap, and the scene's end closes it and flies it off.
public sealed partial class Level6_0Controller : ITapHandler
{
    public const string NextScene = "Level06_1";

    public GameObject? stecakSolid;
    public GameObject? stecakHologram;
    public GameObject? laser, cubesSolid, particlesLaser;
    /// <summary>The tile the hero stands on; it rises to y = 0 in the opening.</summary>
    public GameObject? startingTile;
    public GameObject? prism, lights, lightsCMYK;

    [NonSerialized] public bool opened;
    [NonSerialized] private Animator? _stecak;
    [NonSerialized] private Animator? _camera;
    [NonSerialized] private bool _ending;

    protected override void OnLevelStart()
    {
        _stecak = stecakSolid?.GetComponent<Animator>();
        _camera = Camera.Main?.GameObject.GetComponent<Animator>();
        StoryBeats.Hide(player?.GameObject);
        StoryBeats.Hide(stecakHologram);
    }

    public void OnTap(TapGesture gesture)
    {
        // A tap during a cinematic is dropped before opened is set, so a later tap can still start
        // the opening.
        if (opened || GameManager.CinematicRunning) return;
        opened = true;
        StartCoroutine(Opening());
    }

    private IEnumerator Opening()
    {
        StoryBeats.Trigger(_stecak, "trigger_open");
        StoryBeats.Trigger(_camera, "trigger_start");
        StoryBeats.Show(player?.GameObject);
        StoryBeats.Show(stecakHologram);
        EventManager.FireCinematicStartEvent(true);
        StoryBeats.Trigger(_stecak, "trigger_arrive");
        yield return new WaitForSeconds(3f);
        StoryBeats.Show(laser);
        StoryBeats.Show(cubesSolid);
        StoryBeats.Show(particlesLaser);
        // The rise runs beside the coroutine; the wait below equals its 1.2 s, so the cinematic
        // ends, 4.2 s after it began, as the tile arrives.
        startingTile?.Transform.MoveY(0f, 1.2f).SetEase(Ease.OutQuart);
        yield return new WaitForSeconds(1.2f);
        EventManager.FireCinematicEndEvent(true);
    }

    /// <summary>Called by the scene when its puzzle is done: the stone closes, flies off, and chapter 6 loads.</summary>
    public void EndLevel()
    {
        // Repeat calls stop here; a second Ending would replay the triggers and load the scene
        // again.
        if (_ending) return;
        _ending = true;
        StartCoroutine(Ending());
    }

    private IEnumerator Ending()
    {
        StoryBeats.Show(prism);
        StoryBeats.Hide(lights);
        StoryBeats.Show(lightsCMYK);
        yield return new WaitForSeconds(1f);
        StoryBeats.Trigger(_camera, "trigger_end");
        yield return new WaitForSeconds(1f);
        StoryBeats.Trigger(_stecak, "trigger_close");
        yield return new WaitForSeconds(1f);
        StoryBeats.Hide(stecakHologram);
        StoryBeats.Hide(player?.GameObject);
        yield return new WaitForSeconds(0.3f);
        StoryBeats.Trigger(_stecak, "trigger_takeOff");
        yield return new WaitForSeconds(2f);
        FadeOut(4f);
        // The waits add up to 6.3 s from EndLevel to the load.
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(NextScene);
    }
}
