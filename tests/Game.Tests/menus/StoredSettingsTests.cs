namespace Shiftwood.Game.Tests.menus;

/// <summary>
/// Settings as the next launch finds them: a runtime started on the folder an earlier one wrote,
/// or on a preferences file damaged or edited by hand, with the shipped start menu.
/// </summary>
public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "shiftwood-settings-" + Guid.NewGuid().ToString("N")[..10]);

    public StoredSettingsTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private TestWorld StartMenu()
    {
        var world = TestWorld.WithContent(dataDir: _dataDir);
        world.Load("StartMenu");
        world.Step();
        return world;
    }

    private static string TextOf(TestWorld world, string path) => world.Get(path).GetComponent<Text>()!.Text;

    /// <summary>The shown text of the first localized caption with <paramref name="key"/> that is on screen.</summary>
    private static string Caption(string key) =>
        EngineObject.FindObjectsOfType<LocalizedText>().First(t => t.key == key).GetComponent<Text>()!.Text;

    /// <summary>Past the intro: the main menu's buttons are up.</summary>
    private const double IntroSeconds = 13;

    [Fact]
    public void The_chosen_language_survives_a_restart_and_both_menus_show_it()
    {
        using (var first = StartMenu())
        {
            first.Get("Menu").GetComponent<StartMenu>()!.OnBtnLanguage(0); // English → French
            Assert.Equal("French", Localization.CurrentLanguage);
        } // the runtime ends: the preferences reach the file

        using var second = StartMenu();
        Assert.Equal("French", Localization.CurrentLanguage);
        Assert.Equal(("French", 1), (PlayerPrefs.GetString(PrefKeys.CurrentLan), PlayerPrefs.GetInt(PrefKeys.LangaugeCount)));
        Assert.Equal("Français", TextOf(second, "Canvas/Menu/Settings/Pages/General/LanguageName"));
        second.RunFor(IntroSeconds);
        Assert.Equal("Paramètres", Caption("menu.settings"));

        second.Load("Level01_1");
        second.Step();
        var inGame = EngineObject.FindObjectsOfType<InGameMenu>(includeInactive: true).Single();
        inGame.OnBtnOpenMenu();
        second.RunFor(0.5);
        Assert.Equal("Français", inGame.languageText!.Text);
        Assert.Equal("French", Localization.CurrentLanguage);
    }

    [Fact]
    public void A_stored_language_the_game_does_not_know_leaves_english_with_a_warning()
    {
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), """{ "string": { "CurrentLan": "Klingon" } }""");
        using var world = StartMenu();
        Assert.Equal("English", Localization.CurrentLanguage);
        world.RunFor(IntroSeconds);
        Assert.Equal("Settings", Caption("menu.settings"));
        Assert.Contains(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Klingon'", StringComparison.Ordinal));
    }

    [Theory]
    // as the store writes non-finite floats, then numbers out of range, then a sound one
    [InlineData("\"NaN\"", 1f)]
    [InlineData("\"Infinity\"", 1f)]
    [InlineData("\"-Infinity\"", 1f)]
    [InlineData("5", 1f)]
    [InlineData("-0.5", 0f)]
    [InlineData("0.25", 0.25f)]
    public void A_stored_volume_out_of_range_or_not_a_number_plays_safe_and_the_menu_still_comes_up(string stored, float heard)
    {
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"),
            $$"""{ "int": { "firstTime": 1, "SoundOff": -1 }, "float": { "Volume": {{stored}} } }""");
        using var world = StartMenu();
        Assert.Equal(heard, AudioListener.Volume);
        world.RunFor(IntroSeconds);
        Assert.True(MenuFixture.AllActive(world.Get("Canvas/Menu/MainMenu")), "the main menu's buttons never appeared");
        Assert.DoesNotContain(world.LogLines, l => l.Level == LogLevel.Error);
        Assert.Equal(heard, MenuSettings.StoredVolume);
    }
}
