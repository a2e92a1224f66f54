using System.Globalization;

namespace Shiftwood.Game;

// The hub's doors: what the selected save's expansion progress opens, and the one-time unlock of a new state.
public sealed partial class HouseLevelController
{
    /// <summary>Expansion levels behind the hub's four doors.</summary>
    public const int DoorCount = 4;
    /// <summary>Progress steps per finished expansion level.</summary>
    public const int ProgressPerLevel = 10;
    /// <summary>The progress of a slot that has finished every expansion level.</summary>
    public const int FinaleProgress = DoorCount * ProgressPerLevel;

    public Animator?[] doorAnimators = [];
    public GameObject?[] doorParticles = [];
    /// <summary>Timeline objects that play a door's unlock when activated; entry k opens door k.</summary>
    public GameObject?[] doorUnlockTimelines = [];
    public GameObject?[] levelClickColliders = [];
    public GameObject?[] vagoni = [];
    /// <summary>Five trees: tree k stands once door k is open, the fifth after the finale.</summary>
    public GameObject?[] jelke = [];
    public GameObject? endTrain;
    public GameObject? endTimeline;
    public GameObject? mainTrain;
    public DinaTrainCollider? trainCollider;

    /// <summary>The progress the hub opened with.</summary>
    [NonSerialized] public int expansionProgress;

    protected override void Awake()
    {
        EventManager.FireCinematicStartEvent(false);
        int p;
        try
        {
            p = Saving.GetExpansionProgress();
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            // Nothing can be stored either, so the hub shows the first state and keeps it new.
            Log.Warning("game.levels", "the hub found no save to read its doors from: " + e.Message);
            expansionProgress = 0;
            ShowState(0);
            return;
        }
        expansionProgress = p;
        Log.Info((p / (float)ProgressPerLevel).ToString(CultureInfo.InvariantCulture));
        ShowState(p);
        if (p % ProgressPerLevel == 0) StoreShown(p + 1);
    }

    private void ShowState(int p)
    {
        bool fresh = p % ProgressPerLevel == 0;
        int k = p / ProgressPerLevel;
        if (p >= 0 && p < FinaleProgress)
        {
            if (fresh) StoryBeats.Show(At(doorUnlockTimelines, k));
            else
            {
                for (int i = 0; i <= k; i++) OpenDoor(i);
                StoryBeats.Show(At(jelke, k));
            }
            for (int i = 0; i <= k; i++) ShowLevel(i);
        }
        else if (p >= FinaleProgress && p < FinaleProgress + ProgressPerLevel)
        {
            if (p == FinaleProgress)
            {
                StoryBeats.Show(endTrain);
                StoryBeats.Show(endTimeline);
                AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_all_of_the_gifts, false, 0);
                AudioEvents.Post("FinaleMenu", GameObject);
                StoryBeats.Hide(mainTrain);
            }
            if (trainCollider != null) trainCollider.walkOut = true;
            for (int i = 0; i < DoorCount; i++) OpenDoor(i);
            if (p != FinaleProgress) StoryBeats.Show(At(jelke, DoorCount));
            for (int i = 0; i < DoorCount; i++) ShowLevel(i);
        }
        // Higher values come from no game we ship; the hub shows nothing for them.
    }

    private void OpenDoor(int i)
    {
        StoryBeats.Trigger(At(doorAnimators, i), "trigger_open");
        StoryBeats.Show(At(doorParticles, i));
    }

    private void ShowLevel(int i)
    {
        StoryBeats.Show(At(levelClickColliders, i));
        StoryBeats.Show(At(vagoni, i));
    }

    private static void StoreShown(int progress)
    {
        try
        {
            Saving.SaveExpansionToSlot(progress);
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Warning("game.save", $"expansion progress {progress} not saved: {e.Message}");
        }
    }

    private static T? At<T>(T?[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;
}
