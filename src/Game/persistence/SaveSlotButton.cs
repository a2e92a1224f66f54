namespace Shiftwood.Game;

/// <summary>Marks the save-slot button template of the start menu; it carries no behaviour.</summary>
public sealed class SaveSlotButton : Behaviour
{
}
