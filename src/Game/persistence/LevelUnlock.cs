namespace Shiftwood.Game;

/// <summary>
/// The unlock a finished level commits, shared by the level exits and the lily-pad levels' ends:
/// when the selected slot's progress is below the level's unlock number, the game manager's
/// progress is set with the unlock flag (so the world map plays the unlock) and the slot is saved
/// with that progress. A replayed level changes nothing.
/// </summary>
public static class LevelUnlock
{
    /// <summary>
    /// Runs the unlock step for <paramref name="levelToUnlock"/>; true when it raised the progress.
    /// A save that cannot be written is logged and the caller goes on (the player still leaves the level).
    /// </summary>
    public static bool UnlockStep(int levelToUnlock)
    {
        // A scene without a level controller never recorded where to resume; the scene being left
        // is then the one to come back to, rather than an empty name in the slot.
        string last = PlayerPrefs.GetString(PrefKeys.LastLevelName);
        return UnlockStep(levelToUnlock, string.IsNullOrEmpty(last) ? SceneManager.GetActiveScene().Name : last);
    }

    /// <summary>The same step recording <paramref name="lastLevel"/> as the last level (level controllers pass their own scene).</summary>
    public static bool UnlockStep(int levelToUnlock, string lastLevel)
    {
        ArgumentNullException.ThrowIfNull(lastLevel);
        if (Saving.LoadProgressFromSlot() >= levelToUnlock) return false;
        GameManager.SetLevelProgress(levelToUnlock, 1);
        try
        {
            Saving.SaveToSlot(lastLevel, levelToUnlock, 1);
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Warning("game.save", $"unlock of level {levelToUnlock} not saved to a slot: {e.Message}");
        }
        return true;
    }
}
