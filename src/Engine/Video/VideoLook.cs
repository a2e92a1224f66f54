using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// How a video clip looks: we ship no video files, so the host draws each clip as a procedural
/// logo animation in these colours, at the clip's time.
/// <para>Content form: <c>{ "style": "tiles", "background": "#0B1A12", "primary": "#7FD17A",
/// "secondary": "#F2E8C9", "title": "SHIFTWOOD", "fadeIn": 0.5, "fadeOut": 0.8 }</c></para>
/// </summary>
public sealed class VideoLook
{
    public VideoLookStyle Style { get; init; } = VideoLookStyle.Bloom;
    public Color Background { get; init; } = Color.Black;
    public Color Primary { get; init; } = Color.White;
    public Color Secondary { get; init; } = Color.Gray;
    public string Title { get; init; } = "";
    /// <summary>Seconds from black at the start and to black at the end.</summary>
    public float FadeIn { get; init; }
    public float FadeOut { get; init; }

    /// <summary>How much of the picture shows at <paramref name="time"/> of a clip <paramref name="length"/> long (0 black, 1 full).</summary>
    public float Opacity(double time, double length)
    {
        float a = 1f;
        if (FadeIn > 0f) a = MathF.Min(a, (float)(time / FadeIn));
        if (FadeOut > 0f) a = MathF.Min(a, (float)((length - time) / FadeOut));
        return Mathf.Clamp01(a);
    }

    internal static VideoLook Read(JsonElement e, string path, ContentReport report, float length)
    {
        if (!AnimJson.ExpectObject(e, path, report)) return new VideoLook();
        AnimJson.CheckKeys(e, path, report, "style", "background", "primary", "secondary", "title", "fadeIn", "fadeOut");
        Color bg = Color.Black, primary = Color.White, secondary = Color.Gray;
        AnimJson.TryColor(e, "background", path, report, ref bg);
        AnimJson.TryColor(e, "primary", path, report, ref primary);
        AnimJson.TryColor(e, "secondary", path, report, ref secondary);
        float fadeIn = AnimJson.Number(e, "fadeIn", path, report, 0f);
        float fadeOut = AnimJson.Number(e, "fadeOut", path, report, 0f);
        if (fadeIn < 0f) report.Error(AnimJson.Child(path, "fadeIn"), "must be 0 or more");
        if (fadeOut < 0f) report.Error(AnimJson.Child(path, "fadeOut"), "must be 0 or more");
        if (fadeIn + fadeOut > length + 1e-4f) report.Error(path, $"fades ({fadeIn} s in, {fadeOut} s out) are longer than the clip ({length} s)");
        return new VideoLook
        {
            Style = AnimJson.Enum(e, "style", path, report, VideoLookStyle.Bloom),
            Background = bg,
            Primary = primary,
            Secondary = secondary,
            Title = AnimJson.String(e, "title", path, report) ?? "",
            FadeIn = Math.Max(0f, fadeIn),
            FadeOut = Math.Max(0f, fadeOut),
        };
    }
}
