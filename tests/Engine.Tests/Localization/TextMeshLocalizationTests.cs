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
