namespace Shiftwood.Game;

/// <summary>
/// A piece that looks at the drawn beam once the board has changed: after every tile move and
/// every outer-ring rotation. Subscribed from start until destroyed.
/// </summary>
public abstract class BoardChangeTester : Behaviour
{
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        EventManager.TilesMovedEvent += OnTilesMoved;
        EventManager.TilesOuterRotatedEvent += OnTilesOuterRotated;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        EventManager.TilesOuterRotatedEvent -= OnTilesOuterRotated;
        _subscribed = false;
    }

    public void OnTilesMoved(int direction) => OnBoardChanged();

    public void OnTilesOuterRotated() => OnBoardChanged();

    protected abstract void OnBoardChanged();
}
