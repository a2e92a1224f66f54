namespace Shiftwood.Game;

/// <summary>On an object that carries the hero's sound out of view (a bridge, a tunnel mouth): when it leaves the screen her footstep loops stop.</summary>
public sealed class PlayerVisibleSoundEvents : Behaviour
{
    protected override void OnBecameInvisible()
    {
        var hero = GameObject.Find("Player");
        if (hero == null) return;
        AudioEvents.Post("WalkingStone", AudioAction.Stop, 0f, hero);
        AudioEvents.Post("WalkingWood", AudioAction.Stop, 0f, hero);
    }
}
