/*
 * Tests how AchievementManager records grants in the save file's "AllAchievements" list and passes
 * them to the service in Platform.GameService. Tests that look at the service install it before
 * the manager starts: FakeGameService to inspect calls and hold back answers, LocalGameService to
 * follow sign-in and completion. They then grant through the manager's static methods and compare
 * the service's view with the stored records. Other tests cover loading the list, the trigger
 * components that grant on contact, and the table of identifiers.
 */
using static Shiftwood.Game.AchievementIds;

namespace Shiftwood.Game.Tests.persistence;

public sealed class AchievementManagerTests : SaveTestBase
{
    /// <summary>
    /// Runs one frame so that the manager's start-up is over when it is returned. Stored records
    /// and damaged files must therefore be in place before this call.
    /// </summary>
    private static AchievementManager StartManager(TestWorld world, string name = "AchievementManager")
    {
        var m = world.Create<AchievementManager>(name);
        world.Step();
        return m;
    }

    [Fact]
    public void Ten_creature_taps_reach_100_and_later_taps_stay_there_but_still_send_a_step()
    {
        using var world = NewWorld();
        var service = FakeGameService.Install();
        StartManager(world);

        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // Adds 10 percent to the local record. The tenth tap reaches 100, and the eleventh and
            // twelfth are capped there.
            AchievementManager.ReportAchievmentAndroid(achievement_hi_everyone, true, 10);
            seen.Add(AchievementManager.GetAchievementProgress(achievement_hi_everyone));
        }

        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 100, 100], seen);
        // The service counts steps, not percent: a tap worth 10 percent sends 1 step, and taps
        // after 100 are still sent, which makes 12 calls.
        Assert.Equal(12, service.calls.Count(c => c == $"increment {achievement_hi_everyone} 1"));
        var stored = SaveFile.Load<List<AchievementSave>>("AllAchievements");
        // The android flag is true although the fake was never signed in and answered each
        // increment with false.
        Assert.Equal((achievement_hi_everyone, 100, true), (stored[0].achievementID, stored[0].progress, stored[0].android));
    }

    [Fact]
    public void A_one_shot_grant_repeated_later_reports_again_and_the_record_is_written_before_the_answer()
    {
        using var world = NewWorld();
        var service = FakeGameService.Install();
        // Holds the answers back, so the test can look at the save file between the request and
        // its answer.
        service.deferAnswers = true;
        StartManager(world);

        // With false as the second argument the grant is one-shot: the record goes straight to 100
        // and the amount of 0 plays no part.
        AchievementManager.ReportAchievmentAndroid(achievement_say_hi, false, 0);
        Assert.Equal(100, SaveFile.Load<List<AchievementSave>>("AllAchievements")[0].progress); // before any answer
        Assert.False(world.Logged("Achievement failed to unlock") || world.Logged("Achievement Unlocked"));
        service.Answer();
        Assert.True(world.Logged("Achievement failed to unlock")); // not signed in

        AchievementManager.ReportAchievmentAndroid(achievement_say_hi, false, 0);
        Assert.Equal(2, service.calls.Count(c => c == $"report {achievement_say_hi} 100"));
        // The repeated grant is sent to the service again but reuses the existing record instead
        // of adding another.
        Assert.Single(AchievementManager.allAchievements);
    }

    [Fact]
    public void Catch_up_after_a_failed_then_successful_sign_in_reports_what_was_earned_offline()
    {
        using var world = NewWorld();
        var service = new LocalGameService(world.DataDir, userName: "Mira", clock: world.Clock) { FailSignIn = true };
        Platform.GameService = service;
        StartManager(world);
        // The component attempts a sign-in when it starts, so one new object and one frame make
        // one attempt.
        world.Create<PlayerAuthentication>("Auth1");
        world.Step();
        Assert.True(world.Logged("Failed to authenticate"));

        // Earned, partly earned, and earned and then also reported while signed in.
        AchievementManager.ReportAchievmentAndroid(achievement_bunny_pilot, false, 0);
        // Three grants of 5 leave this one at 15 percent, a record that exists but is not
        // complete.
        for (int i = 0; i < 3; i++) AchievementManager.ReportAchievmentAndroid(achievement_green_thumb, true, 5);
        Assert.True(world.Logged("Achievement failed to unlock"));
        // The flag is set even though the service refused the report, so it does not prove that
        // the service knows of the achievement; the service's own state on the next line does.
        Assert.True(AchievementManager.GetAchievmentFromSave(achievement_bunny_pilot)!.android);
        Assert.False(service.StateOf(achievement_bunny_pilot).Completed);

        service.FailSignIn = false;
        // A second component makes the second attempt. Within its single frame the sign-in
        // succeeds, the catch-up report goes out and its answer is logged.
        world.Create<PlayerAuthentication>("Auth2");
        world.Step();

        Assert.True(world.Logged("Authenticated Mira"));
        Assert.True(world.Logged("Achievement Unlocked"));
        Assert.True(service.StateOf(achievement_bunny_pilot).Completed);
        Assert.Equal(0, service.StateOf(achievement_green_thumb).Steps); // 15 % locally: not caught up
        Assert.Equal(15, AchievementManager.GetAchievementProgress(achievement_green_thumb));
        var reports = service.Calls.Where(c => c.Operation == "ReportProgress").ToArray();
        Assert.Equal(2, reports.Length); // the refused one, and the catch-up

        // A second sign-in finds nothing left to catch up.
        world.Create<PlayerAuthentication>("Auth3");
        world.Step();
        // The count stays at 2 because the service now holds the bunny pilot achievement as
        // completed and the 15 percent one is still not due.
        Assert.Equal(2, service.Calls.Count(c => c.Operation == "ReportProgress"));
    }

    [Fact]
    public void On_the_local_service_ten_creature_taps_complete_the_incremental_achievement()
    {
        using var world = NewWorld();
        var service = new LocalGameService(world.DataDir, userName: "Mira", clock: world.Clock);
        Platform.GameService = service;
        // Signs in directly, without PlayerAuthentication; while signed out, this service refuses
        // what it is sent.
        service.SignIn(null);
        StartManager(world);

        // Both sides finish on the same tap: 10 × 10 percent locally, and 10 single steps at the
        // service.
        for (int i = 0; i < 10; i++) AchievementManager.ReportAchievmentAndroid(achievement_hi_everyone, true, 10);

        Assert.True(service.StateOf(achievement_hi_everyone).Completed);
        Assert.Equal(100, AchievementManager.GetAchievementProgress(achievement_hi_everyone));
    }

    [Fact]
    public void The_first_manager_loads_the_stored_list_and_a_second_one_removes_itself()
    {
        using var world = NewWorld();
        // Written before the first manager starts, since that is when the list is loaded.
        SaveFile.Save("AllAchievements", new List<AchievementSave>
        {
            new() { achievementID = achievement_into_the_woods, progress = 100, android = true },
            new() { achievementID = achievement_master_decorator, progress = 35, android = true },
        });
        var first = StartManager(world, "First");
        var second = StartManager(world, "Second");

        Assert.Same(first, AchievementManager.Instance);
        // The later manager's component is gone from its object within the frame that StartManager
        // runs, and Instance still points to the first.
        Assert.Null(second.GameObject.GetComponent<AchievementManager>());
        Assert.Equal(35, AchievementManager.GetAchievementProgress(achievement_master_decorator));
        // Asking for an unknown identifier gives 0 and adds no record, as the null on the next
        // line shows.
        Assert.Equal(0, AchievementManager.GetAchievementProgress(achievement_into_the_abyss));
        Assert.Null(AchievementManager.GetAchievmentFromSave(achievement_into_the_abyss));
    }

    [Theory]
    [InlineData("missing key")]
    [InlineData("unreadable value")]
    [InlineData("damaged file")]
    public void A_failed_load_starts_an_empty_list_and_the_next_grant_writes_only_that_one(string failure)
    {
        using var world = NewWorld();
        switch (failure)
        {
            // Saving another key yields a valid file that merely lacks "AllAchievements".
            case "missing key": SaveFile.Save("SaveData", JsonHelper.EmptyDocument); break;
            // The key exists, but holds a string where a list is expected.
            case "unreadable value": SaveFile.Save("AllAchievements", "not a list"); break;
            // Here the whole file fails to parse, not just one value.
            case "damaged file": File.WriteAllText(world.SaveFilePath(), "{{{"); break;
        }
        StartManager(world);
        Assert.Empty(AchievementManager.allAchievements);

        AchievementManager.ReportAchievmentAndroid(achievement_into_the_light, false, 0);

        // In the damaged case this load can succeed only because the grant wrote a fresh file.
        var stored = SaveFile.Load<List<AchievementSave>>("AllAchievements");
        Assert.Equal([achievement_into_the_light], stored.Select(a => a.achievementID));
    }

    [Fact]
    public void A_grant_before_any_manager_started_keeps_the_stored_records()
    {
        using var world = NewWorld();
        SaveFile.Save("AllAchievements", new List<AchievementSave>
        {
            new() { achievementID = achievement_novice_engineer, progress = 100, android = true },
        });

        // No manager has started, so the grant itself must bring in the stored list before
        // appending; otherwise its save would drop the engineer record.
        AchievementManager.ReportAchievmentAndroid(achievement_mushroom_tapper, true, 10);

        var stored = SaveFile.Load<List<AchievementSave>>("AllAchievements");
        Assert.Equal([achievement_novice_engineer, achievement_mushroom_tapper], stored.Select(a => a.achievementID));
    }

    [Fact]
    public void The_trigger_components_grant_only_for_the_object_named_Player()
    {
        using var world = NewWorld();
        var service = FakeGameService.Install();
        Triggers.Zone<FirstAchievment>(world, "FirstLesson");
        // Carries the right tag but the wrong name, the reverse of the hero below, who has the
        // name and no tag.
        var other = Triggers.Body(world, "Rabbit", tag: "Player");
        Triggers.MoveIn(world, other);
        Assert.Empty(service.calls); // the tag does not count, the name does

        var hero = Triggers.Body(world, "Player");
        Triggers.MoveIn(world, hero);
        Assert.Equal([$"report {achievement_fast_learner} 100"], service.calls);

        Triggers.MoveOut(world, hero);
        var zone = Triggers.Zone<AchievmentOnCollision>(world, "CaveMouth");
        zone.achievmentIDAndroid = achievement_into_the_abyss;
        // Away from the first zone at the origin and from the hero's parking place at (100, 0,
        // 100), so the next step brings contact with this zone alone.
        zone.Transform.Position = new Vector3(50, 0, 50);
        hero.Transform.Position = new Vector3(50, 0, 50);
        world.StepFixed();
        Assert.Equal(100, AchievementManager.GetAchievementProgress(achievement_into_the_abyss));
    }

    [Fact]
    public void There_are_18_distinct_identifiers_of_18_letters_and_digits()
    {
        // IsLiteral keeps only constants, which leaves out the static Definitions; constants are
        // read without an instance, hence the null.
        var ids = typeof(AchievementIds).GetFields().Where(f => f.IsLiteral).Select(f => (f.Name, Value: (string)f.GetValue(null)!)).ToArray();
        Assert.Equal(18, ids.Length);
        Assert.All(ids, id =>
        {
            Assert.StartsWith("achievement_", id.Name);
            Assert.Matches("^[A-Za-z0-9]{18}$", id.Value);
        });
        Assert.Equal(18, ids.Select(i => i.Value).Distinct().Count());
        // Both sides are sorted, so the order of the definitions is free, but each identifier must
        // be defined exactly once.
        Assert.Equal(ids.Select(i => i.Value).Order(), AchievementIds.Definitions.Select(d => d.Id).Order());
    }
}
