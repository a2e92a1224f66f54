namespace Shiftwood.Game.Tests;

/// <summary>
/// Shipped content names game components, so it is checked here, where the game's classes are
/// loaded: every scene, prefab and asset file must load without a single error.
/// </summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void Every_shipped_content_file_loads_without_errors()
    {
        _ = typeof(GameManager); // the game's component classes are known to the loader
        var db = new ContentDatabase();
        Assert.True(File.Exists(Path.Combine(db.Root!, "build.json")), $"no build.json in {db.Root}");
        var errors = db.ValidateAll();
        Assert.True(errors.Count == 0, "content errors:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void A_world_over_the_shipped_content_shows_translations_and_follows_a_language_switch()
    {
        using var world = TestWorld.WithContent();
        var label = world.Create("Label");
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        label.AddComponent<LocalizedText>().key = "41";
        label.SetActive(true);
        world.Step();
        Assert.Equal("Play", text.Text);

        Localization.CurrentLanguage = "French";
        world.Step();
        Assert.Equal("Jouer", text.Text);
        Assert.DoesNotContain(world.LogLines, l => l.Level >= LogLevel.Warning);
    }
}
