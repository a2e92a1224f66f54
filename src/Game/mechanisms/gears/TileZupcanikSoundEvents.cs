namespace Shiftwood.Game;

/// <summary>
/// One "PuzzleGear" loop for a whole group of tile gears (every <see cref="Zupcanik"/> beneath this
/// object): it plays while any of them turns and is stopped once per quiet spell, so a chain of many
/// gears does not stack many loops.
/// </summary>
public sealed class TileZupcanikSoundEvents : Behaviour
{
    /// <summary>The gears of the group, in hierarchy order, found at start.</summary>
    [NonSerialized] public Zupcanik[] zupcanici = Array.Empty<Zupcanik>();
    /// <summary>The group's loop is playing.</summary>
    public bool playedSound;
    /// <summary>Gears passed without turning since one last turned; carried across frames.</summary>
    public int falseCounter;

    protected override void Start() => zupcanici = GameObject.GetComponentsInChildren<Zupcanik>(includeInactive: true);

    protected override void Update()
    {
        for (int i = 0; i < zupcanici.Length; i++)
        {
            var z = zupcanici[i];
            if (z != null && z.IsAlive && z.rotating)
            {
                if (!playedSound)
                {
                    AudioEvents.Post(Zupcanik.TurnLoop, z.GameObject);
                    playedSound = true;
                }
                falseCounter = 0;
                return;
            }
            // Past the group's size the count only has to stay above it: no second stop, and no overflow
            // however long the gears stand.
            if (falseCounter <= zupcanici.Length) falseCounter++;
            if (falseCounter == zupcanici.Length)
            {
                AudioEvents.Post(Zupcanik.TurnLoop, AudioAction.StopAll);
                playedSound = false;
            }
        }
    }
}
