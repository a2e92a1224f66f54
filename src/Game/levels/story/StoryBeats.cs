namespace Shiftwood.Game;

/// <summary>
/// The small verbs the story scripts are written in: show, hide, fire a trigger, face something,
/// walk somewhere. Every one of them tolerates a reference the scene left empty, so a scene that is
/// missing one prop loses that prop's beat and not the whole story; what is missing is logged.
/// </summary>
internal static class StoryBeats
{
    /// <summary>Seconds for a turn the script does not time itself.</summary>
    public const float FaceTime = 0.2f;

    public static void Show(GameObject? go) => go?.SetActive(true);

    public static void Hide(GameObject? go) => go?.SetActive(false);

    public static bool Shown(GameObject? go) => go != null && go.ActiveSelf;

    public static void Trigger(Animator? anim, string trigger) => anim?.SetTrigger(trigger);

    /// <summary>Shows the animator's object and fires its trigger (spikes rise from hidden).</summary>
    public static void ShowAndTrigger(Animator? anim, string trigger)
    {
        if (anim == null) return;
        anim.GameObject.SetActive(true);
        anim.SetTrigger(trigger);
    }

    /// <summary>Turns <paramref name="who"/> to look at <paramref name="target"/> over <paramref name="seconds"/>, with no axis held.</summary>
    public static Tween Face(Transform? who, Vector3 target, float seconds)
    {
        if (who == null) return default;
        return who.LookAt(target, seconds);
    }

    /// <summary>As <see cref="Face(Transform?, Vector3, float)"/>, at the named scene object; logs and does nothing when it is not in the scene.</summary>
    public static Tween Face(Transform? who, string targetName, float seconds)
    {
        var target = GameObject.Find(targetName);
        if (target == null)
        {
            Log.Warning("game.story", $"no \"{targetName}\" to face");
            return default;
        }
        return Face(who, target.Transform.Position, seconds);
    }

    /// <summary>Sends an agent to a scene object found by name.</summary>
    public static void Walk(NavMeshAgent? agent, string waypointName)
    {
        var target = GameObject.Find(waypointName);
        if (target == null)
        {
            Log.Warning("game.story", $"no \"{waypointName}\" to walk to");
            return;
        }
        Walk(agent, target);
    }

    public static void Walk(NavMeshAgent? agent, GameObject? target)
    {
        if (agent == null || target == null)
        {
            Log.Warning("game.story", $"walk to \"{target?.Name ?? "nothing"}\" skipped: {(agent == null ? "no agent" : "no target")}");
            return;
        }
        agent.SetDestination(target.Transform.Position);
    }

    /// <summary>Where a tap lands in the world, on the given layers.</summary>
    public static bool TapHit(Vector2 screen, int layers, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.Main;
        return cam != null && Physics.Raycast(cam.ScreenPointToRay(screen), out hit, TapOnThings.RayLength, layers);
    }
}
