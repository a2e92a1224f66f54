namespace Shiftwood.Game;

/// <summary>On the hero's body mesh: tells her when her model comes into view, so a walk under way is heard again.</summary>
public sealed class PlayerModelVisibility : Behaviour
{
    protected override void OnBecameVisible() => GameObject.GetComponentInParent<Player>()?.OnModelBecameVisible();
}
