using System.Collections;

namespace Shiftwood.Game;

public sealed partial class Robot
{
    public const string Level55Scene = "Level05_5";
    /// <summary>Seconds (scaled) between two end checks.</summary>
    public const float EndCheckInterval = 0.3f;
    /// <summary>Seconds from the wake-up to the drive to the final target, while the wake-up clip plays.</summary>
    public const float WakeUpDrive = 2.4f;

    [NonSerialized] private readonly WaitForSeconds _endCheckWait = new(EndCheckInterval);
    [NonSerialized] private bool _woken;

    /// <summary>The final path has opened and the robot has woken at least once.</summary>
    public bool Woken => _woken;

    /// <summary>
    /// Now and then, an unpowered, living robot standing in "idle" fidgets ("trigger_idle2"), never during a
    /// cinematic. A robot that dies stops fidgeting for good.
    /// </summary>
    private IEnumerator IdleLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(idle2Time, idle2Time + 10f));
            if (!robotStart && !GameManager.CinematicRunning && !dead && robotAnimator != null
                && robotAnimator.GetCurrentAnimatorStateInfo(0).IsName("idle"))
                robotAnimator.SetTrigger("trigger_idle2");
            if (dead) yield break;
        }
    }

    /// <summary>
    /// Every 0.3 s for the robot's whole life, with the robot powered and alive, no cinematic, no drag
    /// holding the board, its agent on and the tiles at rest: is there a complete path to the final
    /// target? Each time there is, the robot wakes and drives there. The wake-up's own cinematic holds
    /// the check until something lifts it (and the end volume of a level with a sliding platform
    /// switches the agent off), so a later wake is rare; the engineer achievement comes with the first.
    /// </summary>
    private IEnumerator EndCheck()
    {
        while (true)
        {
            yield return _endCheckWait;
            if (!robotStart || dead || GameManager.CinematicRunning || !DragTiles.stopedDrag || !AgentReady || GameManager.tilesMoving) continue;
            if (finalTarget == null || path == null) continue;
            Log.Info("CHECK END");
            agent!.CalculatePath(finalTarget.Transform.Position, path);
            Log.Info(path.Status.ToString());
            if (path.Status != NavMeshPathStatus.Complete) continue;
            bool first = !_woken;
            _woken = true;
            var wake = WakeUp(first);
            while (wake.MoveNext()) yield return wake.Current;
        }
    }

    /// <summary>
    /// The final path is open: the solved feedback, the lights of the board, the wake-up, and the drive.
    /// Only the <paramref name="first"/> wake reports the achievement, so it is granted once.
    /// </summary>
    private IEnumerator WakeUp(bool first)
    {
        Show(puzzleSolvedGlow);
        AudioEvents.Post("PuzzleSolved", GameObject);
        EventManager.FireCinematicStartEvent(false);
        if (first && SceneManager.GetActiveScene().Name == Level55Scene)
            AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_novice_engineer, false, 0);
        LightBoard();
        Show(startMunje);
        Show(endMunje);
        robotAnimator?.SetTrigger("trigger_wakeUp");
        AudioEvents.Post("RobotWakeUp", GameObject);
        yield return new WaitForSeconds(WakeUpDrive);
        if (finalTarget == null) yield break;
        targetToGo = finalTarget.Transform;
        if (AgentReady) agent!.SetDestination(targetToGo.Position);
    }

    /// <summary>Each tile of the first board whose first child carries more than one child shows that child's second child (its solved light).</summary>
    private static void LightBoard()
    {
        var board = GameObject.Find("Tiles01");
        if (board == null) return;
        var tiles = board.Transform;
        for (int i = 0; i < tiles.ChildCount; i++)
        {
            var tile = tiles.GetChild(i);
            if (tile.ChildCount == 0) continue;
            var first = tile.GetChild(0);
            if (first.ChildCount > 1) first.GetChild(1).GameObject.SetActive(true);
        }
    }
}
