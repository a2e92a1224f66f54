using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Turns one tap into a walk of the hero: a ray from the main camera picks a tile, a walk surface,
/// the lying staff, a blossoming tree or the flying creature, and the hero's agent gets the
/// destination when a complete path leads there. It also wakes a sleeping hero, pulses a tile she
/// cannot reach, and runs the walk to the lying staff and its pick-up.
/// </summary>
public sealed class MoveToTap : Behaviour, ITapHandler
{
    public const float RayLength = 1000f;
    public const float MarkerLift = 0.53f, BridgeMarkerLift = 2.63f;
    /// <summary>Units (across the ground) from the lying staff within which a hero whose walk ended picks it up.</summary>
    public const float StaffReach = 1f;
    /// <summary>Seconds (scaled) the walk to the lying staff may last before she gives up on it.</summary>
    public const float StaffWalkLimit = 20f;

    [NonSerialized] public Player? player;
    [NonSerialized] public NavMeshAgent? agent;
    [NonSerialized] public Animator? playerAnimator;
    public Animator? staffAnimator;
    public GameObject? arrow;
    [NonSerialized] public GameObject? coll;
    public bool tileScaling;
    public LayerMask mask = 8192;
    [NonSerialized] public List<GuidePath> navPaths = new();
    public bool automaticStaff;

    [NonSerialized] private NavMeshPath? _path;

    protected override void Start()
    {
        var hero = GameObject.Find("Player");
        player = hero?.GetComponent<Player>();
        agent = hero?.GetComponent<NavMeshAgent>();
        playerAnimator = hero?.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        coll = GameObject.Find("navmeshTight");
        navPaths = new List<GuidePath>();
        var guides = GameObject.Find("NavmeshPath");
        if (guides != null) guides.GetComponentsInChildren(navPaths, includeInactive: true);
    }

    private bool HeroIn(string state) => playerAnimator != null && playerAnimator.GetCurrentAnimatorStateInfo(0).IsName(state);

    public void OnTap(TapGesture gesture)
    {
        // 1. No hero, or a menu over the game.
        if (player == null || !player.GameObject.ActiveInHierarchy || GameManager.menuOpen) return;

        // 2. A tap wakes a sleeping hero, even during a cinematic, and never walks.
        if (HeroIn("down"))
        {
            string scene = SceneManager.GetActiveScene().Name;
            if (scene != "Level04_4" && scene != "Level04_5")
            {
                playerAnimator!.SetTrigger("trigger_wakeUp");
            }
            else if (automaticStaff && !GameManager.CinematicRunning && GameObject.Find("Staff") is { } lying)
            {
                playerAnimator!.SetTrigger("trigger_wakeUp");
                StartCoroutine(PickUpStaff(lying));
            }
            AudioEvents.Post("PlayerWakeUp");
            return;
        }

        // 3. Locked input, or she is still getting up.
        if (GameManager.CinematicRunning || GameManager.tilesMoving || HeroIn("wakeUp")) return;

        // 4. What lies under the finger.
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(gesture.Position);
        if (!Physics.Raycast(ray, out var hit, RayLength, mask)) return;

        // 5. One path object serves every query of the tap.
        _path ??= new NavMeshPath();
        _path.ClearCorners();
        var hitGo = hit.Collider.GameObject;
        bool agentOn = agent != null && agent.Enabled;

        // 6. A tile: walk to its centre, or pulse it when she cannot get there.
        if (hitGo.CompareTag("TileCollider") && agentOn)
        {
            var t = hitGo.Transform.Parent?.GameObject.GetComponent<Tile>();
            if (t == null) return;
            if (Vector2.DistanceSquared(t.coordinates, player.currentTile) < 1e-10f) return;
            var centre = hitGo.Transform.Position;
            agent!.CalculatePath(centre, _path);
            bool complete = _path.Status == NavMeshPathStatus.Complete;
            if (!tileScaling && !t.blocked && !complete) Pulse(t);
            if (!complete) return;
            PlaceArrow(centre + new Vector3(0f, t.most ? BridgeMarkerLift : MarkerLift, 0f));
            AudioEvents.Post("WalkingStart");
            agent.SetDestination(centre);
            return;
        }

        // 7. Anything else.
        var point = hit.Point;
        var hero = player.Transform.Position;
        if (agentOn) agent!.CalculatePath(point, _path);

        if (hitGo.Name == "navmeshTight" && agentOn)
        {
            if (_path.Status != NavMeshPathStatus.Complete) return;
            if (Vector3.Distance(point, hero) <= 1f) return;
            PlaceArrow(point + new Vector3(0f, MarkerLift, 0f));
            AudioEvents.Post("WalkingStart");
            agent!.SetDestination(point);
            return;
        }

        if (hitGo.Name == "navmeshBig" && agentOn && Vector3.Distance(point, hero) > 1f)
        {
            Vector3 candidate = navPaths.Count > 0 ? ClosestVertexOnPath(point)
                : coll != null ? NearestVertex(point, coll) : point;
            agent!.CalculatePath(candidate, _path);
            if (_path.Status != NavMeshPathStatus.Complete) return;
            if (Vector3.Distance(candidate, hero) <= 1.5f) return;
            PlaceArrow(candidate + new Vector3(0f, MarkerLift, 0f));
            AudioEvents.Post("WalkingStart");
            agent.SetDestination(candidate);
            return;
        }

        if (hitGo.Name == "Staff" && !automaticStaff)
        {
            StartCoroutine(PickUpStaff(hitGo));
            return;
        }

        if (hitGo.GetComponent<Beharanje>() is { } tree)
        {
            if (!player.walking)
            {
                StartCoroutine(HelperFunctions.LookTowards(player.Transform, hitGo.Transform.Position, false, 20f));
                playerAnimator?.SetBool("channel", true);
                playerAnimator?.SetTrigger("trigger_castLeftStaff");
                player.StartCoroutine(player.StopChannel());
            }
            tree.Probeharaj();
            return;
        }

        if (hitGo.Name == "LemeshFlying" && !HeroIn("alert") && !HeroIn("startle") && agent != null)
            agent.SetDestination(hitGo.Transform.Position);
    }

    private void PlaceArrow(Vector3 at)
    {
        if (arrow == null) return;
        arrow.Transform.Position = at;
        arrow.SetActive(true);
    }

    /// <summary>The tile she cannot reach shrinks and grows back, and clicks.</summary>
    private static void Pulse(Tile t)
    {
        var graphic = t.Transform.Find("Graphic");
        if (graphic == null) return;
        Tween.Sequence()
            .Append(graphic.Scale(0.6f, 0.15f).SetEase(Ease.InQuad))
            .Append(graphic.Scale(1f, 0.15f).SetEase(Ease.OutQuad));
        AudioEvents.Post("TileClick", graphic.GameObject);
    }

    /// <summary>World position of the vertex of <paramref name="meshObject"/>'s mesh nearest to <paramref name="point"/>.</summary>
    public static Vector3 NearestVertex(Vector3 point, GameObject meshObject) => NavHelpers.NearestVertex(point, meshObject);

    /// <summary>The guide-path vertex nearest to <paramref name="hitPoint"/>; the world origin when none is nearer than it.</summary>
    public Vector3 ClosestVertexOnPath(Vector3 hitPoint) => GuidePath.ClosestVertexOnPaths(navPaths, hitPoint);

    /// <summary>
    /// She walks to the lying staff, turns to its heading and picks it up, all under the cinematic lock.
    /// A walk that ends out of reach of the staff, or lasts too long, ends the lock without the pick-up.
    /// </summary>
    public IEnumerator PickUpStaff(GameObject target)
    {
        EventManager.FireCinematicStartEvent(false);
        if (automaticStaff)
        {
            yield return new WaitForSeconds(4.5f);
            Camera.Main?.GameObject.GetComponent<Animator>()?.SetTrigger("trigger_fall");
        }
        if (player == null || agent == null) { EventManager.FireCinematicEndEvent(false); yield break; }
        agent.SetDestination(target.Transform.Position);

        var endOfFrame = new WaitForEndOfFrame();
        float walked = 0f;
        while (MathF.Abs(player.Transform.Position.X - target.Transform.Position.X) > 0.01f)
        {
            // The walk ends on the walkable point nearest the staff, which for a staff lying a
            // little off the walk surface is never exactly its x: close by, she picks it up from
            // where she stands (her agent would pull her straight back onto the surface if she
            // were moved to it); too far, or walking too long, she gives up and frees the input.
            var off = target.Transform.Position - player.Transform.Position;
            float across = MathF.Sqrt(off.X * off.X + off.Z * off.Z);
            bool arrived = !agent.Enabled || agent.RemainingDistance == 0f;
            if (arrived && across <= StaffReach) break;
            if (arrived || walked > StaffWalkLimit)
            {
                Log.Warning("game.player", $"{GetType().Name} on '{Name}': the hero stopped {across:0.##} units from \"{target.Name}\" "
                    + $"after {walked:0.#} s and does not pick it up; input is free again");
                EventManager.FireCinematicEndEvent(false);
                yield break;
            }
            walked += Time.DeltaTime;
            yield return endOfFrame;
        }

        while (true)
        {
            float heroYaw = MathF.Floor(Normalize(player.Transform.LocalEulerAngles.Y));
            float targetYaw = MathF.Floor(Normalize(target.Transform.LocalEulerAngles.Y));
            if (heroYaw == targetYaw) break;
            // The short way round, and the snap window measured round the circle too: compared as
            // plain numbers, yaws on either side of 0/360 would swing back and forth for ever.
            player.Transform.Rotate(0f, Normalize(heroYaw - targetYaw) < 180f ? -18f : 18f, 0f, Space.World);
            float now = Normalize(player.Transform.LocalEulerAngles.Y);
            if (MathF.Abs(Mathf.DeltaAngle(now, targetYaw)) < 10f)
                player.Transform.LocalEulerAngles = target.Transform.LocalEulerAngles;
            yield return null;
        }

        playerAnimator?.SetTrigger("trigger_staffPickUp");
        staffAnimator?.SetTrigger("trigger_staffPickUp");
        yield return new WaitForSeconds(1f);
        while (HeroIn("staffPickUp")) yield return null;

        player.DinoChangeStaffStatus();
        player.dinoStaff1?.SetActive(true);
        player.dinoStaff2?.SetActive(true);
        staffAnimator?.Transform.Parent?.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        EventManager.FireCinematicEndEvent(false);
        yield return null;
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
