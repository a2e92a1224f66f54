using System.Collections;

namespace Shiftwood.Game;

/// <summary>The frog's hops along a found route, the two mushrooms and the level's finale.</summary>
public sealed partial class LokvanjTraversal
{
    /// <summary>Marker height above a pad and above a mushroom.</summary>
    public const float PadArrowLift = 2.63f, GljivaArrowLift = 6f;
    /// <summary>Height the frog sits at on a pad.</summary>
    public const float PadHeight = 0.5f;

    /// <summary>Destination marker.</summary>
    public GameObject? arrow;
    /// <summary>The frog ("Frog"); its <see cref="Frog"/> holds the node it stands on.</summary>
    public GameObject? zaba;
    /// <summary>The frog's animator: trigger "trigger_jump", resting state "idle".</summary>
    public Animator? zabaAnimationController;
    public GameObject? firstGljivaTarget;
    public GameObject? lastGljivaTarget;
    /// <summary>Where a spat-out frog is put.</summary>
    public GameObject? frogSpit;
    /// <summary>The first mushroom's ring the frog rides.</summary>
    public GameObject? gljivaCircle;
    /// <summary>Keeps the frog's shadow from turning with it.</summary>
    public RotationHold? sjenaZabaStopRotation;
    /// <summary>First and last mushroom.</summary>
    public Animator? gljivaAnimator1, gljivaAnimator2;
    /// <summary>Where the frog sits on the last mushroom.</summary>
    public GameObject? gljiva2Connect;
    /// <summary>The frog has landed on the first mushroom since the last tap.</summary>
    public bool firstGljiva;
    /// <summary>The frog has reached the last mushroom: taps are over and the level ends.</summary>
    public bool lastGljiva;
    public string nextScene = "";
    /// <summary>The finale object shown when the frog arrives.</summary>
    public GameObject? timeline;
    public bool loadingLevel;

    [NonSerialized] public Frog? frogScript;
    [NonSerialized] private Coroutine? _juju;
    [NonSerialized] private bool _finaleStarted, _lastStepStarted, _mapScheduled;

    private void StartFrogPart()
    {
        zaba ??= GameObject.Find("Frog");
        frogScript = zaba?.GetComponent<Frog>();
        if (zabaAnimationController == null && frogScript != null) zabaAnimationController = frogScript.anim;
        firstGljivaTarget ??= GameObject.Find("FirstGljivaTarget");
    }

    /// <summary>
    /// Sets the frog off along <see cref="path"/> towards <see cref="targetNode"/>. A tap on the frog's own
    /// tile finds the empty route: the frog stays put, but the hop's framing still runs (the lock, the
    /// marker over her own pad and "WalkingStart"), so a tap always answers the same way.
    /// </summary>
    private void StartJuju()
    {
        _juju = StartCoroutine(JuJuFrog(path.ToArray(), targetNode));
    }

    /// <summary>Stops the frog's hops where they are (a pad that eats or sinks the frog takes over).</summary>
    public void StopJuju()
    {
        if (_juju != null) StopCoroutine(_juju);
        _juju = null;
    }

    private bool IsGljiva(Node node) => node == firstGljivaNode || node == lastNodeGljiva;

    private bool FrogIdle => zabaAnimationController == null || zabaAnimationController.GetCurrentAnimatorStateInfo(0).IsName("idle");

    /// <summary>
    /// The frog hops the route node by node under the cinematic lock, with the marker over
    /// <paramref name="target"/> (the route's last node when none is given).
    /// </summary>
    public IEnumerator JuJuFrog(Node[] route, Node? target = null)
    {
        var frog = frogScript;
        if (zaba == null || frog == null || GameManager.tilesMoving || frog.jumping || GameManager.CinematicRunning || !FrogIdle)
        {
            EndJuju(frog);
            yield break;
        }

        EventManager.FireCinematicStartEvent(false);
        target ??= route.Length > 0 ? route[route.Length - 1] : null;
        if (arrow != null && target != null)
        {
            arrow.Transform.Position = target.Transform.Position + new Vector3(0f, IsGljiva(target) ? GljivaArrowLift : PadArrowLift, 0f);
            AudioEvents.Post("WalkingStart");
            arrow.SetActive(true);
        }
        frog.jumping = true;

        var t = zaba.Transform;
        for (int i = 0; i < route.Length; i++)
        {
            var node = route[i];
            if (node == null) continue;
            var at = node.Transform.Position;
            t.LookAt(new Vector3(at.X, t.Position.Y, at.Z), 0.2f, AxisConstraint.Y);
            if (!IsGljiva(node)) AudioEvents.Post(node.Name == EvilPadName ? "LokvanjEat" : "FrogJumpLilly", zaba);
            Log.Info("NODE NAME _ " + node.Name);
            zabaAnimationController?.SetTrigger("trigger_jump");
            yield return new WaitForSeconds(0.18f);

            bool aligned = MathF.Abs(t.Position.X - at.X) <= 0.001f;
            if (!aligned)
            {
                t.SetParent(null, worldPositionStays: true);
                SetFrogConstraint(false);
            }
            while (!Arrived(node, aligned))
            {
                ApproachStep(node, aligned);
                yield return null;
            }
            if (!IsGljiva(node)) t.Position = new Vector3(at.X, PadHeight, at.Z);
        }
        EndJuju(frog);
    }

    private void EndJuju(Frog? frog)
    {
        if (frog != null) frog.jumping = false;
        _juju = null;
        EventManager.FireCinematicEndEvent(true);
    }

    /// <summary>
    /// Arrival on a node: within 0.1 in z (aligned) or in x and z. A mushroom is measured against the
    /// point the frog is eased to; the first one also counts once it holds the frog, and the last one
    /// keeps the frog until the level end takes it.
    /// </summary>
    private bool Arrived(Node node, bool aligned)
    {
        if (node == lastNodeGljiva) return false;
        if (node == firstGljivaNode && _firstGljivaHeld) return true;
        var goal = node == firstGljivaNode && firstGljivaTarget != null ? firstGljivaTarget.Transform.Position : node.Transform.Position;
        var p = zaba!.Transform.Position;
        bool zIn = MathF.Abs(p.Z - goal.Z) <= 0.1f;
        return aligned ? zIn : zIn && MathF.Abs(p.X - goal.X) <= 0.1f;
    }

    /// <summary>Clamped fraction of the remaining way for one frame at easing factor <paramref name="k"/>.</summary>
    private static float Ease(float k) => Mathf.Clamp01(Time.DeltaTime * k * 60f);

    private static float Towards(float from, float to, float k) => from + (to - from) * Ease(k);

    [NonSerialized] private bool _firstGljivaHeld;

    private void ApproachStep(Node node, bool aligned)
    {
        var t = zaba!.Transform;
        var p = t.Position;
        var n = node.Transform.Position;
        if (node == firstGljivaNode)
        {
            var g = firstGljivaTarget != null ? firstGljivaTarget.Transform.Position : n;
            t.Position = new Vector3(Towards(p.X, g.X, 0.25f), Towards(p.Y, g.Y, 0.25f), Towards(p.Z, g.Z, 0.13f));
            if (!firstGljiva)
            {
                firstGljiva = true;
                _firstGljivaHeld = false;
                EventManager.FireCinematicStartEvent(false);
                StartCoroutine(FirstGljivaSequence());
            }
        }
        else if (node == lastNodeGljiva)
        {
            var g = lastGljivaTarget != null ? lastGljivaTarget.Transform.Position : n;
            t.Position = new Vector3(Towards(p.X, g.X, 0.2f), Towards(p.Y, g.Y, 0.15f), Towards(p.Z, g.Z, 0.2f));
            if (!lastGljiva)
            {
                if (!_finaleStarted)
                {
                    _finaleStarted = true;
                    SceneFinale(aligned);
                }
                if (!_lastStepStarted)
                {
                    _lastStepStarted = true;
                    StartCoroutine(LastGljivaAfter(0.2f));
                }
            }
        }
        else
        {
            t.Position = new Vector3(Towards(p.X, n.X, 0.13f), Towards(p.Y, n.Y + PadHeight, 0.15f), Towards(p.Z, n.Z, 0.13f));
        }
    }

    private void SetFrogConstraint(bool on)
    {
        var c = zaba?.GetComponent<ParentConstraint>();
        if (c == null) return;
        // Taking the current pose as the offset keeps the frog from jumping when the ring takes it.
        if (on && c.Source != null) c.CaptureOffsets();
        c.ConstraintActive = on;
    }

    private IEnumerator FirstGljivaSequence()
    {
        yield return new WaitForSeconds(0.3f);
        gljivaAnimator1?.SetTrigger("trigger_spit");
        SetFrogConstraint(true);
        _firstGljivaHeld = true;
        yield return new WaitForSeconds(0.2f);
        firstGljiva = true;
        EventManager.FireCinematicEndEvent(false);
    }

    private void SceneFinale(bool aligned)
    {
        switch (SceneManager.GetActiveScene().Name)
        {
            case "Level07_4":
                if (timeline != null && !timeline.ActiveSelf)
                    AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_through_the_swamp, false, 0);
                timeline?.SetActive(true);
                AudioEvents.Post("EndCinematic");
                EventManager.FireCinematicStartEvent(false);
                if (!_mapScheduled)
                {
                    _mapScheduled = true;
                    StartCoroutine(LoadMapAfter(14.66f));
                }
                break;
            case "Level07_1":
                if (loadingLevel) break;
                timeline?.SetActive(true);
                EventManager.FireCinematicStartEvent(false);
                loadingLevel = true;
                LoadLevel("Level07_2", 5f);
                break;
            case "Level07_3":
                if (loadingLevel) break;
                timeline?.SetActive(true);
                EventManager.FireCinematicStartEvent(false);
                loadingLevel = true;
                LoadLevel("Level_map", 2f);
                if (aligned) Camera.Main?.GameObject.GetComponent<Animator>()?.SetTrigger("triggerCam");
                break;
        }
    }

    private IEnumerator LoadMapAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        LoadMap();
    }

    private IEnumerator LastGljivaAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (lastGljiva) yield break;
        lastGljiva = true;
        if (zaba != null && gljiva2Connect != null) zaba.Transform.SetParent(gljiva2Connect.Transform, worldPositionStays: true);
        gljivaAnimator2?.SetTrigger("trigger_idle");
        StartCoroutine(LevelEnd());
    }

    /// <summary>The frog leaves the last mushroom over the exit points; outside the three finale scenes the next scene loads.</summary>
    private IEnumerator LevelEnd()
    {
        var frog = zaba;
        if (frog == null) yield break;
        var hold = frog.GetComponent<RotationHold>();
        if (hold != null) hold.Enabled = true;
        StopJuju();
        var col = frog.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        yield return new WaitForSeconds(0.4f);

        frog.Transform.SetParent(null, worldPositionStays: true);
        SetFrogConstraint(false);
        var exit1 = GameObject.Find("Exit1Target");
        zabaAnimationController?.SetTrigger("trigger_jump");
        yield return new WaitForSeconds(0.12f);

        string scene = SceneManager.GetActiveScene().Name;
        if (exit1 == null) Log.Warning("game.routes", "no \"Exit1Target\" in the scene; the frog stays on the mushroom");
        else if (scene == "Level07_3") frog.Transform.Move(exit1.Transform.Position, 0.3f).SetUpdate(TweenUpdate.Late);
        else
        {
            var hop = HopTo(frog.Transform, exit1.Transform);
            while (hop.MoveNext()) yield return hop.Current;
        }

        if (scene is "Level07_4" or "Level07_1" or "Level07_3") yield break;

        var exit2 = GameObject.Find("Exit2Target");
        zabaAnimationController?.SetTrigger("trigger_jump");
        yield return new WaitForSeconds(0.12f);
        if (string.IsNullOrEmpty(nextScene)) Log.Warning("game.routes", $"LokvanjTraversal on '{Name}' has no next scene; the level stays");
        else if (FindFade() is { } fade) fade.StartCoroutine(fade.FadeOutAndLoadSceneByName(2f, 0f, 0f, nextScene));
        else SceneManager.LoadScene(nextScene);
        LevelUnlock.UnlockStep(levelToUnlock);
        if (exit2 != null)
        {
            var hop = HopTo(frog.Transform, exit2.Transform);
            while (hop.MoveNext()) yield return hop.Current;
        }
    }

    /// <summary>Eases x and z towards <paramref name="exit"/> by the clamped fraction frame time × 7.5 until x is within 0.1.</summary>
    private static IEnumerator HopTo(Transform frog, Transform exit)
    {
        while (MathF.Abs(frog.Position.X - exit.Position.X) > 0.1f)
        {
            float k = Mathf.Clamp01(Time.DeltaTime * 7.5f);
            var p = frog.Position;
            var e = exit.Position;
            frog.Position = new Vector3(p.X + (e.X - p.X) * k, p.Y, p.Z + (e.Z - p.Z) * k);
            Log.Info("MOVE");
            yield return null;
        }
    }
}
