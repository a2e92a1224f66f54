using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// One channel piece's water surface. Its trigger meets the "WaterCollider" contacts of the
/// neighbouring pieces (children of their surfaces): a piece touching a connected neighbour while
/// the tiles rest becomes connected, and a connected piece rises once a neighbour flows. A piece
/// whose contact breaks starts to drain at once. After every tile move all pieces but the source
/// forget their connection and have 0.2 s to find it again through their contacts; a piece that
/// does not, drains. The source, the object named
/// "waterSource", is connected and flowing from the level and never drains. Nothing reacts while
/// the game manager's <c>checkWater</c> is off.
/// </summary>
public sealed class Water : Behaviour, IWaterState
{
    public const string SourceName = "waterSource";
    public const string ContactTag = "WaterCollider";

    /// <summary>The physics step on which a rising piece lets its neighbours start, before it is full.</summary>
    public const int FlowStep = 26;
    /// <summary>Seconds (scaled) after a tile move in which the pieces still joined to the source reconnect.</summary>
    public const float RecheckDelay = 0.2f;

    /// <summary>Rise rate factor (fraction of the remaining way per second).</summary>
    public float waterSpeedUp = 1f;
    /// <summary>Drain rate factor.</summary>
    public float waterSpeedDown = 2f;
    /// <summary>Water flows on to the neighbours.</summary>
    public bool flowing;
    /// <summary>A rise has been started and no drain since.</summary>
    public bool waterUp;
    /// <summary>Joined to the source through contacts found since the last tile move.</summary>
    public bool connected;
    /// <summary>Local height of the full surface.</summary>
    public float height = -0.51f;
    /// <summary>Local height of the empty surface.</summary>
    public float depth = -1.1f;
    /// <summary>The piece opens a gate of the boss tile while it holds water.</summary>
    public bool bossTile;
    /// <summary>The gate's animator (bool "open").</summary>
    public Animator? bossTileAnimator;
    /// <summary>The rise or drain sound has been posted for the movement in progress.</summary>
    public bool waterSoundUp, waterSoundDown;
    /// <summary>The piece ends a channel: it sounds when water reaches it and at each move.</summary>
    public bool waterEnd;
    /// <summary>"WaterEndUp" has been posted since the last tile move.</summary>
    public bool waterSoundEndPlayed;

    /// <summary>Physics steps the current rise has made.</summary>
    [NonSerialized] public int riseSteps;

    [NonSerialized] private Renderer? _mesh;
    [NonSerialized] private bool _subscribed;

    public bool IsSource => GameObject.Name == SourceName;

    /// <summary>What the channel's surface fade follows.</summary>
    bool IWaterState.WaterUp => waterUp;

    /// <summary>The surface is drawn on screen as of the last visibility pass (sounds and pitch follow only what the player sees).</summary>
    public bool MeshVisible => _mesh != null && _mesh.IsVisible;

    private static bool Active => GameManager.instance != null && GameManager.instance.checkWater;

    protected override void Awake()
    {
        _mesh = GameObject.GetComponent<Renderer>() ?? GameObject.GetComponentInChildren<Renderer>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    /// <summary>The piece whose contact this collider is, or null when it is not a water contact (or our own).</summary>
    private Water? NeighbourOf(Collider other)
    {
        if (!other.GameObject.CompareTag(ContactTag)) return null;
        var n = other.Transform.Parent?.GameObject.GetComponent<Water>();
        return n == this ? null : n;
    }

    protected override void OnTriggerEnter(Collider other) => Contact(other);

    protected override void OnTriggerStay(Collider other) => Contact(other);

    private void Contact(Collider other)
    {
        if (!Active) return;
        var n = NeighbourOf(other);
        if (n == null) return;
        if (n.connected && !GameManager.tilesMoving)
        {
            connected = true;
            if (waterEnd && !waterSoundEndPlayed)
            {
                AudioEvents.Post("WaterEndUp", GameObject);
                waterSoundEndPlayed = true;
            }
        }
        if (connected && !waterUp && n.flowing)
        {
            StopAllCoroutines();
            StartCoroutine(WaterRise());
            waterUp = true;
        }
    }

    /// <summary>
    /// Any contact that breaks starts the drain at once, whatever else still touches the piece. A piece
    /// that still touches flowing water while it is connected rises again on its next contact step, so
    /// only the pieces the move really cut stay dry.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (!Active || IsSource || NeighbourOf(other) == null) return;
        StopAllCoroutines();
        StartCoroutine(WaterDrain());
    }

    public void OnTilesMoved(int direction)
    {
        if (!Active) return;
        if (!IsSource)
        {
            connected = false;
            if (waterEnd)
            {
                AudioEvents.Post("WaterEndDown", GameObject);
                waterSoundEndPlayed = false;
            }
        }
        if (GameObject.ActiveInHierarchy) StartCoroutine(Recheck());
    }

    private IEnumerator Recheck()
    {
        yield return new WaitForSeconds(RecheckDelay);
        if (connected || !waterUp || IsSource) yield break;
        StopAllCoroutines();
        StartCoroutine(WaterDrain());
    }

    /// <summary>Raises the surface towards <see cref="height"/>, one physics step at a time.</summary>
    private IEnumerator WaterRise()
    {
        riseSteps = 0;
        waterSoundDown = false;
        if (bossTile) bossTileAnimator?.SetBool("open", true);
        float step = Time.FixedDeltaTime;
        while (true)
        {
            var p = Transform.LocalPosition;
            if (p.Y >= height)
            {
                flowing = true;
                waterSoundUp = false;
                yield return null;
                yield break;
            }
            if (riseSteps == 0 && MeshVisible)
            {
                WaterAudioController.countWaterTilesFilled += 0.1f;
                if (!waterEnd)
                {
                    AudioEvents.Post("TileWaterUp", GameObject);
                    AudioEvents.Post("PitchUp", AudioAction.SetPitch, WaterAudioController.countWaterTilesFilled);
                }
                waterSoundUp = true;
            }
            // Aim past the full mark, so the approach reaches it in a bounded number of steps.
            float k = Math.Clamp(step * waterSpeedUp, 0f, 1f);
            p.Y += (height + 0.2f - p.Y) * k;
            Transform.LocalPosition = p;
            riseSteps++;
            if (riseSteps == FlowStep) flowing = true;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>Lowers the surface to <see cref="depth"/>, one physics step at a time.</summary>
    private IEnumerator WaterDrain()
    {
        flowing = false;
        waterUp = false;
        waterSoundUp = false;
        if (bossTile) bossTileAnimator?.SetBool("open", false);
        float step = Time.FixedDeltaTime;
        bool first = true;
        while (true)
        {
            var p = Transform.LocalPosition;
            if (p.Y <= depth)
            {
                waterSoundDown = false;
                yield return null;
                yield break;
            }
            if (first && MeshVisible)
            {
                AudioEvents.Post("TileWaterDown", GameObject);
                waterSoundDown = true;
            }
            first = false;
            float k = Math.Clamp(step * waterSpeedDown, 0f, 1f);
            p.Y += (depth - 0.1f - p.Y) * k;
            Transform.LocalPosition = p;
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
