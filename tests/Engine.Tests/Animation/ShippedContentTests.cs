/*
 * Runs the repository's own JSON content through the engine's parsers and fails with the full list
 * of errors. The content folder is found by walking up from the test binaries, and Check parses
 * one subfolder into a dictionary by file name. Controllers are parsed first because override sets
 * link to them by name. A second test uses reflection to hold each asset type to the folder name
 * and Parse signature listed for it.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Animation;

public sealed class ShippedContentTests
{
    /// <summary>
    /// Looks for content/build.json rather than just a folder named content, so a content folder
    /// without that file is passed over. Parent is null above the drive root, which ends the loop
    /// and leads to the throw.
    /// </summary>
    private static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
    }

    private static List<string> Check<T>(string folder, Func<string, JsonElement, ContentReport, T?> parse, Dictionary<string, T> parsed) where T : class
    {
        var errors = new List<string>();
        var dir = Path.Combine(ContentDir(), folder);
        // A missing folder counts as having no files of that kind, not as an error.
        if (!Directory.Exists(dir)) return errors;
        foreach (var file in Directory.GetFiles(dir, "*.json").Order())
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var report = new ContentReport($"{folder}/{name}.json");
            // Read as the content loader reads every file: comments and trailing commas are allowed.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var asset = parse(name, doc.RootElement, report);
            errors.AddRange(report.Errors.Select(e => e.ToString()));
            // A parser may both report errors and return null, which then gives this line as well.
            // An asset that was built is kept even if its report has errors.
            if (asset == null) errors.Add($"{folder}/{name}.json: not built");
            else parsed[name] = asset;
        }
        return errors;
    }

    [Fact]
    public void Every_shipped_controller_override_set_timeline_and_video_validates()
    {
        var controllers = new Dictionary<string, AnimatorController>();
        var errors = Check("animators", AnimatorController.Parse, controllers);
        // The lookup reads the dictionary filled just above; run earlier, it would find no
        // controller for any override set.
        errors.AddRange(Check("animator-overrides",
            (n, e, r) => AnimatorOverrideController.ParseAndLink(n, e, r, c => controllers.GetValueOrDefault(c)), new Dictionary<string, AnimatorOverrideController>()));
        errors.AddRange(Check("timelines", TimelineAsset.Parse, new Dictionary<string, TimelineAsset>()));
        errors.AddRange(Check("videos", VideoClip.Parse, new Dictionary<string, VideoClip>()));
        errors.AddRange(Check("curves", AnimationCurve.Parse, new Dictionary<string, AnimationCurve>()));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Without this, an absent animators folder would give no errors and let the test pass with
        // no controller checked.
        Assert.NotEmpty(controllers);
    }

    [Theory]
    [InlineData(typeof(AnimatorController), "animators")]
    [InlineData(typeof(AnimatorOverrideController), "animator-overrides")]
    [InlineData(typeof(TimelineAsset), "timelines")]
    [InlineData(typeof(VideoClip), "videos")]
    [InlineData(typeof(RenderTexture), "render-textures")]
    [InlineData(typeof(AnimationCurve), "curves")]
    public void Each_asset_kind_offers_the_loader_one_unambiguous_Parse(Type type, string folder)
    {
        var attribute = (ContentAssetAttribute)Attribute.GetCustomAttribute(type, typeof(ContentAssetAttribute))!;
        Assert.Equal(folder, attribute.Folder);
        // GetMethod by name alone throws AmbiguousMatchException if the type has two public static
        // methods called Parse, so this line also checks that there is no overload.
        var parse = type.GetMethod("Parse", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        Assert.NotNull(parse);
        Assert.Equal([typeof(string), typeof(JsonElement), typeof(ContentReport)], parse.GetParameters().Select(p => p.ParameterType));
        // A nullable mark on a reference type does not show in ReturnType, so a Parse declared to
        // return T? still matches.
        Assert.Equal(type, parse.ReturnType);
    }
}
