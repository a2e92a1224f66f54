namespace Shiftwood.Game;

/// <summary>One save slot as the state dump shows it.</summary>
public sealed record SaveSlotState(int SaveSlot, string DateTime, string Device, int MainProgress, int ExpansionProgress,
    int MidLevelProgress, string LastLevelName, bool DeleteFlag)
{
    public static SaveSlotState Of(SaveSlot s) =>
        new(s.saveSlot, s.dateTime, s.device, s.mainProgress, s.expansionProgress, s.midLevelProgress, s.lastLevelName, s.deleteFlag);
}
