/*
 * Creates a behaviour in a running world and steps three frames; three updates show that the first
 * frame after creation already counts.
 */
namespace Shiftwood.Engine.Tests.Core;

public sealed class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void An_object_made_during_play_updates_every_frame()
    {
        using var world = new TestWorld();
        var c = world.Create<Counter>("C");
        world.Step(3);
        Assert.Equal(3, c.updates);
    }
}
