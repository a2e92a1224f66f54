using System.Collections;

namespace Shiftwood.Game;

public sealed partial class Robot
{
    public const string RotateNegVolume = "RotateNeg";
    public const string RotatePosVolume = "RotatePos";
    public const string TargetMachineVolume = "RobotTargetMachine";
    public const string LevelEndVolume = "RobotLevelEnd";
    public const string PlaneDropletsColliderName = "PlaneDropletsCollider";
    /// <summary>Seconds of one machine step driven by the robot's clips.</summary>
    public const float MachineStep = 0.233f;
    /// <summary>How far one wheel clip moves the platform, world units.</summary>
    public const float PlatformStep = -3.33f;

    [NonSerialized] private bool _ending;
    [NonSerialized] private Tween _turn;
    [NonSerialized] private Tween _platformStep;
    [NonSerialized] private float _platformGoal;
    [NonSerialized] private Tween _gearStep;

    /// <summary>The end sequence has begun (it begins once).</summary>
    public bool Ending => _ending;

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Name)
        {
            case RotateNegVolume:
                Turn(-90f, 0.3f, null);
                break;
            case RotatePosVolume:
                Turn(90f, 0.6f, Ease.InOutSine);
                break;
            case TargetMachineVolume:
                robotAnimator?.SetTrigger("trigger_valve2");
                Hide(steelMachineCollider);
                Show(cameraTrigger);
                Show(waypointTrigger);
                if (slidingParts != null)
                    slidingParts.Transform.MoveX(-10f, 1f).SetDelay(2f).SetEase(Ease.InCubic);
                break;
            case LevelEndVolume:
                robotAnimator?.SetTrigger("trigger_valve");
                if (slidingParts == null || _ending) break;
                // The end volume may be touched again while the platform carries the robot: the level ends once.
                _ending = true;
                if (agent != null) agent.Enabled = false;
                StartCoroutine(EndSequence());
                break;
        }
    }

    /// <summary>
    /// Turns about y from the rotation it has now, in the late update so the agent's own steering does not
    /// undo it. A second volume reached mid-turn first finishes the turn under way, so no quarter is lost.
    /// </summary>
    private void Turn(float degrees, float seconds, Ease? ease)
    {
        if (_turn.IsActive) _turn.Complete();
        var e = Transform.EulerAngles;
        var t = Transform.RotateTo(new Vector3(e.X, e.Y + degrees, e.Z), seconds).SetUpdate(TweenUpdate.Late);
        // Without a curve of its own, the turn keeps the tween library's default one.
        if (ease is { } curve) t.SetEase(curve);
        _turn = t;
    }

    // ---------------- clip events ----------------

    /// <summary>Clip event: the robot turns the iron machine (pipes down, gear on) and the droplets' collider moves under the spout.</summary>
    public void RobotRotateMachina()
    {
        if (pticaTrigger != null)
        {
            pticaTrigger.SetActive(true);
            Show(camTrigger);
        }
        ironMachinePipes?.Transform.RotateBy(Vec.Forward, -30f, MachineStep).SetEase(Ease.InCubic);
        ironMachineZupcanik?.Transform.RotateBy(Vec.Forward, 30f, MachineStep).SetEase(Ease.InCubic).SetUpdate(TweenUpdate.Late);
        var droplets = GameObject.Find(PlaneDropletsColliderName);
        if (droplets != null) droplets.Transform.LocalPosition = new Vector3(0f, 0f, 0.95f);
    }

    /// <summary>
    /// Clip event: one turn of the wheel moves the platform a step and turns the end gear. A clip that comes
    /// while the last step still runs adds its step to where that one was going, so quick clips add up.
    /// </summary>
    public void RobotRotateWheel()
    {
        Hide(startMunje);
        if (slidingParts != null)
        {
            var t = slidingParts.Transform;
            float from = _platformStep.IsActive ? _platformGoal : (slidingDirectionRight ? t.Position.X : t.Position.Z);
            _platformStep.Kill();
            _platformGoal = from + PlatformStep;
            _platformStep = (slidingDirectionRight ? t.MoveX(_platformGoal, MachineStep) : t.MoveZ(_platformGoal, MachineStep))
                .SetEase(Ease.InCubic).SetUpdate(TweenUpdate.Late);
        }
        if (endMachineRobotZupcanik != null)
        {
            // A turn still under way is finished first: two turns from the same start would lose one.
            if (_gearStep.IsActive) _gearStep.Complete();
            _gearStep = endMachineRobotZupcanik.Transform.RotateBy(Vec.Forward, -30f, MachineStep).SetEase(Ease.InCubic).SetUpdate(TweenUpdate.Late);
        }
    }

    public void MachineSound() => AudioEvents.Post("RobotSolveCin", GameObject);

    public void IdleSound() => AudioEvents.Post("RobotFallApartIdle", GameObject);

    public void SolveSound() => AudioEvents.Post("PuzzleEndRobotTurning", GameObject);

    // ---------------- the end ----------------

    /// <summary>
    /// The platform carries the robot and the board away; the camera and the cart (or, with the conveyor
    /// intro, the conveyor and the hero's cart) play their ends; the next map level is unlocked and the
    /// fade loads the world map.
    /// </summary>
    private IEnumerator EndSequence()
    {
        var platform = slidingParts!.Transform;
        Transform.SetParent(platform, true);
        GameObject.Find("BoardManager")?.Transform.SetParent(platform, true);

        if (timeline && !intro)
        {
            LoadMap(20f);
            CommitUnlock();
            yield break;
        }

        if (!intro)
        {
            yield return new WaitForSeconds(4f);
            camAnimator?.SetTrigger("trigger_end");
            yield return new WaitForSeconds(2f);
            cartAnimator?.SetTrigger("trigger_end");
        }
        else
        {
            yield return new WaitForSeconds(6f);
            robotAnimator?.SetTrigger("trigger_lookUp");
            conveyorContainer?.Transform.MoveX(-26.4f, 2f).SetRelative().SetEase(Ease.InOutQuad);
            yield return new WaitForSeconds(0.5f);
            camAnimator?.SetTrigger("trigger_end");
            yield return new WaitForSeconds(1.5f);
            TakeOccupiedCarts();
            if (cartPullUp != null)
            {
                cartPullUp.SetActive(true);
                cartPullUp.GetComponent<Animator>()?.SetTrigger("trigger_up");
            }
            yield return new WaitForSeconds(1f);
        }

        CommitUnlock();
        LoadMap(2.1f);
    }

    private void CommitUnlock() => LevelUnlock.UnlockStep(levelToUnlock, SceneManager.GetActiveScene().Name);

    /// <summary>The fade to the world map at speed 4 after <paramref name="startDelay"/> s; a scene without the fade still leaves, after the same wait.</summary>
    private void LoadMap(float startDelay)
    {
        if (fadeScript != null)
        {
            fadeScript.FadeOutAndLoadSceneName(LevelController.WorldMapScene, 4f, startDelay, 0f);
            return;
        }
        Log.Warning("game.robot", $"Robot on '{Name}' found no fade on \"{LevelController.FadeCanvasName}\"; the level ends without it");
        StartCoroutine(LoadMapAfter(startDelay));
    }

    private static IEnumerator LoadMapAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneManager.LoadScene(LevelController.WorldMapScene);
    }

    /// <summary>The carts of "Carts" with the hero in them ride on with <see cref="parentKolica"/>.</summary>
    private void TakeOccupiedCarts()
    {
        var carts = GameObject.Find("Carts");
        if (carts == null || parentKolica == null) return;
        var t = carts.Transform;
        // Walk backwards: re-parenting takes the child out of this list.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var cart = t.GetChild(i);
            if (HasHeroIn(cart.GameObject)) cart.SetParent(parentKolica.Transform, true);
        }
    }

    /// <summary>Whether the cart holds the hero (its own <see cref="Kolica.playerIn"/>); a child without a cart holds no one.</summary>
    private static bool HasHeroIn(GameObject cart) => cart.GetComponent<Kolica>() is { playerIn: true };
}
