namespace Shiftwood.Game;

/// <summary>A marker that jumps to each tile the player chooses (for pad and mouse play, where no finger shows it).</summary>
public sealed class Selector : Behaviour
{
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        EventManager.TileSelectedEvent += OnTileSelected;
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        EventManager.TileSelectedEvent -= OnTileSelected;
        _subscribed = false;
    }

    public void OnTileSelected(GameObject selectedTile, int swipeDirection)
    {
        Log.Info("SELECT");
        if (selectedTile != null) Transform.Position = selectedTile.Transform.Position;
    }
}
