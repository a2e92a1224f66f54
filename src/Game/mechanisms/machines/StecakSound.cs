namespace Shiftwood.Game;

/// <summary>Receiver of the tombstone animation's clip event: the stone clinks into place.</summary>
public sealed class StecakSound : Behaviour
{
    public void FixSound() => AudioEvents.Post("FixStecak", GameObject);
}
