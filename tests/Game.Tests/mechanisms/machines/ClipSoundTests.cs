namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>The animations call their receivers by method name; the name is the contract with the clips.</summary>
public sealed class ClipSoundTests
{
    [Theory]
    [InlineData(typeof(CartSoundEvents), "CartSqueak", "CartSqueak")]
    [InlineData(typeof(StecakSound), "FixSound", "FixStecak")]
    public void A_clip_event_by_name_posts_its_sound_at_the_object(Type receiver, string clipEvent, string sound)
    {
        using var world = Machines.World();
        var go = world.Create("Animated");
        go.AddComponent(receiver);
        go.SendMessage(clipEvent);
        Assert.Contains(world.Audio.Recorded, p => p.Event == sound && p.Action == AudioAction.Play && p.At == go);
    }
}
