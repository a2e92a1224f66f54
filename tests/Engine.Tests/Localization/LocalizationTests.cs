/*
 * Checks how texts are looked up by key and language, how a live text follows language changes,
 * and how table files, system cultures and font coverage are validated. The look-up tests first
 * build a TestWorld, install small tables in it and then mostly go through the static
 * Engine.Localization, which reaches that world's service. Each such world is disposed at the end
 * of its test. The table checks need no world: they parse JSON or build tables directly and
 * compare the errors gathered in a ContentReport.
 */
using System.Globalization;
using System.Text.Json;
using Shiftwood.Engine.Tests.Audio;

namespace Shiftwood.Engine.Tests.Localization;

/// <summary>A stand-in for the UI's text widgets.</summary>
internal sealed class FakeText : Component, ITextTarget
{
    public string Text { get; set; } = "";
}

public sealed class LocalizationTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so a table with duplicates can't be built here; that
    /// case goes through ParseTable as JSON.
    /// </summary>
    private static LocalizationTable Table(string language, params (string key, string text)[] texts) =>
        new(language, texts.ToDictionary(t => t.key, t => t.text));

    /// <summary>An object with a text widget and a localized text for <paramref name="key"/>, set up as scene data would be: key first, then live.</summary>
    private static (GameObject go, FakeText widget) Caption(TestWorld world, string name, string key)
    {
        var go = world.Create(name);
        // Inactive while it is put together: a LocalizedText added to a live object would be
        // enabled before its key is set and warn that it has no key.
        go.SetActive(false);
        var widget = go.AddComponent<FakeText>();
        go.AddComponent<LocalizedText>().key = key;
        go.SetActive(true);
        return (go, widget);
    }

    /// <summary>
    /// The gaps are deliberate: French lacks \"37\" and Arabic has only \"41\", so the tests can
    /// reach the fallback to English. The caller disposes the world.
    /// </summary>
    private static TestWorld WorldWithTables()
    {
        var world = new TestWorld();
        world.Localization.UseTables(
        [
            Table("English", ("41", "Play"), ("42", "Continue"), ("37", "Save")),
            Table("French", ("41", "Jouer"), ("42", "Continuer")),
            Table("Arabic", ("41", "العب")),
        ]);
        return world;
    }

    [Fact]
    public void The_shipped_tables_cover_every_language_and_each_has_every_key_of_english()
    {
        var errors = new List<DataError>();
        var tables = LocalizationTable.LoadAll(ShippedContent.Root, errors);

        Assert.Empty(errors.Select(e => e.ToString()));
        // Both sides are sorted, so load order doesn't matter, but a missing, extra or repeated
        // table fails.
        Assert.Equal(Languages.All.Order(StringComparer.Ordinal), tables.Select(t => t.Name).Order(StringComparer.Ordinal));
        var english = tables.Single(t => t.Name == Languages.English).Keys.Order(StringComparer.Ordinal).ToArray();
        // Without these known keys, an English table that loaded empty would match other empty
        // tables and the last check would pass.
        Assert.Contains("37", english);
        Assert.Contains("41", english);
        Assert.Contains("42", english);
        Assert.All(tables, t => Assert.Equal(english, t.Keys.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void Translate_falls_back_to_english_then_to_the_key_and_logs_each_gap_once()
    {
        using var world = WorldWithTables();
        Engine.Localization.CurrentLanguage = "French";

        Assert.Equal("Jouer", Engine.Localization.Translate("41"));
        // Asked twice, as is the unknown key below, so that the log can show one line per gap and
        // not one per call.
        Assert.Equal("Save", Engine.Localization.Translate("37"));
        Assert.Equal("Save", Engine.Localization.Translate("37"));
        Assert.Equal("menu.nope", Engine.Localization.Translate("menu.nope"));
        Assert.Equal("menu.nope", Engine.Localization.Translate("menu.nope"));
        // A language passed in wins over the current one, which is still French, where \"41\" is
        // \"Jouer\".
        Assert.Equal("Play", world.Localization.Translate("41", "English"));

        // The whole list is compared, so a hit that logged anything, or a repeated line, would
        // fail too.
        Assert.Equal(
        [
            "key '37' has no French text; showing the English one",
            "key 'menu.nope' has no text in any table; showing the key",
        ], world.LogLines.Where(l => l.Category == "engine.localization").Select(l => l.Message));
    }

    [Fact]
    public void A_language_without_a_table_shows_english_and_is_logged_once()
    {
        using var world = WorldWithTables();
        // Leaving the language and coming back makes two real changes to it, yet the missing table
        // may be logged only once.
        Engine.Localization.CurrentLanguage = "Klingon";
        Engine.Localization.CurrentLanguage = "English";
        Engine.Localization.CurrentLanguage = "Klingon";

        // The chosen name is kept even though it has no table; only the texts fall back.
        Assert.Equal("Klingon", Engine.Localization.CurrentLanguage);
        Assert.Equal("Continue", Engine.Localization.Translate("42"));
        Assert.Single(world.LogLines, l => l.Message == "no table for language 'Klingon'; its texts fall back to English");
        Assert.Throws<ArgumentNullException>(() => Engine.Localization.CurrentLanguage = null!);
    }

    [Fact]
    public void The_change_event_fires_once_per_real_change_and_a_failing_listener_does_not_stop_the_others()
    {
        using var world = WorldWithTables();
        var seen = new List<string>();
        // Subscribed first on purpose: in a plain delegate call its exception would keep the
        // second listener from running.
        Engine.Localization.LanguageChanged += _ => throw new InvalidOperationException("bad listener");
        Engine.Localization.LanguageChanged += seen.Add;

        Engine.Localization.CurrentLanguage = "French";
        // Setting the language it already has is no change, so \"French\" appears once in the list
        // below.
        Engine.Localization.CurrentLanguage = "French";
        Engine.Localization.CurrentLanguage = "English";

        Assert.Equal(["French", "English"], seen);
        Assert.True(world.LoggedContaining("language change to French: InvalidOperationException: bad listener"));
    }

    [Fact]
    public void Localized_text_writes_on_enable_follows_language_changes_and_catches_up_when_enabled_again()
    {
        using var world = WorldWithTables();
        var (button, widget) = Caption(world, "PlayCaption", "41");
        Assert.Equal("Play", widget.Text);

        Engine.Localization.CurrentLanguage = "Arabic";
        Assert.Equal(ArabicShaper.Shape("العب"), widget.Text); // written shaped, never in reading order
        Assert.NotEqual("العب", widget.Text);

        // Stands for another component rewriting the widget. The next language change must
        // translate from the key again, not from whatever the widget holds.
        widget.Text = ArabicShaper.Shape(widget.Text); // the fixer shapes it in place
        Engine.Localization.CurrentLanguage = "English";
        Assert.Equal("Play", widget.Text); // plain translation, not the shaped Arabic

        button.SetActive(false);
        Engine.Localization.CurrentLanguage = "French";
        Assert.Equal("Play", widget.Text); // an inactive text is left alone...
        button.SetActive(true);
        Assert.Equal("Jouer", widget.Text); // ...and catches up when shown
    }

    [Fact]
    public void Copies_of_a_localized_text_follow_the_language_on_their_own()
    {
        using var world = WorldWithTables();
        var (original, originalWidget) = Caption(world, "Caption", "42");
        var copy = EngineObject.Instantiate(original);
        world.Step(1);

        // With the original gone before the language changes, its widget must keep \"Continue\"
        // while the copy turns to \"Continuer\". An original that still listened would write
        // French into its old widget.
        EngineObject.Destroy(original);
        world.Step(1);
        Engine.Localization.CurrentLanguage = "French";

        Assert.Equal("Continuer", copy.GetComponent<FakeText>()!.Text);
        Assert.Equal("Continue", originalWidget.Text);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_localized_text_without_a_widget_or_key_warns_once_and_does_nothing()
    {
        using var world = WorldWithTables();
        var bare = world.Create("Bare").AddComponent<LocalizedText>();
        // The key is set and the language changed after the component went live, yet the log below
        // holds a single line for this object, about the widget.
        bare.key = "41";
        Engine.Localization.CurrentLanguage = "French";
        var noKey = world.Create("NoKey");
        var widget = noKey.AddComponent<FakeText>();
        noKey.AddComponent<LocalizedText>();

        Assert.Equal(
        [
            "LocalizedText on 'Bare' has no text widget to write into",
            "LocalizedText on 'NoKey' has no key",
        ], world.LogLines.Where(l => l.Category == "engine.localization").Select(l => l.Message));
        Assert.Equal("", widget.Text);
    }

    [Fact]
    public void Installing_tables_refreshes_the_texts_already_shown()
    {
        using var world = new TestWorld();
        var (_, widget) = Caption(world, "Caption", "41");
        // With no tables installed the key itself is shown.
        Assert.Equal("41", widget.Text);

        // The language stays the same here, so the refresh has to come from installing the tables.
        world.Localization.UseTables([Table("English", ("41", "Play"))]);

        Assert.Equal("Play", widget.Text);
    }

    private static ContentReport ParseTable(string name, string json)
    {
        var report = new ContentReport(LocalizationTable.RelativePathOf(name));
        // The root element can be read only until the document is disposed, so Parse runs inside
        // this scope and just the report leaves it. JsonDocument accepts repeated property names,
        // which lets the duplicate-key row reach Parse.
        using var doc = JsonDocument.Parse(json);
        LocalizationTable.Parse(name, doc.RootElement, report);
        return report;
    }

    /// <summary>
    /// Each row has one defect and must give exactly one error. Faults of the whole table are
    /// placed at \"$\", faults of an entry at its key. In the Turkish row all six letters are
    /// Cyrillic, but only the first is reported. Keys absent from these tiny tables are no error
    /// here, as CheckComplete looks for those.
    /// </summary>
    [Theory]
    [InlineData("Frensh", """{ "41": "Jouer" }""", "$", "unknown language 'Frensh' (did you mean 'French'?)")]
    [InlineData("French", """["Jouer"]""", "$", "a localization table must be a JSON object of key → text")]
    [InlineData("French", """{ "41": 3 }""", "$['41']", "expected a text")]
    [InlineData("French", """{ "41": "  " }""", "$['41']", "the text is empty (every language has every key)")]
    [InlineData("French", """{ " 41": "Jouer" }""", "$[' 41']", "key ' 41' is empty or has surrounding blanks")]
    [InlineData("French", """{ "41": "Jouer", "41": "Lancer" }""", "$['41']", "key '41' is given twice")]
    [InlineData("German", """{ "41": "Spıelen" }""", "$['41']", "character 'ı' (U+0131) is outside the scripts of German (Latin); the host's fonts would not draw it")]
    [InlineData("Turkish", """{ "41": "Играть" }""", "$['41']", "character 'И' (U+0418) is outside the scripts of Turkish (Latin, LatinExtended); the host's fonts would not draw it")]
    public void Bad_tables_are_reported_with_their_path(string name, string json, string path, string message)
    {
        var report = ParseTable(name, json);
        var error = Assert.Single(report.Errors);
        Assert.Equal((path, message), (error.JsonPath, error.Message));
    }

    [Fact]
    public void The_completeness_check_names_missing_and_extra_keys_per_table()
    {
        var reports = new Dictionary<string, ContentReport>();
        // Makes a report the first time a code is asked for and hands back the same one
        // afterwards, so errors for one table gather in one place.
        ContentReport ReportOf(string code) => reports.TryGetValue(code, out var r) ? r : reports[code] = new ContentReport(code);
        // Korean is left out and French has a misspelt key; the other tables match English and
        // must stay without errors.
        var tables = Languages.All.Where(c => c != "Korean")
            .Select(c => c switch
            {
                "French" => Table(c, ("41", "Jouer"), ("menu.sttings", "Paramètres")),
                _ => Table(c, ("41", "x"), ("menu.settings", "y")),
            }).ToArray();

        LocalizationTable.CheckComplete(tables, ReportOf);

        Assert.Equal(["French", "Korean"], reports.Where(r => r.Value.HasErrors).Select(r => r.Key).Order(StringComparer.Ordinal));
        // One misspelling gives two errors: the right key is missing, reported at the root, and
        // the wrong one is extra, reported at its own path with a suggestion.
        Assert.Equal(
        [
            "$: key 'menu.settings' of the English table is missing",
            "$['menu.sttings']: key 'menu.sttings' is not in the English table (did you mean 'menu.settings'?)",
        ], reports["French"].Errors.Select(e => e.JsonPath + ": " + e.Message));
        Assert.Equal("there is no table for Korean", Assert.Single(reports["Korean"].Errors).Message);
    }

    /// <summary>
    /// A region with its own table gets it (fr-CA), others get their language's table (fr-BE).
    /// Chinese is split by script or region, and a language without a table, such as Swedish, gets
    /// English.
    /// </summary>
    [Theory]
    [InlineData("fr-CA", "FrenchCA")]
    [InlineData("fr-BE", "French")]
    [InlineData("zh-TW", "ChineseT")]
    [InlineData("zh-Hant-HK", "ChineseT")]
    [InlineData("zh-CN", "ChineseS")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("ar-EG", "Arabic")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("en-GB", "English")]
    [InlineData("sv-SE", "English")]
    public void A_system_culture_picks_the_closest_table(string culture, string language) =>
        Assert.Equal(language, Languages.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData("Français CA")]
    [InlineData("中文 (繁體)")]
    [InlineData("中文 (简体)")]
    [InlineData("日本語")]
    [InlineData("한국어")]
    [InlineData("Türkçe")]
    [InlineData("Русский")]
    [InlineData("\uFEE2\uFECC\uFEE7")] // shaped Arabic
    public void The_fonts_of_all_scripts_draw_every_language_name_the_menus_list(string displayName)
    {
        // True if a range of any script of any language holds the character, both ends included.
        // It works on single UTF-16 units, so spaces and brackets in a name must be covered as
        // well.
        bool Covered(char c) => Languages.All.Any(l => FontCoverage.ScriptsOf(l).Any(s => FontCoverage.Ranges(s).Any(r => c >= r.first && c <= r.last)));
        Assert.All(displayName, c => Assert.True(Covered(c), $"U+{(int)c:X4} in '{displayName}'"));
        // Enum.GetValues returns members in order of value, so AllScripts must list every script
        // in that same order; a newly added one fails here until it is listed.
        Assert.Equal(Enum.GetValues<TextScript>(), FontCoverage.AllScripts);
    }
}
