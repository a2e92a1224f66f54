namespace Shiftwood.Engine.Tests.Platform;

public sealed class LocalGameServiceTests
{
    private const string Learner = "achievement_fast_learner";
    private const string HiEveryone = "achievement_hi_everyone";   // 10 steps
    private const string Mushrooms = "achievement_mushroom_tapper";

    /// <summary>
    /// The order counts: loaded lists and the achievements screen are expected in this order. The
    /// last entry has no title.
    /// </summary>
    private static readonly AchievementDefinition[] Achievements =
    [
        AchievementDefinition.OneShot(Learner, "Fast learner"),
        AchievementDefinition.Incremental(HiEveryone, 10, "Hi everyone"),
        AchievementDefinition.Incremental(Mushrooms, 10),
    ];

    /// <summary>
    /// The world's clock is passed in so that unlock times and the names of set-aside files are
    /// predictable.
    /// </summary>
    private static LocalGameService Service(TestWorld world) =>
        new(world.DataDir, Achievements, userName: "Mila", clock: world.Clock);

    /// <summary>
    /// Returns what the callback was given, or null if it had not been called by the time the call
    /// returned. Assert.True and Assert.False both fail on null, so each use also checks that the
    /// service answers at once.
    /// </summary>
    private static bool? Answer(Action<Action<bool>> call)
    {
        bool? answer = null;
        call(ok => answer = ok);
        return answer;
    }

    /// <summary>
    /// A failed attempt must leave the name empty and must not block a later one on the same
    /// service.
    /// </summary>
    [Fact]
    public void Sign_in_answers_and_names_the_player_or_fails_when_told_to()
    {
        using var world = new TestWorld();
        var service = Service(world);
        Assert.Equal("", service.LocalUserName);

        service.FailSignIn = true;
        Assert.False(Answer(service.SignIn));
        Assert.False(service.IsSignedIn);
        Assert.Equal("", service.LocalUserName);

        service.FailSignIn = false;
        Assert.True(Answer(service.SignIn));
        Assert.True(service.IsSignedIn);
        Assert.Equal("Mila", service.LocalUserName);
    }

    /// <summary>
    /// Covers two reasons for refusal: not signed in, and signed in with FailReports set. Both
    /// answer false instead of throwing.
    /// </summary>
    [Fact]
    public void Reports_are_refused_while_signed_out_or_unreachable_and_change_nothing()
    {
        using var world = new TestWorld();
        var service = Service(world);

        Assert.False(Answer(ok => service.ReportProgress(Learner, 100, ok)));
        // A null callback is allowed; the call still takes effect and is still recorded.
        service.SignIn(null);
        service.FailReports = true;
        Assert.False(Answer(ok => service.ReportProgress(Learner, 100, ok)));
        Assert.False(Answer(ok => service.IncrementAchievement(HiEveryone, 1, ok)));

        // No file at all shows that neither a refusal nor the sign-in itself writes the record.
        Assert.False(File.Exists(service.RecordPath));
        Assert.All(service.States(), s => Assert.False(s.Completed));
        // Refused calls are listed too, in the order made and with their outcome.
        Assert.Equal(
        [
            "ReportProgress achievement_fast_learner 100 → failed",
            "SignIn → ok",
            "ReportProgress achievement_fast_learner 100 → failed",
            "Increment achievement_hi_everyone 1 → failed",
        ], service.Calls.Select(c => c.ToString()));
    }

    /// <summary>
    /// Three reports are accepted, but only the one that changes the state may raise the event.
    /// </summary>
    [Fact]
    public void A_report_earns_the_achievement_keeps_it_on_disk_and_raises_the_unlock_once()
    {
        using var world = new TestWorld();
        var service = Service(world);
        var unlocked = new List<AchievementState>();
        service.AchievementUnlocked += unlocked.Add;
        service.SignIn(null);

        Assert.True(Answer(ok => service.ReportProgress(Learner, 100, ok)));
        Assert.True(Answer(ok => service.ReportProgress(Learner, 100, ok))); // a repeat is accepted quietly
        Assert.True(Answer(ok => service.ReportProgress(Learner, 40, ok)));  // progress never goes back

        Assert.Equal([Learner], unlocked.Select(u => u.Id));
        Assert.Equal("Fast learner", unlocked[0].Title);
        // A new service over the same folder has only the file to go on, so this shows what was
        // really saved. It must sign in, or the list would come back empty.
        var reopened = Service(world);
        reopened.SignIn(null);
        IReadOnlyList<AchievementState>? loaded = null;
        reopened.LoadAchievements(l => loaded = l);
        Assert.Equal([(Learner, true, 100.0), (HiEveryone, false, 0.0), (Mushrooms, false, 0.0)],
            loaded!.Select(s => (s.Id, s.Completed, s.Percent)));
        Assert.Contains("\"unlockedAt\": \"2026-01-15T10:30:00\"", File.ReadAllText(service.RecordPath));
        // The record is written to a temporary file and then renamed; a leftover would mean the
        // rename did not finish the job.
        Assert.False(File.Exists(service.RecordPath + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Increments_count_steps_up_to_the_total_and_earn_the_achievement_at_the_last_one()
    {
        using var world = new TestWorld();
        var service = Service(world);
        int unlocks = 0;
        service.AchievementUnlocked += _ => unlocks++;
        service.SignIn(null);

        // Nine of ten steps give 90 percent and must not complete the achievement.
        for (int i = 0; i < 9; i++) service.IncrementAchievement(HiEveryone, 1, null);
        Assert.Equal((false, 9, 90.0), (service.StateOf(HiEveryone).Completed, service.StateOf(HiEveryone).Steps, service.StateOf(HiEveryone).Percent));

        Assert.True(Answer(ok => service.IncrementAchievement(HiEveryone, 1, ok)));
        Assert.True(Answer(ok => service.IncrementAchievement(HiEveryone, 3, ok))); // past the end: still fine, stays full
        var state = service.StateOf(HiEveryone);
        Assert.Equal((true, 10, 100.0), (state.Completed, state.Steps, state.Percent));
        // The extra increment of 3 was accepted but the steps stop at 10, and the unlock is not
        // raised a second time.
        Assert.Equal(1, unlocks);

        // Progress reported in percent on an incremental achievement becomes its steps.
        Assert.True(Answer(ok => service.ReportProgress(Mushrooms, 35, ok)));
        // 35 percent of 10 steps is 3.5, cut down to 3 whole steps. The percentage read back is
        // worked out from the steps, so it is 30, not 35.
        Assert.Equal((3, 30.0), (service.StateOf(Mushrooms).Steps, service.StateOf(Mushrooms).Percent));
    }

    /// <summary>
    /// Two kinds of error are kept apart. An id or kind that does not fit answers false and logs
    /// the reason; an argument that makes no sense, such as zero steps or NaN, throws to the
    /// caller.
    /// </summary>
    [Fact]
    public void Unknown_achievements_and_increments_of_one_shots_are_refused_and_bad_arguments_throw()
    {
        using var world = new TestWorld();
        var service = Service(world);
        service.SignIn(null);

        Assert.False(Answer(ok => service.ReportProgress("achievement_nope", 100, ok)));
        Assert.False(Answer(ok => service.IncrementAchievement(Learner, 1, ok)));
        Assert.True(world.Logged("game service: ReportProgress achievement_nope refused: no such achievement"));
        Assert.True(world.Logged($"game service: '{Learner}' is not incremental; report its progress instead"));
        Assert.Throws<ArgumentOutOfRangeException>(() => service.IncrementAchievement(HiEveryone, 0, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => service.ReportProgress(Learner, double.NaN, null));
        Assert.False(service.StateOf(Learner).Completed);
    }

    /// <summary>
    /// A refused report is neither kept nor sent later. The game has to compare the loaded states
    /// with its own and report again what is missing.
    /// </summary>
    [Fact]
    public void An_achievement_earned_while_signed_out_shows_as_not_completed_after_sign_in_until_reported_again()
    {
        // What the game's catch-up after sign-in relies on.
        using var world = new TestWorld();
        var service = Service(world);
        service.FailSignIn = true;
        service.SignIn(null);
        Assert.False(Answer(ok => service.ReportProgress(Learner, 100, ok)));

        service.FailSignIn = false;
        service.SignIn(null);
        // Starts empty so that Single throws if the load never calls back.
        IReadOnlyList<AchievementState> states = [];
        service.LoadAchievements(l => states = l);
        Assert.False(states.Single(s => s.Id == Learner).Completed);

        Assert.True(Answer(ok => service.ReportProgress(Learner, 100, ok)));
        service.LoadAchievements(l => states = l);
        Assert.True(states.Single(s => s.Id == Learner).Completed);
    }

    /// <summary>
    /// The two calls behave differently when signed out: loading still answers, with an empty list
    /// and not null, while the screen request is dropped without raising its event.
    /// </summary>
    [Fact]
    public void Loading_while_signed_out_gives_an_empty_list_and_the_screen_needs_a_signed_in_player()
    {
        using var world = new TestWorld();
        var service = Service(world);
        var screens = new List<IReadOnlyList<AchievementState>>();
        service.AchievementsScreenShown += screens.Add;

        IReadOnlyList<AchievementState>? loaded = null;
        service.LoadAchievements(l => loaded = l);
        service.ShowAchievementsUI();
        Assert.Empty(loaded!);
        Assert.Empty(screens);

        service.SignIn(null);
        service.ShowAchievementsUI();
        Assert.Equal([Learner, HiEveryone, Mushrooms], Assert.Single(screens).Select(s => s.Id));
    }

    /// <summary>
    /// A damaged record must not block play or be lost: its text is moved aside unchanged and new
    /// progress is saved under the usual name.
    /// </summary>
    [Fact]
    public void A_record_that_is_not_json_is_kept_aside_and_the_service_starts_afresh()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, LocalGameService.FileName);
        // Cut off in the middle of an entry, like a write that was interrupted.
        File.WriteAllText(path, "{ \"achievements\": [ { \"id\": ");
        var service = Service(world);
        service.SignIn(null);

        Assert.True(Answer(ok => service.ReportProgress(Learner, 100, ok)));

        // The stamp in the name is the world clock's date and time, so it is known in advance.
        string aside = Path.Combine(world.DataDir, "gameservice.corrupt-20260115-103000.json");
        Assert.Equal("{ \"achievements\": [ { \"id\": ", File.ReadAllText(aside));
        Assert.Single(world.LogLines, l => l.Message.StartsWith("game service: gameservice.json could not be read (", StringComparison.Ordinal)
            && l.Message.EndsWith("); kept as gameservice.corrupt-20260115-103000.json, starting afresh", StringComparison.Ordinal));
        // Another service reading the folder proves that the fresh record is valid, and does so
        // without signing in.
        Assert.True(Service(world).StateOf(Learner).Completed);
    }

    /// <summary>
    /// Memory may only move on once the file is safely replaced; otherwise the game would see
    /// progress that is gone after a restart.
    /// </summary>
    [Fact]
    public void A_write_that_fails_before_the_rename_answers_false_and_leaves_file_and_memory_as_they_were()
    {
        using var world = new TestWorld();
        var service = Service(world);
        service.SignIn(null);
        // Puts a good record on disk first, so there is something that the failed write could
        // damage.
        service.ReportProgress(Learner, 100, null);
        string before = File.ReadAllText(service.RecordPath);

        AtomicFile.BeforeRename = (_, _) => throw new IOException("disk pulled");
        bool? answer;
        // The hook is static, so it is reset even if the call throws; left in place it would break
        // each later write in the process.
        try { answer = Answer(ok => service.IncrementAchievement(HiEveryone, 4, ok)); }
        finally { AtomicFile.BeforeRename = null; }

        Assert.False(answer);
        Assert.Equal(before, File.ReadAllText(service.RecordPath));
        Assert.Equal(0, service.StateOf(HiEveryone).Steps);
        Assert.True(world.LoggedContaining("game service: cannot write"));
    }
}
