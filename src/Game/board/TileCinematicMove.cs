namespace Shiftwood.Game;

/// <summary>
/// A cinematic's hand-made swap of two tiles: <see cref="tile1"/> sinks, slips one row, and
/// <see cref="tile2"/> slides into its place before tile1 bounces back up. All four tweens start
/// together when the component is enabled; their delays make the choreography.
/// </summary>
public sealed class TileCinematicMove : Behaviour
{
    public GameObject? tile1;
    public GameObject? tile2;

    protected override void OnEnable()
    {
        if (tile1 == null || tile2 == null)
        {
            Log.Warning("game.board", $"TileCinematicMove on '{Name}' has no {(tile1 == null ? "tile1" : "tile2")}; nothing moves");
            return;
        }
        var t1 = tile1.Transform;
        var t2 = tile2.Transform;
        t1.LocalMoveY(-10f, 0.4f).SetEase(Ease.InSine);
        t1.MoveZ(t1.Position.Z - 10f, 0.1f).SetDelay(1f);
        t2.MoveZ(t2.Position.Z + 10f, 0.5f).SetDelay(3.6f).SetEase(Ease.InOutSine);
        t1.LocalMoveY(0f, 0.4f).SetDelay(4.1f).SetEase(Ease.OutBounce);
    }
}
