namespace Shiftwood.Game;

/// <summary>Clip-event receiver of the mushroom animations.</summary>
public sealed class GljivaSounds : Behaviour
{
    public void GljivaJump() => AudioEvents.Post("GljivaJump", GameObject);
}
