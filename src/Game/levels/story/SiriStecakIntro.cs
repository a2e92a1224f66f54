using System.Collections;
using System.Reflection;

namespace Shiftwood.Game;

/// <summary>
/// The television-remote introduction to the stone's valve: the first two taps on the stone turn
/// its valve and slide the rails one target on, holding the track connection still meanwhile; taps
/// on the stone tiles turn a valve and flip the board.
/// </summary>
public sealed class SiriStecakIntro : Behaviour, ITapHandler
{
    public const string TracksObject = "tracksConnection";
    public const float ValveTurnTime = 0.4f;

    public int layer = 13;
    /// <summary>Layers the taps are cast against (layer 13).</summary>
    public LayerMask mask = 8192;
    public GameObject? target1, target2;
    public GameObject? rails;
    /// <summary>Valve taps so far; only the first two move the rails.</summary>
    [NonSerialized] public int tapCount;
    public GameObject? valve, valve2;
    public GameObject? tutorial;

    [NonSerialized] private bool _turning;
    [NonSerialized] private Behaviour? _tracks;
    [NonSerialized] private FieldInfo? _stoped;

    protected override void Start()
    {
        // The track connection is a mechanism of its own; all the intro needs of it is its public
        // "stoped" flag, so it is looked up by that name and any such mechanism serves.
        var go = GameObject.Find(TracksObject);
        if (go == null) return;
        foreach (var b in go.GetComponents<Behaviour>())
        {
            var f = b.GetType().GetField("stoped", BindingFlags.Public | BindingFlags.Instance);
            if (f == null || f.FieldType != typeof(bool)) continue;
            _tracks = b;
            _stoped = f;
            break;
        }
        if (_tracks == null) Log.Warning("game.story", $"\"{TracksObject}\" has no stoped flag; the intro turns its valve without holding the tracks");
    }

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.menuOpen) return;
        if (!StoryBeats.TapHit(gesture.Position, mask.Value, out var hit)) return;
        var go = hit.Collider.GameObject;
        if (go.CompareTag("StecakIntro"))
        {
            // Two turns bring the rails to their last target; a tap during a turn would start a
            // second one from a half-turned valve.
            if (tapCount >= 2 || _turning) return;
            StartCoroutine(ValveTurn());
        }
        else if (go.CompareTag("StecakTiles") && !GameManager.CinematicRunning)
        {
            TurnValve(valve2 ?? valve);
            var board = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
            if (board != null) board.FlipTiles();
            else Log.Warning("game.story", "SiriStecakIntro found no \"BoardManager\" to flip");
        }
    }

    private IEnumerator ValveTurn()
    {
        _turning = true;
        bool first = tapCount == 0;
        TurnValve(valve);
        if (first) EventManager.FireCinematicStartEvent(false);
        SetTracksStopped(true);
        tapCount++;
        var target = tapCount == 1 ? target1 : target2;
        if (rails != null && target != null) rails.Transform.MoveX(target.Transform.Position.X, ValveTurnTime);
        yield return new WaitForSeconds(0.5f);
        SetTracksStopped(false);
        if (first) tutorial?.SetActive(false);
        EventManager.FireCinematicEndEvent(false);
        _turning = false;
    }

    private static void TurnValve(GameObject? v)
    {
        if (v == null) return;
        v.Transform.RotateBy(Vector3.UnitZ, 180f, ValveTurnTime).SetEase(Ease.InOutSine);
    }

    private void SetTracksStopped(bool stopped)
    {
        if (_tracks != null && _stoped != null && EngineObject.Exists(_tracks)) _stoped.SetValue(_tracks, stopped);
    }
}
