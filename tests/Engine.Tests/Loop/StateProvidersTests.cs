/*
 * Covers StateProviders, a registry of named readers that Read turns into an ordered list of names
 * and values. Tests register through the static call and read through the system held by the
 * world's Runtime, so the world is created first.
 */
namespace Shiftwood.Engine.Tests.Loop;

public sealed class StateProvidersTests
{
    private sealed class Holder : Behaviour
    {
        public int Moves;
    }

    [Fact]
    public void Values_are_read_when_asked_in_registration_order_and_a_name_registered_again_replaces_the_old_reader()
    {
        using var world = new TestWorld();
        var holder = world.Create<Holder>("Board");
        StateProviders.Register("board.moves", () => holder.Moves, holder);
        StateProviders.Register("scene.flag", () => "first");
        StateProviders.Register("scene.flag", () => "second");

        // Set after registering: 7 comes back only if the reader runs at Read and not at Register.
        holder.Moves = 7;
        var values = world.Runtime.GetSystem<StateProviders>().Read();

        Assert.Equal(["board.moves", "scene.flag"], values.Select(v => v.Key));
        Assert.Equal(7, values[0].Value);
        Assert.Equal("second", values[1].Value);
    }

    [Fact]
    public void An_entry_leaves_with_its_destroyed_owner_and_a_throwing_reader_does_not_hide_the_others()
    {
        using var world = new TestWorld();
        var holder = world.Create<Holder>("Board");
        StateProviders.Register("board.moves", () => holder.Moves, holder);
        StateProviders.Register("broken", () => throw new InvalidOperationException("no board"));
        StateProviders.Register("after", () => 3);

        // Once the step after Destroy has run, the owner's entry is gone; the two entries without
        // an owner stay.
        EngineObject.Destroy(holder.GameObject);
        world.Step();
        var values = world.Runtime.GetSystem<StateProviders>().Read();

        Assert.Equal(["broken", "after"], values.Select(v => v.Key));
        // A reader that throws keeps its place, with the type and message of the exception as its
        // value, and the reader after it still runs.
        Assert.Equal("error: InvalidOperationException: no board", values[0].Value);
        Assert.Equal(3, values[1].Value);
    }

    [Fact]
    public void Bad_registrations_throw_naming_the_call()
    {
        using var world = new TestWorld();
        var e = Assert.Throws<ArgumentException>(() => StateProviders.Register(" ", () => 1));
        Assert.Contains("StateProviders.Register", e.Message);
        Assert.Throws<ArgumentNullException>(() => StateProviders.Register("x", null!));
    }
}
