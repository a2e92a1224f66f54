namespace Shiftwood.Game;

/// <summary>
/// Keeps the pitch of the filling sound climbing along a chain: each piece that starts rising on
/// screen adds 0.1 to <see cref="countWaterTilesFilled"/> and plays at the new value, and every
/// tile move starts the count again, so a chain filled after a move plays 0.6, 0.7, 0.8 and so on.
/// </summary>
public sealed class WaterAudioController : Behaviour
{
    public const float StartPitch = 0.5f;

    /// <summary>Pitch factor of the last piece that started filling.</summary>
    public static float countWaterTilesFilled = StartPitch;

    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        _subscribed = false;
    }

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction) => countWaterTilesFilled = StartPitch;

    internal static void ResetForTests() => countWaterTilesFilled = StartPitch;
}
