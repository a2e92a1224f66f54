using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The prologue above the clouds. It sets "currentLevel" to 0 and writes no resume scene. The
/// input comes free after a short opening; the player walks the hero to "EndWaypoint" and taps
/// "EndLevel" (in either order), and the ending drops the clouds, shows the title, fades out and
/// loads the first level.
/// </summary>
public sealed class Level0Controller : LevelController, ITapHandler
{
    public const string CloudsObject = "Clouds";
    public const string EndLevelObject = "EndLevel";
    public const string EndWaypointName = "EndWaypoint";
    public const string FirstLevelScene = "Level01_1";
    public const float RayLength = 1000f;
    /// <summary>Seconds the opening holds the input, and the wait after it before the tutorial hint shows.</summary>
    public const float OpeningHold = 3f, HintDelay = 1.5f;
    /// <summary>How far the princess hovers up and back, units, and one way's time, seconds.</summary>
    public const float HoverHeight = 4f, HoverTime = 3f;
    /// <summary>Where the clouds sink to in the ending (world y).</summary>
    public const float CloudsDownY = -20f;

    public GameObject? cloudsParent;
    [NonSerialized] public List<Transform> clouds = new();
    /// <summary>The hero's animator; the one on "Player/Dino" when the scene leaves it empty.</summary>
    public Animator? playerAnimator;
    /// <summary>The hero's shadow sprite; the hero's own when the scene leaves it empty.</summary>
    public SpriteRenderer? shadow;
    /// <summary>The scene's fade; the one on "FadeCanvas" when the scene leaves it empty.</summary>
    public Fade? fade;
    public Graphic? title;
    public GameObject? endWaypoint;
    public GameObject? princeza;
    public ParticleSystem? princeza1, princeza2;
    public GameObject? fadeParticles;
    public GameObject? tutorialParticle;
    public LayerMask mask = 8192;

    /// <summary>The hero stands in "EndWaypoint".</summary>
    [NonSerialized] public bool playerReady;
    /// <summary>"EndLevel" was tapped; the ending waits for the hero at "EndWaypoint".</summary>
    [NonSerialized] public bool clicked;
    /// <summary>The player has walked once; the tutorial hint is no longer needed.</summary>
    [NonSerialized] public bool walked;
    /// <summary>The ending has begun; it runs once, whatever else the player does.</summary>
    [NonSerialized] public bool ending;

    public override LevelRegistration Registration => LevelRegistration.SetTo(0);

    protected override LevelEvents Events => LevelEvents.EnteredWaypoint | LevelEvents.ExitWaypoint;

    protected override void OnLevelStart()
    {
        cloudsParent ??= GameObject.Find(CloudsObject);
        clouds.Clear();
        if (cloudsParent != null)
            for (int i = 0; i < cloudsParent.Transform.ChildCount; i++) clouds.Add(cloudsParent.Transform.GetChild(i));
        playerAnimator ??= player?.anim ?? player?.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        shadow ??= player?.shadowSprite;
        fade ??= GameObject.Find(FadeCanvasName)?.GetComponent<Fade>();

        if (princeza != null)
        {
            var t = princeza.Transform;
            t.MoveY(t.Position.Y + HoverHeight, HoverTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        EventManager.FireCinematicStartEvent(true);
        StartCoroutine(Opening());
    }

    protected override void OnDestroy()
    {
        // The hover loops for ever; it must not outlive the princess's scene.
        if (princeza != null && princeza.IsAlive) princeza.Transform.KillTweens();
        base.OnDestroy();
    }

    private IEnumerator Opening()
    {
        yield return new WaitForSeconds(OpeningHold);
        EventManager.FireCinematicEndEvent(true);
        yield return new WaitForSeconds(HintDelay);
        if (!walked) tutorialParticle?.SetActive(true);
    }

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.menuOpen || GameManager.CinematicRunning) return;
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, mask)) return;
        switch (hit.Collider.GameObject.Name)
        {
            case EndLevelObject:
                clicked = true;
                EventManager.FireCinematicStartEvent(false);
                if (playerReady) StartEnding();
                else if (player != null && endWaypoint != null) player.GoToWaypoint(endWaypoint.Transform.Position, 0f, true, false);
                else
                {
                    // Without a way to walk there the player would be locked out for good.
                    Log.Warning("game.levels", $"{nameof(Level0Controller)} on '{Name}': no hero or end waypoint to walk to; the ending starts here");
                    StartEnding();
                }
                break;
            case "navmeshBig":
            case "navmeshTight":
                Log.Info("KLIK");
                walked = true;
                tutorialParticle?.SetActive(false);
                break;
        }
    }

    public override void OnEnterWaypoint(string waypointName, Collider entered)
    {
        base.OnEnterWaypoint(waypointName, entered);
        if (waypointName != EndWaypointName) return;
        playerReady = true;
        if (clicked) StartEnding();
    }

    public override void OnExitWaypoint(string waypointName)
    {
        if (waypointName == EndWaypointName) playerReady = false;
    }

    private void StartEnding()
    {
        if (ending) return;
        ending = true;
        StartCoroutine(Ending());
    }

    private IEnumerator Ending()
    {
        playerAnimator?.SetTrigger("trigger_lookUp");
        princeza1?.Stop();
        princeza2?.Stop();
        yield return new WaitForSeconds(0.7f);

        foreach (var cloud in clouds)
            if (cloud.GameObject.IsAlive) cloud.MoveY(CloudsDownY, 1f).SetDelay(Random.Range(0f, 0.3f));
        shadow?.TweenAlpha(0f, 0.5f);
        yield return new WaitForSeconds(0.1f);

        playerAnimator?.SetTrigger("trigger_fallWeb");
        title?.TweenAlpha(1f, 2f).SetDelay(2f).SetEase(Ease.InSine);
        yield return new WaitForSeconds(2f);

        fadeParticles?.SetActive(true);
        yield return new WaitForSeconds(4f);

        if (fade != null)
        {
            fade.stopFade = true;
            fade.fadeInTween.Kill();
            fade.FadeOut(3f, fade.fadeOutColor);
        }
        else Log.Warning("game.levels", $"{nameof(Level0Controller)} on '{Name}' has no fade; the prologue cuts to the first level");
        yield return new WaitForSeconds(4f);

        PlayerPrefs.SetInt(PrefKeys.FirstTime, 1);
        SceneManager.LoadScene(FirstLevelScene);
        EventManager.FireCinematicEndEvent(false);
    }
}
