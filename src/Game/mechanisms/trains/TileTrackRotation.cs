namespace Shiftwood.Game;

/// <summary>
/// A board tile whose track turns by a quarter each time the hero passes a <see cref="TrackTrigger"/>:
/// the track pieces lift, turn by +90 degrees about their z axis and drop back, under a cinematic;
/// the blockers that go with them turn by +90 degrees about y meanwhile.
/// </summary>
public sealed class TileTrackRotation : Tile
{
    /// <summary>Local height the track pieces lift to before they turn.</summary>
    public const float LiftHeight = 2.37f;

    public List<Transform> tracksToRotate = new();
    public List<Transform> blockersToRotate = new();

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private Tween _turn;
    [NonSerialized] private bool _turning;
    [NonSerialized] private int _waitingTurns;

    /// <summary>A quarter turn is under way.</summary>
    public bool Turning => _turning;

    protected override void Start()
    {
        EventManager.TrackRotateEvent += OnTrackRotate;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) EventManager.TrackRotateEvent -= OnTrackRotate;
        _subscribed = false;
        if (!_turning) return;
        // Its turn ends with it; the cinematic it holds must not outlive the tile.
        _turning = false;
        _waitingTurns = 0;
        _turn.Kill();
        EventManager.FireCinematicEndEvent(false);
    }

    public void OnTrackRotate()
    {
        // A second pass while the track still turns is not lost: it turns again right after.
        if (_turning) { _waitingTurns++; return; }
        StartTurn();
    }

    private void StartTurn()
    {
        Log.Info("Rotate TILE");
        _turning = true;
        EventManager.FireCinematicStartEvent(false);

        var turn = Tween.Sequence();
        AddStep(turn, t => t.LocalMoveY(LiftHeight, 0.7f).SetEase(Ease.OutElastic, 1.3f));
        AddStep(turn, t => t.RotateBy(Vector3.UnitZ, 90f, 1f).SetEase(Ease.OutElastic, 1.05f));
        AddStep(turn, t => t.LocalMoveY(0f, 0.5f).SetEase(Ease.OutBounce));
        turn.OnComplete(TurnEnded);
        _turn = turn;

        for (int i = 0; i < blockersToRotate.Count; i++)
            blockersToRotate[i]?.RotateBy(Vector3.UnitY, 90f, 0.5f);
    }

    /// <summary>One step of the turn: every track piece at once, after the step before.</summary>
    private void AddStep(TweenSequence turn, Func<Transform, Tween> step)
    {
        bool first = true;
        for (int i = 0; i < tracksToRotate.Count; i++)
        {
            var track = tracksToRotate[i];
            if (track == null) continue;
            if (first) turn.Append(step(track));
            else turn.Join(step(track));
            first = false;
        }
    }

    private void TurnEnded()
    {
        _turning = false;
        EventManager.FireCinematicEndEvent(false);
        if (_waitingTurns <= 0) return;
        _waitingTurns--;
        StartTurn();
    }
}
