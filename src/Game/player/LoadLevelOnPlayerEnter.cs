namespace Shiftwood.Game;

/// <summary>
/// A level exit: when a collider tagged <see cref="tagToEnter"/> walks in, the level's unlock is
/// committed and the next scene loads, through the fade or (with <see cref="justLoad"/>) directly.
/// Leaving the first level also makes sure the player has a save slot. It fires every time a
/// matching collider enters; the scene load ends it.
/// </summary>
public sealed class LoadLevelOnPlayerEnter : Behaviour
{
    /// <summary>The fade on "FadeCanvas", found at start.</summary>
    [NonSerialized] public Fade? fadeScript;
    /// <summary>Seconds before the fade starts.</summary>
    public float fadeDelay;
    /// <summary>Seconds before the scene loads.</summary>
    public float loadDelay;
    public string levelToLoad = "";
    /// <summary>Speed argument of the fade.</summary>
    public float fadeDuration = 2f;
    public string tagToEnter = "Player";
    /// <summary>Level progress value this exit unlocks.</summary>
    public int levelToUnlock;
    /// <summary>Load after <see cref="loadDelay"/> without a fade.</summary>
    public bool justLoad;

    protected override void Start()
    {
        fadeScript = GameObject.Find("FadeCanvas")?.GetComponent<Fade>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagToEnter)) return;
        EnsureFirstSlot();

        if (justLoad)
        {
            StartCoroutine(LoadAfterDelay());
            // Only the shared unlock step, which raises the progress (and flags the unlock) when the
            // slot is below this exit's number. Setting them here on every exit would, on a replay
            // of an earlier level, lower the progress kept in memory and make the map fly the bird
            // to its newest level again with the unlock sound, as if it had just opened.
            LevelUnlock.UnlockStep(levelToUnlock);
            return;
        }

        LevelUnlock.UnlockStep(levelToUnlock);
        if (fadeScript != null)
        {
            // Run by the fade itself, so the load goes on whatever becomes of this trigger.
            fadeScript.StartCoroutine(fadeScript.FadeOutAndLoadSceneByName(fadeDuration, fadeDelay, loadDelay, levelToLoad));
        }
        else
        {
            // A scene without the fade canvas still lets the hero leave.
            Log.Warning("game.levels", $"'{Name}' found no fade on \"FadeCanvas\"; loading {levelToLoad} without it");
            StartCoroutine(LoadAfterDelay());
        }
    }

    /// <summary>The first slot is made when the hero leaves the opening level with no live slot.</summary>
    private static void EnsureFirstSlot()
    {
        if (SceneManager.GetActiveScene().Name != Saving.FirstLevelName) return;
        try
        {
            var slots = Saving.GetDataList(Saving.GetSaveDataString(false));
            bool anyLive = false;
            if (slots != null)
                foreach (var s in slots) anyLive |= s.IsLive;
            if (anyLive) return;
            Log.Info("game.save", "NO Save Data");
            Saving.CreateNewSaveSlot();
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Warning("game.save", "no save slot created on leaving the first level: " + e.Message);
        }
    }

    private System.Collections.IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(loadDelay);
        SceneManager.LoadScene(levelToLoad);
    }
}
