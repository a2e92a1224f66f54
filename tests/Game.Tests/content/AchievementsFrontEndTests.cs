/*
 * Follows achievements from the local save record to the game service, the unlock card and the
 * start menu's page. World prepares shipped content with a known device name; each test then loads
 * a scene, reports progress through AchievementManager and reads the texts on screen. The manager
 * and Platform are static, so a world has to be made current before they are used. The local
 * record and the service can disagree until a launch signs in and brings them together. The last
 * test checks only the localization tables.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// Achievements as a player meets them in the shipped scenes: signed in at launch with the ones
/// earned offline reported, a card when one is earned, and the start menu's page listing all 18
/// with their states, pressed through its own buttons.
/// </summary>
public sealed class AchievementsFrontEndTests : SaveTestBase
{
    /// <summary>
    /// Object paths in the shipped scenes. The tests find everything by name, so renaming an object
    /// on one of these paths breaks them.
    /// </summary>
    private const string Page = "AchievementsCanvas/Panel";
    private const string Rows = Page + "/Frame/Scroll/Viewport/Content";
    /// <summary>
    /// The card hangs under the game manager, so the same path works in both the splash screen and
    /// the start menu.
    /// </summary>
    private const string Card = "GameManager/AchievementToast/Card";

    private static TestWorld World()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        // Empty scenes under the names of two levels, so that loading either one brings in no
        // level content.
        world.AddScene("Level01_1", _ => { });
        world.AddScene("Level_map", _ => { });
        return world;
    }

    private static string TextOf(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.Text;

    /// <summary>
    /// Read anew on each use, so it follows whichever service Platform holds at that moment. The
    /// cast throws if that is not the local one.
    /// </summary>
    private static LocalGameService Service => (LocalGameService)Platform.GameService;

    [Fact]
    public void The_launch_signs_in_and_reports_what_was_earned_while_signed_out()
    {
        using var world = World();
        // Earned in an earlier run that never reached the service: the local record says 100.
        AchievementManager.SaveAchievment(AchievementIds.achievement_bunny_pilot, 100, true);
        // 40 is short of 100, so this one must stay unearned on the service after the launch,
        // while the one above is completed there.
        AchievementManager.SaveAchievment(AchievementIds.achievement_green_thumb, 40, true);
        AchievementManager.ResetForTests(); // a new run reads them back from the save file

        world.Load("SplashScreen");
        world.Step(2);

        Assert.True(Service.IsSignedIn);
        Assert.True(world.LoggedContaining("Authenticated "));
        Assert.True(Service.StateOf(AchievementIds.achievement_bunny_pilot).Completed, "the offline one is caught up");
        Assert.False(Service.StateOf(AchievementIds.achievement_green_thumb).Completed, "a partial one waits until it is earned");
        // Caught up means newly earned on the service: the card says so.
        Assert.True(world.Get(Card).ActiveSelf);
        Assert.Equal("Bunny pilot", TextOf(world, Card + "/Name"));
    }

    [Fact]
    public void An_unlock_shows_its_card_for_a_few_seconds_and_a_second_one_follows()
    {
        using var world = World();
        world.Load("StartMenu");
        world.Step(2);
        Assert.False(world.Get(Card).ActiveSelf);

        // Both are reported before a frame runs. The card can show one at a time, so it takes the
        // first and the second has to wait its turn instead of replacing it.
        AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_fast_learner, false, 0);
        AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_say_hi, false, 0);
        world.Step();
        Assert.True(world.Get(Card).ActiveSelf);
        Assert.Equal("Achievement unlocked", TextOf(world, Card + "/Heading"));
        Assert.Equal("Fast learner", TextOf(world, Card + "/Name"));
        // The language changes while the card is up, and its heading and name must follow without
        // a new unlock.
        world.Localization.CurrentLanguage = "German";
        Assert.Equal(("Erfolg freigeschaltet", "Schneller Lerner"), (TextOf(world, Card + "/Heading"), TextOf(world, Card + "/Name")));
        world.Localization.CurrentLanguage = "English";

        // A card lasts less than 3.6 s: by then the second has taken over, and 7.2 s after the
        // first appeared the queue is empty and the card is hidden.
        world.RunFor(3.6);
        Assert.Equal("Say hi", TextOf(world, Card + "/Name"));
        world.RunFor(3.6);
        Assert.False(world.Get(Card).ActiveSelf);
    }

    [Fact]
    public void The_achievements_button_opens_a_page_of_all_18_with_their_states_in_the_players_language()
    {
        using var world = World();
        world.Load("StartMenu");
        world.Step(2);
        AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_fast_learner, false, 0);
        // Three incremental reports of 10 add up to 30, which the page shows both as the text "30
        // %" and as a bar filled to 0.3.
        for (int i = 0; i < 3; i++) AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_hi_everyone, true, 10);
        world.Input.Tap(new Vector2(1000, 400)); // skips the intro
        world.RunFor(1.6);

        Assert.False(world.Get(Page).ActiveSelf);
        world.UI.Click("Canvas/Menu/MainMenu/Achievements");
        world.Step();
        Assert.True(world.Get(Page).ActiveSelf);
        var rows = world.Get(Rows).Transform;
        Assert.Equal(18, rows.ChildCount);
        // Rows are named by achievement id and follow the order of Definitions, so reordering that
        // list reorders the page.
        Assert.Equal(AchievementIds.Definitions.Select(d => d.Id), Enumerable.Range(0, 18).Select(i => rows.GetChild(i).GameObject.Name));
        // The summary counts only completed achievements, so the one at 30 % adds nothing to it.
        Assert.Equal("1 / 18", TextOf(world, Page + "/Frame/Summary"));

        // Reads one text of one row, relying on the row object bearing the achievement's id.
        string Row(string id, string part) => TextOf(world, $"{Rows}/{id}/{part}");
        Assert.Equal(("Fast learner", "Earned"), (Row(AchievementIds.achievement_fast_learner, "Name"), Row(AchievementIds.achievement_fast_learner, "State")));
        Assert.Equal("Learn to slide the forest's tiles.", Row(AchievementIds.achievement_fast_learner, "Description"));
        Assert.Equal(("Hi everyone", "30 %"), (Row(AchievementIds.achievement_hi_everyone, "Name"), Row(AchievementIds.achievement_hi_everyone, "State")));
        Assert.Equal(0.3f, world.Get($"{Rows}/{AchievementIds.achievement_hi_everyone}/Bar/Fill").GetComponent<RectTransform>()!.AnchorMax.X, 3);
        var untouched = AchievementIds.Definitions.Select(d => d.Id)
            .Where(id => id != AchievementIds.achievement_fast_learner && id != AchievementIds.achievement_hi_everyone).ToArray();
        // 18 less the earned one and the partly earned one leaves 16. The count guards the check
        // below, which would pass on an empty list.
        Assert.Equal(16, untouched.Length);
        Assert.All(untouched, id => Assert.Equal("Not yet earned", Row(id, "State")));
        // A key with no translation would show up as its own text, which begins with
        // "achievement."; this catches it in every row.
        Assert.All(AchievementIds.Definitions, d => Assert.False(Row(d.Id, "Name").StartsWith("achievement.", StringComparison.Ordinal), d.Id + " shows its key"));

        // The names follow the language at once.
        world.Localization.CurrentLanguage = "German";
        world.Step();
        Assert.Equal(("Schneller Lerner", "Erreicht"), (Row(AchievementIds.achievement_fast_learner, "Name"), Row(AchievementIds.achievement_fast_learner, "State")));
        world.Localization.CurrentLanguage = "English";

        world.UI.Click(Page + "/Frame/Back");
        world.Step();
        Assert.False(world.Get(Page).ActiveSelf);

        // A later unlock shows on the next opening, by the same rows.
        AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_bunny_pilot, false, 0);
        world.UI.Click("Canvas/Menu/MainMenu/Achievements");
        world.Step();
        // Still 18 after a second opening: the rows are refreshed in place, not added again. The
        // unlock reported while the page was closed appears in both its row and the summary.
        Assert.Equal(18, rows.ChildCount);
        Assert.Equal(("Earned", "2 / 18"), (Row(AchievementIds.achievement_bunny_pilot, "State"), TextOf(world, Page + "/Frame/Summary")));
        world.Input.PressKey(Key.Escape);
        Assert.False(world.Get(Page).ActiveSelf, "Esc closes the page");
    }

    [Fact]
    public void Every_language_names_and_describes_all_18_achievements_and_their_states()
    {
        var db = TestWorld.RepoContent;
        using var world = World();
        var missing = new List<string>();
        // The languages come from the file names in the localization folder, so a newly added
        // language is checked without touching this test.
        foreach (var language in db.Files.List("localization").Select(f => Path.GetFileNameWithoutExtension(f)!))
        {
            var table = world.Localization.TableOf(language)!;
            // Each language needs 18 names, 18 descriptions and 3 state texts, 39 keys in all.
            var keys = AchievementIds.Definitions.SelectMany(d => new[] { AchievementIds.LocalizationStem(d.Id) + ".name", AchievementIds.LocalizationStem(d.Id) + ".desc" })
                .Concat(["achievements.unlocked", "achievements.earned", "achievements.locked"]);
            // A blank text counts as missing. The gaps of all languages are gathered first, so one
            // failure lists every one of them.
            missing.AddRange(keys.Where(k => !table.TryGet(k, out var t) || t.Trim().Length == 0).Select(k => $"{language}: {k}"));
        }
        Assert.Empty(missing);
        // Two ids sharing a stem would show the same name and description, and the key check above
        // would not notice.
        Assert.Equal(18, AchievementIds.Definitions.Select(d => AchievementIds.LocalizationStem(d.Id)).Distinct().Count());
    }
}
