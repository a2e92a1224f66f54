namespace Shiftwood.Game;

/// <summary>
/// Grants achievements: records each one locally (the list in the save file under
/// "AllAchievements") and reports it to the game service. The local record is written first and
/// whatever the service answers, so an achievement earned offline is reported again after the
/// next sign-in (<see cref="CheckOfflineAchievements"/>).
/// </summary>
public sealed class AchievementManager : Behaviour
{
    public const string SaveKey = "AllAchievements";

    /// <summary>At most one record per identifier; replaced by the stored list when the first manager starts.</summary>
    public static List<AchievementSave> allAchievements = new();
    /// <summary>The first manager that started; a later one removes itself.</summary>
    public static AchievementManager? Instance;

    // Whether allAchievements holds the stored list. A grant made before any manager started must
    // not write the class list over the stored one (that would wipe every earlier achievement),
    // so such a grant loads the stored list first.
    private static bool loaded;

    internal static void ResetForTests()
    {
        allAchievements = new List<AchievementSave>();
        Instance = null;
        loaded = false;
    }

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        // The local service offers only what it is told; give it the game's achievements.
        if (Platform.GameService is LocalGameService local) local.Define(AchievementIds.Definitions);
        LoadFromSaveFile();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static void LoadFromSaveFile()
    {
        loaded = true;
        try
        {
            allAchievements = SaveFile.Load<List<AchievementSave>>(SaveKey) ?? new List<AchievementSave>();
            allAchievements.RemoveAll(static a => a == null);
        }
        catch (SaveFileException e)
        {
            Log.Info("game.achievements", "no stored achievements: " + e.Message);
            allAchievements = new List<AchievementSave>();
        }
    }

    private static void EnsureLoaded()
    {
        if (!loaded) LoadFromSaveFile();
    }

    // ---------------- granting ----------------

    /// <summary>
    /// The one entry point for granting. One-shot: progress 100, reported as 100 %. Incremental:
    /// progress moves up by <paramref name="step"/> percent until it reaches 100, and the service is
    /// sent one step every time.
    /// </summary>
    public static void ReportAchievmentAndroid(string id, bool incremental, int step)
    {
        ArgumentNullException.ThrowIfNull(id);
        var service = Platform.GameService;
        if (incremental)
        {
            int a = GetAchievementProgress(id);
            SaveAchievment(id, a < 100 ? a + step : a, true);
            service.IncrementAchievement(id, 1, LogAnswer);
        }
        else
        {
            SaveAchievment(id, 100, true);
            service.ReportProgress(id, 100.0, LogAnswer);
        }
    }

    private static void LogAnswer(bool success) =>
        Log.Info("game.achievements", success ? "Achievement Unlocked" : "Achievement failed to unlock");

    /// <summary>Kept for the other platform's builds; this one reports through <see cref="ReportAchievmentAndroid"/>.</summary>
    public static void ReportAchievmentIOS(string id, bool incremental, int step) { }

    // ---------------- local records ----------------

    /// <summary>Sets the record's progress and flag (adding it if missing) and stores the whole list.</summary>
    public static void SaveAchievment(string achievementID, int progress, bool android)
    {
        ArgumentNullException.ThrowIfNull(achievementID);
        EnsureLoaded();
        var record = GetAchievmentFromSave(achievementID);
        if (record == null)
        {
            record = new AchievementSave { achievementID = achievementID };
            allAchievements.Add(record);
        }
        record.progress = progress;
        record.android = android;
        SaveAchievmentsToSaveFile();
    }

    /// <summary>The record's progress, 0 when there is none.</summary>
    public static int GetAchievementProgress(string achievementID) => GetAchievmentFromSave(achievementID)?.progress ?? 0;

    /// <summary>The first record with this identifier, or null.</summary>
    public static AchievementSave? GetAchievmentFromSave(string achievementID)
    {
        EnsureLoaded();
        foreach (var a in allAchievements)
            if (a.achievementID == achievementID) return a;
        return null;
    }

    /// <summary>Stores the whole list. A failed write is logged; the list in memory keeps the change.</summary>
    public static void SaveAchievmentsToSaveFile()
    {
        EnsureLoaded();
        try
        {
            SaveFile.Save(SaveKey, allAchievements);
        }
        catch (SaveFileException e)
        {
            Log.Error("game.achievements", "achievements not stored: " + e.Message);
        }
    }

    // ---------------- catching up ----------------

    /// <summary>
    /// After a sign-in: every achievement the service shows as not completed, but that is earned
    /// here (progress 100 or more), is granted again as one-shot.
    /// </summary>
    public void CheckOfflineAchievements()
    {
        Platform.GameService.LoadAchievements(static list =>
        {
            foreach (var a in list)
            {
                if (a.Completed) continue;
                var record = GetAchievmentFromSave(a.Id);
                if (record != null && record.progress >= 100) ReportAchievmentAndroid(a.Id, false, 0);
            }
        });
    }
}
