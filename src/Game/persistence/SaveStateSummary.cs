namespace Shiftwood.Game;

/// <summary>The save as tools show it (see <see cref="Saving.Describe"/>): the slots, which one plays, and why not.</summary>
[Serializable]
public sealed class SaveStateSummary
{
    public bool fileExists;
    /// <summary>The preference "LocalSelectedSlot".</summary>
    public int selectedPreference;
    /// <summary>The slot selection would give now; null with <see cref="problem"/> set when it would fail.</summary>
    public SaveSlot? selected;
    public SaveSlot[] slots = [];
    public int liveSlots;
    public int levelUnlock;
    /// <summary>Why there is no data or no selection; null when all is well.</summary>
    public string? problem;
}
