using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The robot chapter's shared opening from stage 2 on: the platform slides in with the robot and
/// the board, the cart pulls up, the fountain turns, the lift flips, and the robot wakes. The robot
/// itself is reached only through its scene object: its animator, its agent, and the message
/// <see cref="TurnOnEyesMessage"/>, which its own component answers by lighting its eyes.
/// </summary>
internal static class RobotArrival
{
    public const string RobotName = "Robot";
    public const string TurnOnEyesMessage = "TurnOnEyes";
    /// <summary>How far the platform starts out of place, world units.</summary>
    public const float SlideOffset = -9.5f;

    public sealed class Parts
    {
        public GameObject? slidingParts, robot, strujaStart;
        public Animator? cartAnimator, sebiljAnimator, liftAnimator;
        /// <summary>The platform slides along x (stages 2 and 4) or along z (3 and 5).</summary>
        public bool alongX;
    }

    /// <summary>What every arrival stage finds at start; the robot falls back to the scene object "Robot".</summary>
    public static void Prepare(LevelController owner, Parts parts)
    {
        EventManager.FireCinematicEndEvent(false);
        parts.robot ??= GameObject.Find(RobotName);
        parts.liftAnimator ??= GameObject.Find("lift")?.GetComponent<Animator>();
        if (parts.robot == null) Log.Warning("game.levels", $"{owner.GetType().Name}: no \"{RobotName}\" in the scene; the arrival runs without it");
    }

    public static IEnumerator Run(Parts parts)
    {
        EventManager.FireCinematicStartEvent(false);
        yield return null;
        var sliding = parts.slidingParts?.Transform;
        if (sliding != null)
        {
            var p = sliding.LocalPosition;
            sliding.LocalPosition = parts.alongX ? p with { X = p.X + SlideOffset } : p with { Z = p.Z + SlideOffset };
        }
        yield return new WaitForSeconds(1f);
        if (sliding != null)
        {
            var back = parts.alongX ? sliding.LocalMoveX(0f, 1f) : sliding.LocalMoveZ(0f, 1f);
            back.SetEase(Ease.InCubic).SetDelay(0.3f);
        }
        yield return new WaitForSeconds(1.2f);
        StoryBeats.Trigger(parts.cartAnimator, "trigger_pullUp");
        yield return new WaitForSeconds(0.5f);
        StoryBeats.Trigger(parts.sebiljAnimator, "trigger_rotate");
        yield return new WaitForSeconds(1.8f);
        if (parts.liftAnimator != null)
        {
            parts.liftAnimator.SetTrigger("trigger_flip");
            yield return new WaitForSeconds(1f);
        }
        WakeRobot(parts);
        var board = GameObject.Find("BoardManager");
        board?.Transform.SetParent(null, worldPositionStays: true);
        EventManager.FireCinematicEndEvent(false);
    }

    private static void WakeRobot(Parts parts)
    {
        StoryBeats.Show(parts.strujaStart);
        var robot = parts.robot;
        if (robot == null) return;
        if (parts.slidingParts != null) robot.Transform.SetParent(parts.slidingParts.Transform, worldPositionStays: true);
        StoryBeats.Trigger(robot.GetComponentInChildren<Animator>(), "trigger_wakeUp");
        robot.SendMessage(TurnOnEyesMessage);
        var agent = robot.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = true;
    }
}
