using System.Collections;

namespace Shiftwood.Game;

public sealed partial class Train
{
    /// <summary>(Re)starts the stage-test loop: at start and after each portal.</summary>
    public void StartStageTest()
    {
        if (_stageTest is { IsRunning: true }) StopCoroutine(_stageTest);
        _stageTest = StartCoroutine(CheckEnd());
    }

    /// <summary>
    /// The stage-test loop: every 0.05 s, while no drag holds the board, the agent is on and no tiles
    /// move, it tests the stages. A solved stage ends the loop; its drive runs on its own, and the
    /// portal at the end of it starts the loop again.
    /// </summary>
    public IEnumerator CheckEnd()
    {
        while (true)
        {
            yield return _testWait;
            if (!DragTiles.stopedDrag || GameManager.tilesMoving) continue;
            if (agent == null || !agent.IsActiveAndEnabled) continue;
            if (FirstSolvedTarget(0) < 0) continue;
            _stageTest = null;
            _stageDrive = StartCoroutine(CheckFinalTarget());
            yield break;
        }
    }

    /// <summary>
    /// The stage test over <see cref="targetsToGo"/> in order. A target whose walk and whose stage's
    /// portal walks are all complete solves the stage: its mark and ramp (for puzzle stages), the
    /// cinematic, and the drive to that target; then the next targets are tried with the next stage.
    /// </summary>
    public IEnumerator CheckFinalTarget()
    {
        for (int i = 0; i < targetsToGo.Count; i++)
        {
            if (!StageSolved(i)) continue;
            var target = targetsToGo[i];
            int k = teleportCount;
            int mark = numberOfNonPuzzleTeleports + k - 1;
            bool puzzleStage = numberOfNonPuzzleTeleports + k >= 1 && rampaAnimators.Count > 0;
            if (puzzleStage)
            {
                AudioEvents.Post("PuzzleSolved", GameObject);
                if (mark >= 0 && mark < particlesSolved.Count) Show(particlesSolved[mark]);
            }
            // Past the last portal the train only drives to its target: it keeps the destination it has.
            if (k < teleportDestinations.Count) currentDestination = teleportDestinations[k];
            teleportCount = k + 1;
            if (_stageTest is { IsRunning: true }) StopCoroutine(_stageTest);
            _stageTest = null;
            EventManager.FireCinematicStartEvent(false);
            yield return new WaitForSeconds(0.8f);
            if (puzzleStage && mark >= 0 && mark < rampaAnimators.Count && rampaAnimators[mark] != null)
            {
                AudioEvents.Post("RampaUp", GameObject);
                rampaAnimators[mark].SetTrigger("trigger_open");
            }
            yield return new WaitForSeconds(0.5f);
            if (target != null && agent != null && agent.IsActiveAndEnabled) agent.SetDestination(target.Position);
            yield return null;
        }
        _stageDrive = null;
    }

    /// <summary>
    /// The stage test would solve a stage now: the track as it lies joins the train to one of its
    /// targets and the current stage's portal walks are complete. The level tools ask it of a
    /// started train without moving it.
    /// </summary>
    public bool StageReady() => agent != null && agent.IsActiveAndEnabled && FirstSolvedTarget(0) >= 0;

    /// <summary>Index of the first target whose stage is solved now, from <paramref name="from"/>; −1 for none.</summary>
    private int FirstSolvedTarget(int from)
    {
        for (int i = from; i < targetsToGo.Count; i++)
            if (StageSolved(i)) return i;
        return -1;
    }

    /// <summary>
    /// The track joins the train to target <paramref name="i"/>, and the current stage's portal walk
    /// (entrance to destination, or through the second portal when the stage has one) is complete.
    /// </summary>
    private bool StageSolved(int i)
    {
        var target = targetsToGo[i];
        if (target == null || agent == null || path == null) return false;
        if (!agent.CalculatePath(target.Position, path) || path.Status != NavMeshPathStatus.Complete) return false;

        int k = teleportCount;
        if (k >= teleportTargets.Count) return true;
        if (k >= teleportDestinations.Count || teleportTargets[k] == null || teleportDestinations[k] == null) return false;
        if (teleport2Start.Count == 0)
            return Complete(teleportTargets[k].Position, teleportDestinations[k].Position);
        // A stage with a second portal needs both its halves; one without its entries cannot be solved.
        if (k >= teleport2Start.Count || k >= teleport2End.Count || teleport2Start[k] == null || teleport2End[k] == null) return false;
        return Complete(teleportTargets[k].Position, teleport2Start[k].Position)
            && Complete(teleport2End[k].Position, teleportDestinations[k].Position);
    }

    private bool Complete(Vector3 from, Vector3 to)
    {
        var p = _portalPath ??= new NavMeshPath();
        int type = agent?.AgentTypeId ?? 0;
        int areas = agent?.AreaMask ?? NavMesh.AllAreas;
        return NavMesh.CalculatePath(from, to, areas, type, p) && p.Status == NavMeshPathStatus.Complete;
    }
}
