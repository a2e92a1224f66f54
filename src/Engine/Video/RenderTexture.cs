using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// A texture something draws into at run time: a video player's picture, shown on a raw image.
/// Loaded from <c>content/render-textures/&lt;Name&gt;.json</c> (<c>{ "width": 1920, "height": 1080 }</c>)
/// or made in code.
/// </summary>
[ContentAsset("render-textures")]
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, width, height) { }

    /// <summary>The video player drawing into this texture now (the last one given it as target), or null.</summary>
    public VideoPlayer? Source { get; internal set; }

    public static RenderTexture? Parse(string name, JsonElement root, ContentReport report)
    {
        if (!AnimJson.ExpectObject(root, "$", report)) return null;
        AnimJson.CheckKeys(root, "$", report, "width", "height");
        int w = AnimJson.Integer(root, "width", "$", report, 0);
        int h = AnimJson.Integer(root, "height", "$", report, 0);
        if (w <= 0) report.Error("$.width", w == 0 && !AnimJson.Has(root, "width") ? "missing" : $"must be at least 1 pixel (is {w})");
        if (h <= 0) report.Error("$.height", h == 0 && !AnimJson.Has(root, "height") ? "missing" : $"must be at least 1 pixel (is {h})");
        return w > 0 && h > 0 ? new RenderTexture(w, h, name) : null;
    }
}
