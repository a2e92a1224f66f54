namespace Shiftwood.Engine;

/// <summary>Advances every playing video once per frame in the animate phase.</summary>
public sealed class VideoSystem : RuntimeSystem
{
    internal readonly BehaviourList players = new();

    public override int Order => 120;

    private static readonly Action<Behaviour> TickOne = static b => ((VideoPlayer)b).Tick();

    protected internal override void Animate() => players.ForEach(TickOne, "VideoPlayer update");

    protected internal override void Shutdown() => players.Clear();
}
