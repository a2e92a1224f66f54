/*
 * Fires the made-web event twice on each web stage and checks how its two trigger objects flip:
 * the first changes inside the event call, the second only once a frame has run.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>What the two web stages of chapter 4 share: the web triggers.</summary>
public sealed class WebStagesTests : LevelStageTestBase
{
    [Theory]
    [InlineData(typeof(Level4_5Controller))]
    [InlineData(typeof(Level4_6Controller))]
    public void Each_web_flips_the_first_trigger_at_once_and_the_second_a_frame_later(Type type)
    {
        using var world = Level(type, (s, c) =>
        {
            var one = Prop(s, "PaukTrigger1", false);
            var two = Prop(s, "PaukTrigger2");
            // Fields are set by matching the controller's type, so another stage in the InlineData
            // needs its own line here.
            if (c is Level4_5Controller a) { a.paukTrigger1 = one; a.paukTrigger2 = two; }
            if (c is Level4_6Controller b) { b.paukTrigger1 = one; b.paukTrigger2 = two; }
        });
        var first = world.Get("PaukTrigger1");
        var second = world.Get("PaukTrigger2");
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        // No frame runs before the next two asserts, so they catch the gap in which both triggers
        // are off.
        EventManager.FireMadeWebEvent();
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        world.Step();
        Assert.True(second.ActiveSelf);

        EventManager.FireMadeWebEvent();
        world.Step();
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
    }
}
