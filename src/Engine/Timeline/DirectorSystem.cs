namespace Shiftwood.Engine;

/// <summary>Updates every playing director once per frame in the animate phase, before the animators.</summary>
public sealed class DirectorSystem : RuntimeSystem
{
    internal readonly BehaviourList directors = new();

    public override int Order => 100;

    public int Count => directors.Count;

    private static readonly Action<Behaviour> TickOne = static b => ((PlayableDirector)b).Tick();

    protected internal override void Animate() => directors.ForEach(TickOne, "PlayableDirector update");

    protected internal override void Shutdown() => directors.Clear();
}
