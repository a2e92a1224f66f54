using Shiftwood.Game.Tests.menus;
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.content;

/// <summary>
/// The shipped start menu and pause menu in the player's language: one list of languages, every
/// label from the tables, and Arabic drawn shaped, chosen through the menus' own buttons.
/// </summary>
public sealed class MenuLanguageTests : SaveTestBase
{
    private const string Menu = "Canvas/Menu";
    private const string General = Menu + "/Settings/Pages/General";
    private const string Pause = "MenuParent/TouchMenu";

    private static TestWorld MenuUp()
    {
        var world = TestWorld.WithContent();
        world.Runtime.MakeCurrent();
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        Store();
        world.Load("StartMenu");
        world.Step(2);
        world.Input.Tap(new Vector2(1000, 400));
        world.RunFor(1.6);
        return world;
    }

    private static void OpenSettings(TestWorld world)
    {
        world.UI.Click(Menu + "/MainMenu/Settings");
        world.RunFor(1);
    }

    /// <summary>From the start menu's settings through Play into the opening level, where Esc opens the pause menu on its settings.</summary>
    private static InGameMenu PauseMenuInTheFirstLevel(TestWorld world)
    {
        world.UI.Click(Menu + "/SmallSettings/Back");
        world.RunFor(1);
        world.UI.Click(Menu + "/MainMenu/Play");
        world.RunUntil(() => world.ActiveScene.Name == "Level01_1", 400, "the fade into the opening level");
        world.Step(3);
        world.Input.PressKey(Key.Escape);
        world.RunFor(0.6);
        Assert.True(world.Get(Pause + "/Settings/Pages/General").ActiveInHierarchy, "the pause menu is open on its settings");
        return world.Get(Pause).GetComponent<InGameMenu>()!;
    }

    private static string Drawn(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.DisplayText;

    private static string Table(TestWorld world, string key, string language) => world.Localization.Translate(key, language);

    [Fact]
    public void Both_menus_offer_the_same_languages_and_the_pause_menu_names_the_one_chosen_in_the_start_menu()
    {
        using var world = MenuUp();
        var start = world.Get(Menu).GetComponent<StartMenu>()!;
        string[] names = start.languages, codes = start.lanCodes;
        Assert.Equal(names.Length, codes.Length);
        Assert.Equal("Arabic", codes[MenuSettings.ArabicIndex]);
        Assert.Equal(Languages.All.ToArray(), codes);

        // Right from English six times: German, at the same place in both lists.
        OpenSettings(world);
        for (int i = 0; i < 6; i++) world.UI.Click(General + "/LanguageRight");
        world.Step();
        Assert.Equal("Deutsch", Drawn(world, General + "/LanguageName"));

        var pause = PauseMenuInTheFirstLevel(world);
        Assert.Equal(names, pause.languages);
        Assert.Equal(codes, pause.lanCodes);
        Assert.Equal("Deutsch", Drawn(world, Pause + "/Settings/Pages/General/LanguageName"));
        Assert.Equal(Table(world, "menu.resume", "German"), Drawn(world, Pause + "/MapColumn/Resume/Label"));

        // The pause menu's own arrows walk the same list: left from German is Portuguese, right wraps from the end.
        world.UI.Click(Pause + "/Settings/Pages/General/LanguageLeft");
        world.Step();
        Assert.Equal(("Português", "Portuguese"), (Drawn(world, Pause + "/Settings/Pages/General/LanguageName"), Localization.CurrentLanguage));
    }

    [Fact]
    public void In_arabic_every_label_of_both_menus_is_drawn_shaped_and_the_arrows_keep_their_directions()
    {
        using var world = MenuUp();
        OpenSettings(world);
        // Left from English wraps to the end of the list (Dutch), and once more is Arabic.
        world.UI.Click(General + "/LanguageLeft");
        world.UI.Click(General + "/LanguageLeft");
        world.RunFor(0.1);
        Assert.Equal("Arabic", Localization.CurrentLanguage);

        string back = Table(world, "menu.back", "Arabic");
        Assert.True(ArabicShaper.HasArabicLetter(back), "the table keeps Arabic in reading order");
        Assert.Equal(ArabicShaper.Shape(back), Drawn(world, Menu + "/SmallSettings/Back/Label"));
        Assert.Equal(ArabicShaper.Shape("العربية"), Drawn(world, General + "/LanguageName"));
        Assert.Equal(("<", ">"), (Drawn(world, General + "/LanguageLeft/Glyph"), Drawn(world, General + "/LanguageRight/Glyph")));
        AssertNothingDrawnInReadingOrder();

        var pause = PauseMenuInTheFirstLevel(world);
        Assert.Equal(ArabicShaper.Shape("العربية"), Drawn(world, Pause + "/Settings/Pages/General/LanguageName"));
        Assert.Equal(ArabicShaper.Shape(Table(world, "menu.resume", "Arabic")), Drawn(world, Pause + "/MapColumn/Resume/Label"));
        Assert.Equal(ArabicShaper.Shape(Table(world, "settings.volume", "Arabic")), Drawn(world, Pause + "/Settings/Pages/General/VolumeLabel"));
        AssertNothingDrawnInReadingOrder();

        // Right from Arabic is Dutch: the right arrow still goes forward through the list.
        world.UI.Click(Pause + "/Settings/Pages/General/LanguageRight");
        world.Step();
        Assert.Equal(("Nederlands", "Dutch"), (Drawn(world, Pause + "/Settings/Pages/General/LanguageName"), Localization.CurrentLanguage));
        Assert.Equal(Table(world, "menu.resume", "Dutch"), Drawn(world, Pause + "/MapColumn/Resume/Label"));
        Assert.Equal(14, pause.languageCounter);
    }

    /// <summary>No text of the loaded scenes, shown or not, would draw an Arabic letter in its reading-order form.</summary>
    private static void AssertNothingDrawnInReadingOrder()
    {
        var unshaped = EngineObject.FindObjectsOfType<Text>(includeInactive: true)
            .Where(t => ArabicShaper.HasArabicLetter(t.DisplayText)).Select(t => $"{t.GameObject.Path}: {t.DisplayText}").ToList();
        Assert.Empty(unshaped);
    }

    [Fact]
    public void No_label_of_either_menu_is_english_written_into_the_scene()
    {
        using var world = MenuUp();
        var english = new HashSet<string>(world.Localization.TableOf("English")!.Texts.Values, StringComparer.OrdinalIgnoreCase);
        // The Play caption is written by the menu itself, from the table's "41" or "42".
        var playCaption = world.Get(Menu).GetComponent<StartMenu>()!.playButtonText;
        var hardCoded = new List<string>();
        void Look(GameObject root)
        {
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                if (text.GetComponent<LocalizedText>() == null && text != playCaption && english.Contains(text.Text.Trim()))
                    hardCoded.Add($"{text.GameObject.Path}: \"{text.Text}\"");
        }
        OpenSettings(world);
        Look(world.Get(Menu));
        Look(PauseMenuInTheFirstLevel(world).GameObject);
        Assert.Empty(hardCoded);
    }
}
