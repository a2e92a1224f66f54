namespace Shiftwood.Game;

/// <summary>
/// The end credits: grant the game's completion, hide the in-game menu while the credits roll,
/// then back to the world map with the first level recorded as the last one played.
/// </summary>
public sealed class ExitCredits : Behaviour
{
    /// <summary>The credits' length in seconds.</summary>
    public float delay = 10.5f;
    [NonSerialized] public GameObject? manuParent;

    protected override void Start()
    {
        Invoke(nameof(ExitCred), delay);
        manuParent = GameObject.Find("MenuParent");
        manuParent?.SetActive(false);
        AudioEvents.Post("Credits", AudioAction.StopAll);
        AudioEvents.Post("StopMusic", AudioAction.StopAll);
        StartCoroutine(GrantCompletion());
    }

    private System.Collections.IEnumerator GrantCompletion()
    {
        yield return new WaitForSeconds(1f);
        AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_lemesh_tamer, false, 0);
    }

    public void ExitCred()
    {
        manuParent?.SetActive(true);
        PlayerPrefs.SetString(PrefKeys.LastLevelName, "Level01_1");
        try { Saving.SaveToSlot("Level01_1", -1, 0); }
        catch (Exception e) when (e is SaveFileException or SaveSlotException) { Log.Warning("game.save", "The credits could not record the last level: " + e.Message); }
        SceneManager.LoadScene("Level_map");
    }
}
