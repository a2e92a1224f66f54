/*
 * Checks when Arabic text is turned into its shaped form, and that this happens only once per
 * showing. World supplies one key in two languages, and Label builds a text with an ArabicFix on
 * it; each test then fires the Arabic event, switches language or toggles the object, steps the
 * world and compares the text with ArabicShaper.Shape. The last test also covers event
 * unsubscription and the 3D text variant.
 */
namespace Shiftwood.Game.Tests.text;

public sealed class ArabicFixTests
{
    private const string Hello = "مرحبا بك";

    /// <summary>A world with English and Arabic tables for one key, in English.</summary>
    private static TestWorld World()
    {
        var world = new TestWorld();
        world.Runtime.GetSystem<LocalizationSystem>().UseTables(
        [
            new LocalizationTable("English", new Dictionary<string, string> { ["hello"] = "Welcome" }),
            new LocalizationTable("Arabic", new Dictionary<string, string> { ["hello"] = Hello }),
        ]);
        return world;
    }

    /// <summary>A canvas text with its localized key and the fixer, as the menus carry them.</summary>
    private static (Text text, ArabicFix fix) Label(TestWorld world, bool onArab = true, bool alwaysFix = false, string? initial = null)
    {
        var go = world.Create("Label");
        // Kept inactive while components are added, so the flags and key are set before the object
        // is enabled; the step after activation then runs its first frame.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        // With an initial text there is no LocalizedText, so a language switch does not rewrite
        // the label and only the fixer can change it.
        if (initial != null) text.Text = initial;
        else go.AddComponent<LocalizedText>().key = "hello";
        var fix = go.AddComponent<ArabicFix>();
        fix.onArab = onArab;
        fix.alwaysFix = alwaysFix;
        go.SetActive(true);
        world.Step();
        return (text, fix);
    }

    [Fact]
    public void Switching_to_arabic_shapes_the_new_translation_at_once_and_the_fixer_still_runs_while_paused()
    {
        using var world = World();
        var (text, fix) = Label(world);
        Assert.Equal("Welcome", text.Text);

        Time.TimeScale = 0f; // the in-game menu pauses the game
        EventManager.FireSetArabicEvent(); // the menu fires it before switching
        Localization.CurrentLanguage = "Arabic";
        // The localized text writes the translation shaped at once: not one frame in reading order.
        Assert.Equal(ArabicShaper.Shape(Hello), text.Text);
        world.RunFor(0.05);

        // The fixer has run by now, as the log lines below show, so equality with a single shaping
        // proves it did not shape the already shaped text again.
        Assert.Equal(ArabicShaper.Shape(Hello), text.Text);
        Assert.NotEqual(Hello, text.Text);
        Assert.True(fix.isFixed);
        Assert.True(world.Logged("Arab fix") && world.Logged("Test0") && world.Logged("Test1"));
    }

    [Fact]
    public void A_text_shown_again_after_the_switch_is_shaped_on_enable_and_a_switch_back_leaves_it_plain()
    {
        using var world = World();
        var (text, fix) = Label(world);
        // The switch happens while the label is hidden, so the translation and its shaping must
        // both come from enabling it again.
        text.GameObject.SetActive(false);
        Localization.CurrentLanguage = "Arabic";
        world.Step();

        text.GameObject.SetActive(true);
        Assert.True(fix.isFixed); // set at once, so a quick re-enable does not shape twice
        world.RunFor(0.05);
        Assert.Equal(ArabicShaper.Shape(Hello), text.Text);

        text.GameObject.SetActive(false);
        // Disabling clears the flag, so the next enable decides afresh whether to shape; under
        // English it stays false.
        Assert.False(fix.isFixed);
        Localization.CurrentLanguage = "English";
        text.GameObject.SetActive(true);
        world.RunFor(0.05);
        Assert.Equal("Welcome", text.Text);
        Assert.False(fix.isFixed);
    }

    [Theory]
    [InlineData(false, false)] // not a reshaping text: the event only logs
    [InlineData(true, true)]
    public void Only_texts_that_ask_for_it_reshape_on_the_arabic_event(bool onArab, bool reshapes)
    {
        using var world = World();
        // The language stays English here, so the event alone decides the outcome.
        var (text, _) = Label(world, onArab, initial: Hello);
        EventManager.FireSetArabicEvent();
        world.RunFor(0.05);
        Assert.Equal(reshapes ? ArabicShaper.Shape(Hello) : Hello, text.Text);
        Assert.True(world.Logged("Arab fix"));
    }

    [Fact]
    public void An_always_arabic_text_is_shaped_once_at_start_and_never_again()
    {
        using var world = World();
        var (text, fix) = Label(world, onArab: true, alwaysFix: true, initial: Hello);
        var shaped = ArabicShaper.Shape(Hello);
        Assert.Equal(shaped, text.Text);
        Assert.True(fix.isFixed);

        // Event, language switch and re-enable are all tried, since each could trigger a second
        // shaping.
        EventManager.FireSetArabicEvent();
        Localization.CurrentLanguage = "Arabic";
        text.GameObject.SetActive(false);
        text.GameObject.SetActive(true);
        world.RunFor(0.05);
        Assert.Equal(shaped, text.Text);
        Assert.False(world.Logged("Test0"));
    }

    [Fact]
    public void The_fixers_leave_the_bus_when_destroyed_and_a_3d_text_is_shaped_with_its_own_options()
    {
        using var world = World();
        // Counts are taken before the label exists and compared as differences, so handlers
        // registered by others do not matter.
        int before = EventManager.HandlerCount("SetArabicEvent"), beforeLanguage = EventManager.HandlerCount("LanguageChangeEvent");
        var (text, _) = Label(world);
        Assert.Equal(before + 1, EventManager.HandlerCount("SetArabicEvent"));
        GameObject.Destroy(text.GameObject);
        // Destruction gets a frame to take effect before the handlers are counted.
        world.Step();
        Assert.Equal(before, EventManager.HandlerCount("SetArabicEvent"));
        Assert.Equal(beforeLanguage, EventManager.HandlerCount("LanguageChangeEvent"));

        var sign = world.Create("Sign");
        sign.SetActive(false);
        var mesh = sign.AddComponent<TextMesh>();
        mesh.Text = "مستوى 12";
        sign.AddComponent<FixArabic3DText>();
        sign.SetActive(true);
        world.Step();
        // The digits 12 become U+0661 U+0662, so finding U+0661 below proves the digit option was
        // applied.
        Assert.Equal(ArabicShaper.Shape("مستوى 12", keepTashkeel: true, useHinduDigits: true), mesh.Text);
        Assert.Contains('\u0661', mesh.Text); // Eastern Arabic digits
        Assert.True(world.Logged(mesh.Text));
    }
}
