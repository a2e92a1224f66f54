/*
 * Drives the start menu through its handlers and buttons and checks what a player would notice:
 * visible objects, captions, sounds, stored slots and preferences, and the scene loaded next. Most
 * tests build a world with the fixture's menu, store slots or preferences, open the scene, and
 * then press something and let world time run. The order matters, since opening the menu reads the
 * stored state and writes some of it back. Slots are named by their stored number in object paths
 * but by their position among the live slots in labels. The last test covers the component that
 * picks between two menus.
 */
using System.Numerics;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.menus;

public sealed class StartMenuTests : SaveTestBase
{
    /// <summary>
    /// The scene builder runs when the scene is loaded, not here, so a test can still change the
    /// world, the save file or the preferences after this returns.
    /// </summary>
    private static TestWorld MenuWorld(Action<StartMenu>? setup = null)
    {
        var world = MenuFixture.World();
        world.AddScene("StartMenu", scene => MenuFixture.BuildStartMenu(scene, setup));
        foreach (var s in (string[])["Level01_1", "Level_map", "ExpansionWinterLevelSelect"]) world.AddScene(s, _ => { });
        return world;
    }

    private static StartMenu Open(TestWorld world)
    {
        world.Load("StartMenu");
        // One step lets the menu's start-up work finish, so tests may check its preferences and
        // texts straight after opening.
        world.Step();
        return world.Get("Menu").GetComponent<StartMenu>()!;
    }

    /// <summary>
    /// A path whose object has no Text component ends in a null reference, which fails the test at
    /// that point.
    /// </summary>
    private static string TextOf(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.Text;

    /// <summary>
    /// Counts plays from the whole recording so far, so an expected 1 also means no repeat. Stops
    /// of the same event are left out: skipping the intro records a StopAll for "StartMusic" that
    /// must not count.
    /// </summary>
    private static int Posts(TestWorld world, string name) => world.Audio.Recorded.Count(p => p.Event == name && p.Action == AudioAction.Play);

    [Fact]
    public void The_intro_brings_the_menu_up_once_and_a_tap_skips_it_without_a_second_build_up()
    {
        using var world = MenuWorld();
        var menu = Open(world);
        var column = world.Get("MainMenu");
        Assert.Equal(1, Posts(world, "StartMusic"));
        // The untouched intro is followed in stages: the bird is out by 10.1 seconds, the second
        // music starts by 11.1 with the column still hidden, and all buttons stand by 12.7.
        world.RunFor(10.1);
        Assert.True(world.Get("RedBird").ActiveSelf);
        Assert.Equal(0, Posts(world, "StartMusicPuzzle"));
        world.RunFor(1);
        Assert.Equal(1, Posts(world, "StartMusicPuzzle"));
        Assert.False(column.ActiveSelf);
        world.RunFor(1.6);
        Assert.True(MenuFixture.AllActive(column));
        // One sound for each of the five buttons in the fixture's main column.
        Assert.Equal(5, Posts(world, "ButtonBirth"));
        menu.OnTap();
        Assert.False(world.Logged("INTRO FINISHED"), "a tap after the build-up skips nothing");

        // A fresh world, because the first one has already finished its build-up and a tap there
        // has no effect.
        using var skipped = MenuWorld();
        var early = Open(skipped);
        skipped.RunFor(2);
        early.OnTap();
        Assert.True(skipped.Logged("INTRO FINISHED"));
        Assert.Equal(StartMenu.IntroEnd, skipped.Get("Intro").GetComponent<PlayableDirector>()!.Time, 3);
        Assert.True(skipped.Get("RedBird").ActiveSelf);
        Assert.Contains(skipped.Audio.Recorded, p => p.Event == "StartMusic" && p.Action == AudioAction.StopAll);
        skipped.RunFor(1.5);
        Assert.True(MenuFixture.AllActive(skipped.Get("MainMenu")));
        // Runs well past the roughly 11 seconds at which an untouched intro brings up the menu. A
        // second build-up, if the tap had left one pending, would raise the counts below.
        skipped.RunFor(15);
        Assert.Equal(1, skipped.LogLines.Count(l => l.Message == "Main Menu Appear"));
        Assert.Equal(1, Posts(skipped, "StartMusicPuzzle"));
    }

    /// <summary>
    /// Progress 0 continues in the opening level and progress 3 on the map. In the last row the
    /// deleted slot still counts in the document, so the new game makes two.
    /// </summary>
    [Theory]
    // the first launch after the splash (an empty document), a fresh slot, a slot with progress,
    // and a player whose only slot was deleted
    [InlineData(null, false, "New Game", "Level01_1", 1)]
    [InlineData(0, false, "Continue", "Level01_1", 1)]
    [InlineData(3, false, "Continue", "Level_map", 1)]
    [InlineData(3, true, "New Game", "Level01_1", 2)]
    public void Play_starts_the_selected_slot_or_a_new_one(int? progress, bool deleted, string caption, string scene, int slotsAfter)
    {
        using var world = MenuWorld();
        // A null progress stores an empty document; a number stores one slot, flagged as deleted
        // if the row says so.
        if (progress is { } p) Store(Slot(11, Day(1), progress: p, deleted: deleted));
        else Store();
        var menu = Open(world);
        menu.OnTap();
        world.RunFor(1.5);
        Assert.Equal(caption, TextOf(world, "PlayText"));

        // The fixture leaves the column buttons without listeners, so the test connects this one
        // and then presses it like a player.
        world.Get("MainMenu/Play").GetComponent<Button>()!.OnClick.AddListener(menu.OnBtnPlay);
        Assert.True(world.Get("MainMenu/Play").GetComponent<Button>()!.Click());
        world.Step();
        Assert.False(world.Get("BonusText").ActiveSelf);
        Assert.True(world.Get("GameStartTimeline").ActiveSelf);
        Assert.Equal(1, Posts(world, "LevelStart"));
        var slots = Read();
        Assert.Equal(slotsAfter, slots.Count);
        // The played slot is found through the selected-slot preference. Single also fails if two
        // slots carry the same number, so a new slot must get a number of its own.
        var played = slots.Single(s => s.saveSlot == PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.True(played.IsLive);
        Assert.Equal(FormatNow(world), played.dateTime);

        // The menu scene must still be there after 1.8 seconds, so the game start has time to play
        // before the load.
        world.RunFor(1.8);
        Assert.Equal("StartMenu", world.ActiveScene.Name);
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 300, "the fade to load the game");
        Assert.Equal(scene, world.ActiveScene.Name);
    }

    /// <summary>
    /// Uses the save code's own formatter, so the comparison follows the form in which slots store
    /// their time.
    /// </summary>
    private static string FormatNow(TestWorld world) => Saving.FormatTime(world.Clock.Now);

    [Fact]
    public void A_second_press_of_play_during_the_fade_starts_nothing_more()
    {
        using var world = MenuWorld();
        Store();
        var menu = Open(world);
        // No step lies between the two presses, so the first must block the second at once.
        // Starting from an empty document, a second start would show up as another slot or another
        // "LevelStart".
        menu.OnBtnPlay();
        menu.OnBtnPlay();
        Assert.Single(Read());
        Assert.Equal(1, Posts(world, "LevelStart"));
    }

    [Fact]
    public void The_bonus_button_loads_the_expansion_hub_whatever_the_progress()
    {
        using var world = MenuWorld();
        // With progress 0 the play button would open the first level, so reaching the hub shows
        // that progress isn't consulted.
        Store(Slot(11, Day(1), progress: 0));
        var menu = Open(world);
        menu.OnBtnBonus();
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade to the hub");
        Assert.Equal("ExpansionWinterLevelSelect", world.ActiveScene.Name);
    }

    /// <summary>
    /// The full count is 25, so each level is worth 4 percent: 1 gives 4 and 12 gives 48.
    /// </summary>
    [Theory]
    [InlineData(25, "100%")]
    [InlineData(1, "4%")]
    [InlineData(0, "0%")]
    [InlineData(12, "48%")]
    public void A_slot_shows_its_progress_in_percent_of_the_levels(int progress, string shown)
    {
        using var world = MenuWorld();
        // Month, day and hour are picked to expose mix-ups: 3/4 shows that the month comes first,
        // and 15 o'clock must become 3 PM.
        Store(Slot(11, new DateTime(2026, 3, 4, 15, 6, 7), progress: progress));
        var menu = Open(world);
        menu.OnBtnSettings();
        menu.OnBtnSaveSlots();
        Assert.Equal(shown, TextOf(world, "Content/11/Load/Texts/Progress"));
        // The path uses the stored number 11, while the label counts positions and so starts at 1.
        Assert.Equal("Save 1", TextOf(world, "Content/11/Load/Texts/Label"));
        Assert.Equal("3/4/2026", TextOf(world, "Content/11/Load/Texts/Date"));
        // The long time form, whatever space the culture data puts before "PM".
        Assert.Equal("3:06:07 PM", TextOf(world, "Content/11/Load/Texts/Time").Replace('\u202F', ' '));
        Assert.Equal(ThisDevice, TextOf(world, "Content/11/Load/Texts/Device"));
    }

    [Fact]
    public void Save_slots_scroll_to_the_selected_fourth_slot_and_a_cancelled_confirmation_keeps_the_scroll()
    {
        using var world = MenuWorld();
        // Slot 13 is deleted, so 15 is fifth in the document but fourth in the list. This is why
        // its label below reads "Save 4".
        Store(Slot(11, Day(1)), Slot(12, Day(2)), Slot(13, Day(3), deleted: true), Slot(14, Day(4)), Slot(15, Day(5)));
        PlayerPrefs.SetInt("LocalSelectedSlot", 15);
        var menu = Open(world);
        menu.OnBtnSettings();
        world.RunFor(0.5);
        Assert.True(world.Get("BigSettings/Pages/General").ActiveSelf);
        menu.OnBtnSaveSlots();
        world.Step();
        var content = world.Get("Content").GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, 640), content.AnchoredPosition);
        // Four live slots at 250 each make up the variable part of the height. The same spacing
        // shows between the last slot at -760 and the new-game button at -1010.
        Assert.Equal(270 + 10 + 4 * 250, content.SizeDelta.Y);
        // The order is checked too: live slots as stored, then the new-game button.
        Assert.Equal(["11", "12", "14", "15", "NewGameButton"], ChildNames(content));
        Assert.Equal(new Vector2(0, -760), world.Get("Content/15").Transform.LocalPosition.AsXY());
        Assert.Equal(new Vector2(-50, -1010), world.Get("Content/NewGameButton").Transform.LocalPosition.AsXY());
        Assert.True(world.Get("Content/15/Load").GetComponent<Animator>()!.GetBool("bool_selected"));
        Assert.False(world.Get("Content/14/Load").GetComponent<Animator>()!.GetBool("bool_selected"));
        Assert.Equal("Save 4", TextOf(world, "Content/15/Load/Texts/Label"));
        Assert.Equal(["SaveSlots"], ActivePages(world));

        // Pressing delete on the second slot: the columns give way to the confirmation.
        Assert.True(world.Get("Content/12/Delete").GetComponent<Button>()!.Click());
        world.RunFor(0.2);
        // The press only remembers the slot number; nothing is flagged in the file until the
        // player confirms.
        Assert.Equal(12, menu.saveToDelete);
        Assert.True(world.Get("DeletePanel").ActiveSelf);
        Assert.False(world.Get("BigSettings").ActiveSelf);
        Assert.False(world.Get("SmallSettings").ActiveSelf);
        Assert.False(world.Get("Flare").ActiveSelf);

        // A position other than the automatic 640, so that returning from the panel would be
        // caught if it scrolled to the selected slot again.
        content.AnchoredPosition = new Vector2(0, 250);
        menu.OnBtnDeleteSaveCancle();
        world.Step();
        Assert.False(world.Get("DeletePanel").ActiveSelf);
        Assert.True(world.Get("BigSettings/Pages/SaveSlots").ActiveSelf);
        Assert.Equal(new Vector2(0, 250), content.AnchoredPosition);
        Assert.Equal(5, ChildNames(content).Length);
        // The flag must be true for 13 and false for the rest, which shows that cancelling left
        // slot 12 alone.
        Assert.All(Read(), s => Assert.Equal(s.saveSlot == 13, s.deleteFlag));
    }

    /// <summary>
    /// Looks at each page's own flag, not at whether the panel above it is visible. An empty result
    /// after going back therefore means the pages themselves were switched off.
    /// </summary>
    private static string[] ActivePages(TestWorld world)
    {
        var pages = world.Get("BigSettings/Pages").Transform;
        return Enumerable.Range(0, pages.ChildCount).Select(pages.GetChild).Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.Name).ToArray();
    }

    /// <summary>
    /// A destroyed button can remain a child for a while after the list is rebuilt. Objects already
    /// marked for destruction are skipped, so old entries don't appear beside their replacements.
    /// </summary>
    private static string[] ChildNames(RectTransform content) =>
        Enumerable.Range(0, content.Transform.ChildCount).Select(content.Transform.GetChild)
            .Where(t => !t.GameObject.IsDestroyPending).Select(t => t.GameObject.Name).ToArray();

    [Theory]
    [InlineData("English", "Save 2")]
    [InlineData("Turkish", "2. Kayıt")]
    public void The_slot_label_puts_the_number_where_the_language_reads_it(string language, string label)
    {
        using var world = MenuWorld();
        Store(Slot(11, Day(1)), Slot(12, Day(2)));
        var menu = Open(world);
        // The preference and the active language are changed together, and the list is then
        // rebuilt by hand, because the labels get their text when the buttons are created.
        PlayerPrefs.SetString("CurrentLan", language);
        world.Localization.CurrentLanguage = language;
        menu.CreateSaveSlotButtons(false);
        Assert.Equal(label, TextOf(world, "Content/12/Load/Texts/Label"));
    }

    [Fact]
    public void An_arabic_slot_label_is_the_number_then_the_shaped_word()
    {
        using var world = MenuWorld();
        Store(Slot(11, Day(1)));
        var menu = Open(world);
        PlayerPrefs.SetString("CurrentLan", "Arabic");
        world.Localization.CurrentLanguage = "Arabic";
        menu.CreateSaveSlotButtons(false);
        Assert.Equal("1 " + ArabicShaper.Shape("حفظ"), TextOf(world, "Content/11/Load/Texts/Label"));
        // Guards the check above: if shaping returned the word unchanged, both forms would be
        // equal and the first assertion would prove nothing.
        Assert.NotEqual("1 حفظ", TextOf(world, "Content/11/Load/Texts/Label"));
    }

    [Fact]
    public void Deleting_the_selected_slot_then_playing_plays_the_newest_live_slot_of_this_device()
    {
        using var world = MenuWorld();
        // Slot 20 is the newest of all but belongs to another device. Once 14 is deleted, 12 from
        // day 3 beats 13 from day 2 and 11 from day 1.
        Store(Slot(11, Day(1), progress: 2), Slot(12, Day(3), progress: 5), Slot(13, Day(2), progress: 0),
            Slot(20, Day(9), device: "OtherPhone", progress: 0), Slot(14, Day(4), progress: 0));
        PlayerPrefs.SetInt("LocalSelectedSlot", 14);
        var menu = Open(world);
        menu.OnBtnSettings();
        menu.OnBtnSaveSlots();
        world.Step();
        Assert.True(world.Get("Content/14/Delete").GetComponent<Button>()!.Click());
        menu.OnBtnDeleteSaveConfirm();
        world.Step();
        // Deleting sets a flag and keeps the record, which is why five slots are still counted at
        // the end.
        Assert.True(Read().Single(s => s.saveSlot == 14).deleteFlag);
        Assert.Null(world.Find("Content/14"));
        Assert.True(world.Get("Content/12/Load").GetComponent<Animator>()!.GetBool("bool_selected"));

        menu.OnBtnBack();
        menu.OnBtnPlay();
        Assert.Equal(12, PlayerPrefs.GetInt("LocalSelectedSlot"));
        Assert.Equal(FormatNow(world), Read().Single(s => s.saveSlot == 12).dateTime);
        Assert.Equal(5, Read().Count);
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade to the map");
        // Slot 12 has progress 5 and so leads to the map; slots 13 and 20, at progress 0, would
        // have opened the first level.
        Assert.Equal("Level_map", world.ActiveScene.Name);
    }

    [Fact]
    public void Loading_a_slot_asks_first_then_selects_it_and_plays()
    {
        using var world = MenuWorld();
        // No selection is stored, so opening the list settles on slot 12, the newer one. Its
        // progress of 0 would lead to the first level, which lets the final scene prove that 11
        // was played.
        Store(Slot(11, Day(1), progress: 4), Slot(12, Day(3), progress: 0));
        var menu = Open(world);
        menu.OnBtnSettings();
        menu.OnBtnSaveSlots();
        world.Step();
        Assert.True(world.Get("Content/11/Load").GetComponent<Button>()!.Click());
        Assert.True(world.Logged("LOAD SLOT 11"));
        Assert.True(world.Get("LoadPanel").ActiveSelf);
        // While the question is open the old selection stands; the number changes only with the
        // confirmation below.
        Assert.Equal(12, PlayerPrefs.GetInt("LocalSelectedSlot"));

        menu.OnBtnSelectSaveConfirm();
        Assert.False(world.Get("LoadPanel").ActiveSelf);
        Assert.Equal(11, PlayerPrefs.GetInt("LocalSelectedSlot"));
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade to the map");
        Assert.Equal("Level_map", world.ActiveScene.Name);
    }

    [Fact]
    public void Live_slots_that_cannot_be_selected_leave_the_list_empty_and_the_load_unconfirmed()
    {
        using var world = MenuWorld();
        // A time no culture reads: the newest time is "now", which no slot carries.
        var odd = Slot(11, Day(1));
        odd.dateTime = "sometime";
        Store(odd);
        var menu = Open(world);
        menu.OnBtnSettings();
        menu.OnBtnSaveSlots();
        world.Step();
        // Not even the new-game button is created when no slot can be selected.
        Assert.Equal(0, world.Get("Content").Transform.ChildCount);
        // With no button to press, the handler is called directly; it must refuse to open the
        // panel for a slot that exists in the file.
        menu.OnBtnSelectSave(11);
        Assert.False(world.Get("LoadPanel").ActiveSelf);
    }

    [Fact]
    public void A_new_game_from_the_slot_list_makes_a_slot_and_starts_the_first_level()
    {
        using var world = MenuWorld();
        Store(Slot(11, Day(1), progress: 7));
        var menu = Open(world);
        menu.OnBtnSettings();
        menu.OnBtnSaveSlots();
        world.Step();
        Assert.True(world.Get("Content/NewGameButton").GetComponent<Button>()!.Click());
        Assert.True(world.Get("NewGamePanel").ActiveSelf);
        menu.OnBtnNewGameConfirm();
        var slots = Read();
        Assert.Equal(2, slots.Count);
        // The new slot is appended after the existing one and becomes the selected slot.
        Assert.Equal(slots[1].saveSlot, PlayerPrefs.GetInt("LocalSelectedSlot"));
        world.RunUntil(() => world.ActiveScene.Name != "StartMenu", 400, "the fade to the first level");
        // The old slot's progress of 7 would have led to the map, so this scene confirms that the
        // new slot is the one in play.
        Assert.Equal("Level01_1", world.ActiveScene.Name);
    }

    /// <summary>
    /// The list has 14 entries, 0 to 13. Direction 0 steps forward and 1 back, so 13 forward gives
    /// 0 and 0 back gives 13. An unknown language, stored as -1, enters at the first or last entry,
    /// and an index past the end, such as 40, restarts at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 13)]
    [InlineData(13, 0, 0)]
    [InlineData(5, 0, 6)]
    [InlineData(5, 1, 4)]
    [InlineData(-1, 0, 0)]
    [InlineData(-1, 1, 13)]
    [InlineData(40, 0, 0)]
    public void The_language_step_wraps_around_the_list(int from, int direction, int to)
    {
        using var world = MenuWorld();
        var menu = Open(world);
        // Set after opening, because the menu writes this key itself when it starts and would
        // replace the value.
        PlayerPrefs.SetInt("LangaugeCount", from);
        menu.OnBtnLanguage(direction);
        string code = MenuSettings.DefaultLanCodes()[to];
        // Four places hold the language: the menu's counter, two preferences and the localization.
        // They must agree after each step.
        Assert.Equal((to, to, code, code), (menu.languageCounter, PlayerPrefs.GetInt("LangaugeCount"), PlayerPrefs.GetString("CurrentLan"), Localization.CurrentLanguage));
        Assert.Equal(MenuSettings.DefaultLanguages()[to], TextOf(world, "LanguageText"));
        var arrow = world.Get(direction == 0 ? "LanguageRight" : "LanguageLeft").GetComponent<Animator>()!;
        Assert.True(arrow.IsTriggerSet("trigger_click"));
    }

    [Fact]
    public void Stepping_onto_arabic_announces_it_and_shows_the_shaped_name()
    {
        // Replaces just the entry at index 13, so the list keeps its length and a single step back
        // from 0 lands on Arabic.
        string[] names = [.. MenuSettings.DefaultLanguages()[..13], "العربية"];
        string[] codes = [.. MenuSettings.DefaultLanCodes()[..13], "Arabic"];
        using var world = MenuWorld(m => { m.languages = names; m.lanCodes = codes; });
        var menu = Open(world);
        int arabic = 0;
        EventManager.SetArabicEvent += () => arabic++;
        PlayerPrefs.SetInt("LangaugeCount", 0);
        menu.OnBtnLanguage(1);
        Assert.Equal(1, arabic);
        Assert.Equal("Arabic", Localization.CurrentLanguage);
        Assert.Equal(ArabicShaper.Shape("العربية"), TextOf(world, "LanguageText"));
        Assert.NotEqual("العربية", TextOf(world, "LanguageText"));
        // Stepping forward from 13 wraps to English, and the event count must stay at 1 because
        // leaving Arabic isn't announced.
        menu.OnBtnLanguage(0);
        Assert.Equal(1, arabic);
        Assert.Equal("English", TextOf(world, "LanguageText"));
    }

    [Fact]
    public void The_menu_starts_on_the_current_language_and_an_unknown_one_shows_no_name()
    {
        using var world = MenuWorld();
        // Set before opening, since the menu looks up its starting index from the current
        // language; German is found at 6.
        world.Localization.CurrentLanguage = "German";
        Open(world);
        Assert.Equal((6, "German"), (PlayerPrefs.GetInt("LangaugeCount"), PlayerPrefs.GetString("CurrentLan")));
        Assert.Equal("Deutsch", TextOf(world, "LanguageText"));

        using var unknown = MenuWorld();
        unknown.Localization.CurrentLanguage = "Klingon";
        var menu = Open(unknown);
        // A language missing from the list gets index -1 and an empty name instead of a guess. One
        // step forward from there reaches index 0, English.
        Assert.Equal(-1, PlayerPrefs.GetInt("LangaugeCount"));
        Assert.Equal("", TextOf(unknown, "LanguageText"));
        menu.OnBtnLanguage(0);
        Assert.Equal("English", Localization.CurrentLanguage);
    }

    /// <summary>
    /// Member names are joined with "Switch" to find the fixture's objects, so renaming one breaks
    /// the lookup.
    /// </summary>
    public enum Switch { Haptic, Notification, Rabbits }

    /// <summary>
    /// The keys differ in sense: 0 means on for "HapticOn" and "Rabbits", but 1 means on for
    /// "NotificationOn". The pulse depends on the haptic value before the flip, so turning haptics
    /// off still pulses and turning them on doesn't. A value of 2 is neither side, so it stays and
    /// no toggle sound plays.
    /// </summary>
    [Theory]
    [InlineData(Switch.Haptic, "HapticOn", 1, 0, true, "ButtonToggleOn", false)]
    [InlineData(Switch.Haptic, "HapticOn", 0, 1, false, "ButtonToggleOff", true)]
    [InlineData(Switch.Notification, "NotificationOn", 0, 1, true, "ButtonToggleOn", true)]
    [InlineData(Switch.Notification, "NotificationOn", 1, 0, false, "ButtonToggleOff", true)]
    [InlineData(Switch.Rabbits, "Rabbits", 1, 0, true, "ButtonToggleOn", true)]
    [InlineData(Switch.Rabbits, "Rabbits", 0, 1, false, "ButtonToggleOff", true)]
    [InlineData(Switch.Rabbits, "Rabbits", 2, 2, null, null, true)]
    public void A_switch_flips_its_key_shows_its_side_and_pulses_only_while_haptics_are_on(
        Switch which, string key, int before, int after, bool? shownOn, string? sound, bool pulses)
    {
        using var world = MenuWorld();
        var menu = Open(world);
        var rabbit = world.Create("Hutch");
        rabbit.Tag = "Kanin";
        var bunny = world.Create("Bunny");
        bunny.Transform.SetParent(rabbit.Transform, false);
        // The tag is on the parent, but the child is what the switch shows or hides. The child
        // starts on the side opposite to the expected one, so the later check needs a real change.
        bunny.SetActive(before != 1);
        // For the other two switches haptics are set to on, which is 0, so their rows expect one
        // pulse.
        PlayerPrefs.SetInt("HapticOn", which == Switch.Haptic ? before : 0);
        PlayerPrefs.SetInt(key, before);
        // Installed after the menu has opened, so the count holds only pulses from the press
        // itself.
        var haptics = new LocalHaptics();
        Platform.Haptics = haptics;

        switch (which)
        {
            case Switch.Haptic: menu.OnBtnHaptic(); break;
            case Switch.Notification: menu.OnBtnNotification(); break;
            default: menu.OnBtnRabbits(); break;
        }

        Assert.Equal(after, PlayerPrefs.GetInt(key));
        Assert.Equal(pulses ? 1 : 0, haptics.Pulses.Count);
        // The click sounds in each row, even in the one where the value isn't flipped.
        Assert.Equal(1, Posts(world, "ButtonClick"));
        var anim = world.Get(which + "Switch").GetComponent<Animator>()!;
        // A null expectation marks the row in which the switch must do nothing visible; the branch
        // below then checks for silence and an untouched child.
        if (shownOn is { } on)
        {
            Assert.Equal(on, anim.GetBool("bool_On"));
            Assert.Equal(1, Posts(world, sound!));
            if (which == Switch.Rabbits) Assert.Equal(on, bunny.ActiveSelf);
        }
        else
        {
            Assert.Equal(0, Posts(world, "ButtonToggleOn") + Posts(world, "ButtonToggleOff"));
            Assert.True(bunny.ActiveSelf);
        }
    }

    [Fact]
    public void Settings_open_on_general_with_the_widgets_as_stored_and_back_returns_to_the_main_column()
    {
        using var world = MenuWorld();
        // Stored before opening, because the menu applies the volume to the listener as it starts.
        PlayerPrefs.SetFloat("Volume", 0.4f);
        PlayerPrefs.SetInt("HapticOn", 1);
        PlayerPrefs.SetInt("Rabbits", 0);
        PlayerPrefs.SetInt("NotificationOn", 1);
        var menu = Open(world);
        Assert.Equal(0.4f, AudioListener.Volume, 3);
        menu.OnTap();
        world.RunFor(1.5);
        menu.OnBtnSettings();
        world.RunFor(0.5);
        Assert.False(world.Get("MainMenu").ActiveSelf);
        Assert.False(world.Get("Flare").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get("SmallSettings")));
        Assert.Equal(["General"], ActivePages(world));
        Assert.Equal(0.4f, world.Get("Volume").GetComponent<Slider>()!.Value, 3);
        // The stored 1 reads as off for haptics, while 0 is on for rabbits and 1 is on for
        // notifications.
        Assert.Equal("switchOff", world.Get("HapticSwitch").GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("switchOn", world.Get("RabbitsSwitch").GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("switchOn", world.Get("NotificationSwitch").GetComponent<Animator>()!.CurrentStateName);

        menu.OnBtnCredits();
        Assert.Equal(["Credits"], ActivePages(world));
        // Assigning the value raises the slider's change event, which the fixture has connected to
        // the menu's volume handler.
        world.Get("Volume").GetComponent<Slider>()!.Value = 0.8f;
        Assert.Equal((0.8f, 0.8f), (AudioListener.Volume, PlayerPrefs.GetFloat("Volume")));

        menu.OnBtnBack();
        world.RunFor(0.5);
        Assert.Empty(ActivePages(world));
        Assert.False(world.Get("BigSettings").ActiveSelf);
        Assert.False(world.Get("SmallSettings").ActiveSelf);
        Assert.True(world.Get("Flare").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get("MainMenu")));
    }

    /// <summary>
    /// A player already signed in goes straight to the screen. Otherwise a sign-in comes first, and
    /// a refusal leaves both the screen and the click sound out.
    /// </summary>
    [Theory]
    [InlineData(true, new bool[0], true, 1)]
    [InlineData(false, new[] { true }, true, 1)]
    [InlineData(false, new[] { false }, false, 0)]
    public void Achievements_show_the_service_screen_after_a_sign_in_when_needed(bool signedIn, bool[] answers, bool shown, int clicks)
    {
        using var world = MenuWorld();
        var menu = Open(world);
        var service = FakeGameService.Install();
        // The preparing sign-in uses up its own queued answer, and its calls are then cleared, so
        // a later "signIn" can come only from the button.
        if (signedIn) { service.signInAnswers.Enqueue(true); service.SignIn(null); service.calls.Clear(); }
        foreach (var a in answers) service.signInAnswers.Enqueue(a);
        menu.OnBtnAchievements();
        Assert.Equal(shown, service.calls.Contains("show"));
        Assert.Equal(!signedIn, service.calls.Contains("signIn"));
        Assert.Equal(clicks, Posts(world, "ButtonClick"));
    }

    [Fact]
    public void Quit_asks_first_and_the_answer_yes_ends_the_application()
    {
        using var world = MenuWorld();
        var menu = Open(world);
        menu.OnTap();
        world.RunFor(1.5);
        menu.OnBtnQuit();
        world.RunFor(0.2);
        Assert.True(world.Get("QuitPanel").ActiveSelf);
        Assert.False(world.Get("MainMenu").ActiveSelf);
        menu.OnBtnQuitCancle();
        world.RunFor(0.5);
        Assert.False(world.Get("QuitPanel").ActiveSelf);
        Assert.True(MenuFixture.AllActive(world.Get("MainMenu")));
        // Checked after cancelling, so the request seen at the end must come from the
        // confirmation.
        Assert.False(Application.IsQuitRequested);
        menu.OnBtnQuitConfirm();
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void The_decider_shows_only_the_touch_menu()
    {
        using var world = MenuFixture.World();
        var touch = world.Create("Touch");
        // Both objects start the opposite way from the expected result, so each assertion needs
        // the decider to act.
        touch.SetActive(false);
        var desk = world.Create("Desktop");
        var decider = world.Create("Decider").AddComponent<StartMenuDecider>();
        decider.iOSMenu = touch;
        decider.macMenu = desk;
        // The two fields are filled in before the first step, so the decider has both menus when
        // it starts to run.
        world.Step();
        Assert.True(touch.ActiveSelf);
        Assert.False(desk.ActiveSelf);
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops Z, so layout tests can compare a local position with a flat vector; a wrong depth
    /// would go unnoticed.
    /// </summary>
    public static Vector2 AsXY(this Vector3 v) => new(v.X, v.Y);
}
