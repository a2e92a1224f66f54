/*
 * Runs LocalizedText against the engine's own text components instead of a fake: TextMesh, and the
 * UI's Text and RichText. A test sets the key on an inactive object, activates it to get the
 * English text, then changes the language, steps one frame and expects the new translation.
 */
namespace Shiftwood.Engine.Tests.Localization;

public sealed class TextMeshLocalizationTests
{
    [Fact]
    public void A_localized_3d_text_follows_the_language()
    {
        using var world = new TestWorld();
        world.Localization.UseTables([
            new LocalizationTable("English", new Dictionary<string, string> { ["41"] = "Play" }),
            new LocalizationTable("German", new Dictionary<string, string> { ["41"] = "Spielen" })]);
        var go = world.Create("Caption");
        go.SetActive(false); // as a scene builds it: the key is set before the text is enabled
        var mesh = go.AddComponent<TextMesh>();
        go.AddComponent<LocalizedText>().key = "41";
        go.SetActive(true);
        Assert.Equal("Play", mesh.Text);
        Shiftwood.Engine.Localization.CurrentLanguage = "German";
        world.Step();
        Assert.Equal("Spielen", mesh.Text);
    }
}

public sealed class UiTextLocalizationTests
{
    [Theory]
    [InlineData(typeof(Text))]
    [InlineData(typeof(RichText))]
    public void Plain_and_rich_ui_texts_take_their_translation(Type widget)
    {
        using var world = new TestWorld();
        world.Localization.UseTables([
            new LocalizationTable("English", new Dictionary<string, string> { ["42"] = "Continue" }),
            new LocalizationTable("French", new Dictionary<string, string> { ["42"] = "Continuer" })]);
        var go = world.Create("Label");
        // Kept inactive until the key is set, since LocalizedText reads it when enabled.
        go.SetActive(false);
        // The widget type is known only at run time, so the cast gives access to Text and also
        // fails the test if the widget is not an ITextTarget.
        var text = (ITextTarget)go.AddComponent(widget);
        go.AddComponent<LocalizedText>().key = "42";
        go.SetActive(true);
        Assert.Equal("Continue", text.Text);
        Shiftwood.Engine.Localization.CurrentLanguage = "French";
        world.Step();
        Assert.Equal("Continuer", text.Text);
    }
}
