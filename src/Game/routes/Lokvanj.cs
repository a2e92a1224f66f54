using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The lily pad of a pond tile, on the tile's third child. A pad opens when it touches, edge to edge,
/// the start pad or a connected pad, and closes soon after a tile move that left it cut off. Its
/// triggers reach the neighbours' contacts (tag "Lokvanj"); the start pad's contact is tagged
/// "LokvanjStart". Only open pads enter the route search's graph.
/// </summary>
public sealed class Lokvanj : Behaviour
{
    public const string StartPadName = "LokvanjStart";
    /// <summary>Seconds after a move before a cut-off pad starts to close; the pond's check waits longer.</summary>
    public const float CloseCheckDelay = 0.08f;

    /// <summary>The pad model; a pad without one never opens.</summary>
    public GameObject? lokvanj;
    /// <summary>Bool "open".</summary>
    public Animator? lokvanjAnimator;
    /// <summary>Joined to the start pad through open pads.</summary>
    [NonSerialized] public bool connected;
    /// <summary>Open (or opening); counts at once, before the animation.</summary>
    [NonSerialized] public bool active;
    public GameObject? ripplePrefab;
    [NonSerialized] public Frog? frogScript;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private Coroutine? _closing;

    protected override void Start()
    {
        active = false;
        frogScript = GameObject.Find("Frog")?.GetComponent<Frog>();
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    // The first physics step of a contact counts as much as the later ones.
    protected override void OnTriggerEnter(Collider other) => TestContact(other);

    protected override void OnTriggerStay(Collider other) => TestContact(other);

    private void TestContact(Collider other)
    {
        var go = other.GameObject;
        bool joined = go.CompareTag("LokvanjStart");
        if (!joined && go.CompareTag("Lokvanj") && !GameManager.tilesMoving)
        {
            var pad = other.Transform.Parent?.GameObject.GetComponent<Lokvanj>();
            joined = pad != null && pad.connected;
        }
        if (!joined) return;
        connected = true;
        if (lokvanj != null && !active)
        {
            active = true;
            // A close still pending from a move would shut the pad that just opened again.
            if (_closing != null) StopCoroutine(_closing);
            _closing = null;
            StartCoroutine(Open(Random.Range(0.1f, 0.4f)));
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Lokvanj")) StopAllCoroutines();
    }

    public void OnTilesMoved(int direction)
    {
        if (Name == StartPadName) return;
        connected = false;
        _closing = StartCoroutine(CloseIfCut());
    }

    private IEnumerator Open(float delay)
    {
        yield return new WaitForSeconds(delay);
        lokvanjAnimator?.SetBool("open", true);
        yield return new WaitForSeconds(0.4f);
        if (lokvanj != null) SpawnRipple(ripplePrefab, lokvanj.Transform, 1f);
    }

    private IEnumerator CloseIfCut()
    {
        yield return new WaitForSeconds(CloseCheckDelay);
        if (connected || lokvanj == null || !active) yield break;
        active = false;
        yield return new WaitForSeconds(Random.Range(0f, 0.4f));
        _closing = null;
        Close();
    }

    /// <summary>Closes the pad; under the frog it sinks instead, taking the frog with it.</summary>
    private void Close()
    {
        var tile = Transform.Parent?.GameObject.GetComponent<Tile>();
        if (tile != null && tile.blocked)
        {
            Log.Info("dont close");
            if (tile is TileLokvanj pond) pond.StartCoroutine(pond.TriggerLokvanjDown());
            return;
        }
        lokvanjAnimator?.SetBool("open", false);
    }

    /// <summary>A ripple where the pad lies: lying flat, 0.4 above it, at <paramref name="scale"/>, not attached to the pad.</summary>
    public static void SpawnRipple(GameObject? prefab, Transform at, float scale)
    {
        if (prefab == null) return;
        var rotation = at.Rotation * Quat.Euler(-90f, 0f, 0f);
        var ripple = Instantiate(prefab, at.Position + new Vector3(0f, 0.4f, 0f), rotation);
        ripple.Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
