using System.Collections;

namespace Shiftwood.Game;

// What the hero does when colliders enter, stay in and leave her trigger capsule.
public sealed partial class Player
{
    /// <summary>The base offset a ramp climb stops at, and where a climb down ends.</summary>
    public const float ClimbTop = 0.27f, ClimbRest = -0.04f;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        string tag = go.Tag;
        string name = go.Name;

        if (tag == "WalkWood")
        {
            surface = WalkSurface.Wood;
            SwapFootsteps("WalkingWood", "WalkingStone");
        }
        if (tag == "TileCollider") EnterTile(other);
        if (tag == "Waypoint") EventManager.FireCinematicEndEvent(false);
        if (tag == "WaypointTrigger")
        {
            EventManager.FireCinematicStartEvent(false);
            WalkToParentOf(go);
        }
        if (tag == "WaypointTriggerNoC") WalkToParentOf(go);

        if (name == "MostDownTrigger")
        {
            if (!climbMostDown)
            {
                climbMostUp = true;
                EventManager.FireCinematicStartEvent(false);
                StartCoroutine(climbUpMost());
            }
            climbMostDown = false;
        }
        if (name == "MostUpTrigger")
        {
            if (agent != null) agent.BaseOffset = 0.26f;
            climbMostUp = false;
            EventManager.FireCinematicEndEvent(false);
        }

        if (tag == "EnemyTester")
        {
            var enemy = go.Transform.Parent ?? go.Transform;
            _fight = StartCoroutine(Fight(enemy));
        }
        if (name == "FearTrigger") anim?.SetTrigger("trigger_startle");
        if (name == "LemeshFlying")
        {
            Transform.LookAt(go.Transform.Position, 0.2f, AxisConstraint.Y);
            anim?.SetTrigger("trigger_startle");
            agent?.ResetPath();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("TileCollider")) return;
        // Runs once per stop: Update clears blockedTileCheck as soon as the agent has distance
        // left again.
        if (blockedTileCheck || agentOverride) return;
        if (agent != null && agent.RemainingDistance >= 0.001f) return;
        var tile = TileOf(other);
        if (tile == null) return;
        // She has come to rest here: whatever order the enters and leaves came in, this is her tile.
        currentTile = tile.coordinates;
        tile.blocked = true;
        blockedTileCheck = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        string tag = go.Tag;
        string name = go.Name;

        if (tag == "WalkWood")
        {
            surface = WalkSurface.Stone;
            SwapFootsteps("WalkingStone", "WalkingWood");
        }
        if (tag == "TileCollider") LeaveTile(other);
        if (name == "MostUpTrigger")
        {
            EventManager.FireCinematicStartEvent(false);
            climbMostDown = true;
            StartCoroutine(climbDownMost());
        }
        if (name == "MrezaCenterTrigger")
        {
            // The web tile (a Tile with its web) holds the trigger somewhere beneath it.
            var web = go.GetComponentInParent<Tile>()?.GameObject ?? go.Transform.Parent?.GameObject ?? go;
            web.SendMessage("StartWebUp", null, requireReceiver: false);
        }
        if (tag == "EnemyTester") EndFight();
    }

    private static Tile? TileOf(Collider trigger) => trigger.Transform.Parent?.GameObject.GetComponent<Tile>();

    private void EnterTile(Collider trigger)
    {
        var tile = TileOf(trigger);
        if (tile == null) return; // a walk trigger without a tile occupies nothing
        currentTile = tile.coordinates;
        tile.blocked = true;
        if (selectorBlocked != null) selectorBlocked.Transform.Position = tile.Transform.Position;
        if (tile.mreza) tile.GameObject.SendMessage("StartWebDown", null, requireReceiver: false);
        tile.PushTileDown();
        // Paired with the addition in LeaveTile. Stepping from A to B with B entered first, an
        // offset of 0 goes to -0.02, -0.04 and back to -0.02.
        if (agent != null) agent.BaseOffset -= TileSink;
    }

    private void LeaveTile(Collider trigger)
    {
        // Cleared even if the next tile was entered first; OnTriggerStay then restores the
        // coordinates when she comes to rest.
        currentTile = Vector2.Zero;
        var tile = TileOf(trigger);
        if (tile == null) return;
        tile.PushTileUp();
        if (agent != null) agent.BaseOffset += TileSink;
        tile.blocked = false;
    }

    /// <summary>A wooden floor swaps the footstep loop, but only a walk under way has one to swap.</summary>
    private void SwapFootsteps(string on, string off)
    {
        if (!walking) return;
        AudioEvents.Post(off, AudioAction.Stop, 0f, GameObject);
        AudioEvents.Post(on, GameObject);
    }

    /// <summary>
    /// GoToWaypointDelay sets off only when a complete path leads to the target, and then fires the
    /// cinematic start itself.
    /// </summary>
    private void WalkToParentOf(GameObject trigger)
    {
        var target = trigger.Transform.Parent ?? trigger.Transform;
        StartCoroutine(GoToWaypointDelay(target.Position, 0f));
    }

    // ---- bridge ramps ----

    public IEnumerator climbUpMost()
    {
        // Rises one unit per second, so from -0.04 to 0.27 takes about 0.31 s unless the top
        // trigger ends it sooner.
        while (climbMostUp && agent != null && agent.BaseOffset < ClimbTop)
        {
            agent.BaseOffset += Time.DeltaTime;
            yield return null;
        }
        EventManager.FireCinematicEndEvent(false);
        // Leaves the top trigger a moment to clear climbMostUp before the flag is read again.
        yield return new WaitForSeconds(0.1f);
        // Still short of the top trigger: she stands on the deck, not above it.
        if (climbMostUp && agent != null) agent.BaseOffset = ClimbRest;
    }

    public IEnumerator climbDownMost()
    {
        while (agent != null && agent.BaseOffset > ClimbRest)
        {
            agent.BaseOffset -= Time.DeltaTime;
            yield return null;
        }
        // The last frame's step can overshoot, so the offset is set to the exact rest value.
        if (agent != null) agent.BaseOffset = ClimbRest;
        EventManager.FireCinematicEndEvent(false);
        yield return null;
    }

    // ---- fights ----

    // The fight's own sequences, so that its end stops them and nothing else: a climb over a bridge
    // or a scripted walk that a probe happens to cross runs on (and ends its cinematic).
    [NonSerialized] private Coroutine? _fight, _fightLook, _fightBursts;

    private IEnumerator Fight(Transform enemy)
    {
        lemeshFight = true;
        yield return new WaitForSeconds(0.2f);
        if (walking) yield break;
        _fightLook = StartCoroutine(HelperFunctions.LookTowards(Transform, enemy.Position, false, 20f));
        chanellOverride = true;
        anim?.SetBool("channel", true);
        AudioEvents.Post("StaffChannel", GameObject);
        yield return new WaitForSeconds(0.4f);
        bayham = true;
        // A fresh loop each fight: the last one was stopped when she left.
        _fightBursts = StartCoroutine(BayhamLoop());
    }

    private IEnumerator BayhamLoop()
    {
        while (bayham)
        {
            AudioEvents.Post("PlayerFight", GameObject);
            if (particleBayhamPrefab != null && particlesBayham != null)
                Instantiate(particleBayhamPrefab, particlesBayham.Transform.Position, particlesBayham.Transform.Rotation);
            yield return new WaitForSeconds(2.1f);
        }
    }

    private void EndFight()
    {
        anim?.SetBool("channel", false);
        chanellOverride = false;
        AudioEvents.Post("StaffChannel", AudioAction.Stop, 0f, GameObject);
        bayham = false;
        lemeshFight = false;
        StopCoroutine(_fight);
        StopCoroutine(_fightLook);
        StopCoroutine(_fightBursts);
        _fight = _fightLook = _fightBursts = null;
    }
}
