namespace Shiftwood.Game;

// The hero is inside the frog now: her object in the scene goes.
public sealed partial class Level7_4Controller
{
    protected override void OnLevelStart() => StartCoroutine(Level7_2Controller.DestroyHeroLater());
}
