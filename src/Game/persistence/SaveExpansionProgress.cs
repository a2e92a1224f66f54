namespace Shiftwood.Game;

/// <summary>
/// Trigger at the end of an expansion level: records that the level was reached. A level reached
/// for the first time stores 10 × its number (its unlock still to be shown on the hub); a replayed
/// one stores 10 × its number + 1 (counted as shown). Progress is never lowered by the store.
/// </summary>
public sealed class SaveExpansionProgress : Behaviour
{
    /// <summary>The expansion level this trigger completes (set in the level).</summary>
    public int levelToSave;
    /// <summary>Working copy of the selected slot's expansion progress.</summary>
    public int expansionProgress;

    protected override void OnTriggerEnter(Collider other)
    {
        try
        {
            expansionProgress = Saving.GetExpansionProgress();
            if (!other.GameObject.CompareTag("Player")) return;
            if (expansionProgress / 10 < levelToSave) Saving.SaveExpansionToSlot(levelToSave * 10);
            else Saving.SaveExpansionToSlot(levelToSave * 10 + 1);
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Warning("game.save", $"expansion progress not saved on '{Name}': {e.Message}");
        }
    }
}
