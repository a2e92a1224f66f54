/*
 * Plays the level's scripted beats as timed coroutines of animator triggers, object switches and
 * sounds, started from the class's level start, waypoint, tap and frame handlers. Waking the big
 * tree leads into the tile drop, while the storm and the separation sit behind flags that let them
 * begin once. The beats share the cinematic lock: TileDrop and Storm release it at their end, and
 * Separation releases one taken before it began. Missing scene objects are mostly skipped or
 * logged while the waits still run, so a beat reaches its end and the input comes back.
 */
using System.Collections;

namespace Shiftwood.Game;

public sealed partial class Level1Controller
{
    /// <summary>Ambient intensity of the storm's cold light.</summary>
    public const float StormAmbient = 0.68f;
    /// <summary>Emission rate of the drag particles while the tiles drop, per second, and the burst they start with.</summary>
    public const float DropEmission = 20f;
    public const int DropBurst = 5;

    /// <summary>
    /// Set when the first LightningLoop starts and not cleared afterwards, so a second loop can't
    /// double the thunder.
    /// </summary>
    [NonSerialized] private bool _lightningLoop;

    /// <summary>
    /// The hero drops in from the prologue's fall. The lock it takes is released by the scene (the
    /// camera's clip event or a waypoint), not here.
    /// </summary>
    private IEnumerator FallIn()
    {
        EventManager.FireCinematicStartEvent(false);
        playerAnimator?.SetTrigger("trigger_fallWeb");
        // Kept in a local so the object hidden for the fall is the same one shown again after the
        // landing.
        var shadowSprite = player?.Transform.Find(ShadowChild)?.GameObject;
        shadowSprite?.SetActive(false);
        if (player != null) player.Transform.Position -= new Vector3(0f, FallDrop, 0f);
        sparkParticles?.Stop();
        yield return new WaitForSeconds(1f);

        // Only the height is replaced: a hero who started at y 0 was lowered to -10 and now lands
        // at -0.64, with x and z as they were.
        if (player != null)
        {
            var p = player.Transform.Position;
            player.Transform.Position = new Vector3(p.X, LandingY, p.Z);
            player.agentOverride = false;
        }
        yield return new WaitForSeconds(0.2f);

        playerAnimator?.SetTrigger("trigger_fall");
        yield return new WaitForSeconds(0.5f);

        puffParticle?.SetActive(true);
        yield return new WaitForSeconds(0.2f);

        shadowSprite?.SetActive(true);
        CameraCue();
    }

    /// <summary>The hero waves, the rose opens, and she turns to it.</summary>
    private void GreetRose()
    {
        playerAnimator?.SetTrigger("trigger_wave");
        StartCoroutine(RoseClick());
        TurnTo(ruzaAnimator?.GameObject ?? GameObject.Find(RoseObject));
        // From now on a tap on "RuzaTrigger" greets the rose on the spot instead of walking to it,
        // until OnExitWaypoint clears the flag.
        ruzaEntered = true;
    }

    private IEnumerator RoseClick()
    {
        yield return new WaitForSeconds(0.2f);
        ruzaAnimator?.SetTrigger("trigger_click");
        AudioEvents.Post("WizardFlower", GameObject);
    }

    /// <summary>
    /// The caller checks treeWoken first. The lock taken here is held until TileDrop ends,
    /// tilesDelay plus 2 seconds later: 3.5 seconds for a delay of 1.5.
    /// </summary>
    private void WakeBigTree(GameObject tapped)
    {
        treeWoken = true;
        AudioEvents.Post("BigTree", GameObject);
        EventManager.FireCinematicStartEvent(true);
        CameraCue();
        playerAnimator?.SetTrigger("trigger_wave");
        if (redBird != null)
        {
            // The first perch hangs in the tree; the bird must not shake with it once it flies off.
            if (redBird.redBirdStand.Length > 0 && redBird.redBirdStand[0] is { } perch) perch.Transform.SetParent(null, true);
            redBird.RedBirdFlyStart();
        }
        bigTreeAnimator?.SetTrigger("wakeUp");
        StartCoroutine(TileDrop());
        // Hides the tapped object's first child if it has one, otherwise the object itself. The
        // coroutine runs on this controller, so hiding the tapped object doesn't stop it.
        var hide = tapped.Transform.ChildCount > 0 ? tapped.Transform.GetChild(0).GameObject : tapped;
        hide.SetActive(false);
    }

    private IEnumerator TileDrop()
    {
        if (tilesDelay > 0f) yield return new WaitForSeconds(tilesDelay);
        // The burst of 5 comes on top of 20 per second for the one second until the rate returns
        // to 0, about 25 particles in all.
        if (dragParticles != null)
        {
            dragParticles.Emission.RateOverTime = DropEmission;
            dragParticles.Emit(DropBurst);
        }
        sparkParticles?.Play();
        SlideTilesDown();
        mostObstacle?.SetActive(false);
        yield return new WaitForSeconds(1f);

        if (dragParticles != null) dragParticles.Emission.RateOverTime = 0f;
        sparkParticles?.Stop();
        CameraCue();
        yield return new WaitForSeconds(1f);

        EventManager.FireCinematicEndEvent(true);
    }

    /// <summary>The bridge tiles slide one row down through the swipe controller, led by the first of them.</summary>
    private void SlideTilesDown()
    {
        // Returning early leaves the tiles where they are, but the calling beat carries on and
        // still releases its lock.
        if (swipeTiles == null || tiles.Length == 0 || tiles[0] == null)
        {
            Log.Warning("game.levels", $"{nameof(Level1Controller)} on '{Name}': no swipe controller or tiles for the scripted slide");
            return;
        }
        int offsetY = 0;
        var boards = GameObject.Find("BoardManager")?.GetComponent<BoardManager>()?.boards;
        int board = BoardManager.BoardIndexOf(tiles[0]);
        // The offset stays 0 without a board manager or when the index is outside the array; with
        // three boards only 0 to 2 are looked up.
        if (boards != null && board >= 0 && board < boards.Length) offsetY = boards[board].startBoardOffsetY;
        // Owned by the swipe controller, like every other move, so the flags and events it keeps stay its own.
        swipeTiles.StartCoroutine(swipeTiles.MoveCubesDown(tiles, limits, tiles[0], offsetY, tilesSpeed, true, tiles[0]));
    }

    private void StartStorm()
    {
        // Both triggerStorm and the "MostSequence" waypoint lead here, and the flag is set before
        // the coroutine starts, so the second request does nothing.
        if (stormStarted) return;
        stormStarted = true;
        StartCoroutine(Storm());
    }

    /// <summary>
    /// Holds the lock for about 4.6 seconds: 1.5 before the weather changes, 0.1 to the slide, 1 to
    /// the fairy's walk and 2 more.
    /// </summary>
    private IEnumerator Storm()
    {
        EventManager.FireCinematicStartEvent(true);
        blocker?.SetActive(false);
        CameraCue();
        yield return new WaitForSeconds(1.5f);

        warmLight?.SetActive(false);
        coldLight?.SetActive(true);
        RenderSettings.AmbientIntensity = StormAmbient;
        lightLightning?.SetActive(true);
        rain?.SetActive(true);
        drops?.SetActive(true);
        gromMost?.SetActive(true);
        AudioEvents.Post("AmbientRain", GameObject);

        if (!_lightningLoop)
        {
            _lightningLoop = true;
            StartCoroutine(LightningLoop());
        }

        Strike();
        AudioEvents.Post("ThunderStrong", GameObject);
        playerAnimator?.SetTrigger("trigger_startle");
        yield return new WaitForSeconds(0.1f);

        // Runs the same slide as TileDrop on the same tiles, then switches back on the obstacle
        // that TileDrop switched off.
        SlideTilesDown();
        mostObstacle?.SetActive(true);
        yield return new WaitForSeconds(1f);

        var vilaAgent = vila?.GetComponent<NavMeshAgent>();
        // This walk leads to the next beat: entering "VilaWaypoint2" takes the lock again and
        // sends the hero to dinoWaypoint.
        if (vilaAgent != null && vilaWaypoint2 != null) vilaAgent.SetDestination(vilaWaypoint2.Transform.Position);
        else Log.Warning("game.levels", $"{nameof(Level1Controller)} on '{Name}': the fairy has no agent or no \"VilaWaypoint2\" to walk to");
        yield return new WaitForSeconds(2f);

        CameraCue();
        EventManager.FireCinematicEndEvent(true);
    }

    /// <summary>Thunder every 6 to 9 seconds for as long as the scene lives.</summary>
    private IEnumerator LightningLoop()
    {
        while (true)
        {
            // Strikes before waiting, so the first thunder comes as the loop starts and the random
            // gap applies only between strikes.
            Strike();
            AudioEvents.Post("Thunder", GameObject);
            yield return new WaitForSeconds(Random.Range(6f, 9f));
        }
    }

    private void StartSeparation()
    {
        if (separated) return;
        separated = true;
        StartCoroutine(Separation());
    }

    /// <summary>
    /// Takes no lock itself; it relies on the one taken at "VilaWaypoint2" and releases it after
    /// about 6.4 seconds.
    /// </summary>
    private IEnumerator Separation()
    {
        CameraCue();
        if (vila != null && player != null)
            StartCoroutine(HelperFunctions.LookTowards(vila.Transform, player.Transform.Position, false, TurnSpeed));
        yield return new WaitForSeconds(0.5f);

        gromKocke?.SetActive(true);
        Strike();
        AudioEvents.Post("ThunderStrong", GameObject);
        husAnimator?.SetTrigger("trigger_scared");
        TurnTo(vila);
        // Hero and fairy become children of different tiles, keeping their world positions, so a
        // tile that moves carries its passenger along.
        if (player != null && tileRupa2 != null) player.Transform.SetParent(tileRupa2.Transform, true);
        if (vila != null && tileRupa1 != null) vila.Transform.SetParent(tileRupa1.Transform, true);
        tilesRupa?.SetActive(true);
        tilesPoklopac?.SetActive(false);
        playerAnimator?.SetTrigger("trigger_startle");
        yield return new WaitForSeconds(0.4f);
        yield return new WaitForSeconds(0.5f);

        ruka?.SetActive(true);
        yield return new WaitForSeconds(4f);

        CameraCue();
        redBirdFlyController?.SetActive(true);
        yield return new WaitForSeconds(1f);

        cameraTrigger2?.SetActive(true);
        waypoint2?.SetActive(true);
        mostObstacle?.SetActive(true);
        // Detached in place before the input returns, so the hero no longer follows the tile; the
        // fairy stays attached to hers.
        player?.Transform.SetParent(null, true);
        rupaBlocker?.SetActive(true);
        rupaTrigger?.SetActive(true);
        rupaWaypoint?.SetActive(true);
        EventManager.FireCinematicEndEvent(true);
    }
}
