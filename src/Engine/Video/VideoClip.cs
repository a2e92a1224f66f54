/*
 * Describes a video clip and reads it from JSON. Parse checks the fields one after another and
 * reports each problem under its JSON path, then builds the clip only if none of them rules it
 * out. The constructor repeats the basic range checks by throwing, which covers clips made
 * directly in code. The properties have no setters, so those ranges hold for the clip's lifetime.
 */
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// A video, loaded from <c>content/videos/&lt;Name&gt;.json</c>: its length, picture size, frame
/// rate, the audio event that is its sound track, and the look the host draws for it.
/// <code>
/// { "length": 6.5, "width": 1920, "height": 1080, "frameRate": 30, "audioTracks": 1, "audio": "SplashLogo",
///   "look": { "style": "tiles", "background": "#0B1A12", "primary": "#7FD17A", "title": "SHIFTWOOD" } }
/// </code>
/// </summary>
[ContentAsset("videos")]
public sealed class VideoClip : INamedAsset
{
    public VideoClip(string name, double length, int width, int height, VideoLook? look = null, double frameRate = 30, int audioTracks = 1, string? audioEvent = null)
    {
        // Written as a negated comparison so that NaN is refused too; length <= 0 would be false
        // for it.
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), $"video '{name}' must last more than 0 s");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"video '{name}' must be at least 1×1 pixels");
        if (!(frameRate > 0)) throw new ArgumentOutOfRangeException(nameof(frameRate), $"video '{name}' needs a frame rate above 0");
        if (audioTracks < 0) throw new ArgumentOutOfRangeException(nameof(audioTracks), $"video '{name}' cannot have {audioTracks} audio tracks");
        Name = name;
        Length = length;
        Width = width;
        Height = height;
        Look = look ?? new VideoLook();
        FrameRate = frameRate;
        AudioTrackCount = audioTracks;
        AudioEvent = audioEvent;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public double Length { get; }
    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }
    /// <summary>
    /// Rounded to the nearest whole frame: 6.5 s at 30 frames per second gives 195. An exact half
    /// goes to the even number, so 0.25 s at 10 gives 2, not 3.
    /// </summary>
    public long FrameCount => (long)Math.Round(Length * FrameRate);
    public int AudioTrackCount { get; }
    /// <summary>The audio event played as the clip's sound (track 0), or null for a silent clip.</summary>
    public string? AudioEvent { get; }
    public VideoLook Look { get; }

    public static VideoClip? Parse(string name, JsonElement root, ContentReport report)
    {
        if (!AnimJson.ExpectObject(root, "$", report)) return null;
        AnimJson.CheckKeys(root, "$", report, "length", "width", "height", "frameRate", "audioTracks", "audio", "look");
        float length = AnimJson.Number(root, "length", "$", report, 0f, required: true);
        // The fallback of 0 is itself out of range, so a missing size fails the same check as a
        // bad one, and Has only picks the message.
        int width = AnimJson.Integer(root, "width", "$", report, 0);
        int height = AnimJson.Integer(root, "height", "$", report, 0);
        float rate = AnimJson.Number(root, "frameRate", "$", report, 30f);
        int tracks = AnimJson.Integer(root, "audioTracks", "$", report, 1);
        var audio = AnimJson.String(root, "audio", "$", report);
        // Collects failures instead of returning at the first, so one pass reports every bad
        // field. An absent length only clears it, as that read was already marked required.
        bool ok = true;
        if (length <= 0f && AnimJson.Has(root, "length")) { report.Error("$.length", $"a video lasts more than 0 s (is {length})"); ok = false; }
        else if (length <= 0f) ok = false;
        if (width <= 0) { report.Error("$.width", AnimJson.Has(root, "width") ? $"must be at least 1 pixel (is {width})" : "missing"); ok = false; }
        if (height <= 0) { report.Error("$.height", AnimJson.Has(root, "height") ? $"must be at least 1 pixel (is {height})" : "missing"); ok = false; }
        if (rate <= 0f) { report.Error("$.frameRate", $"must be more than 0 (is {rate})"); ok = false; }
        if (tracks < 0) { report.Error("$.audioTracks", "cannot be negative"); ok = false; }
        // Reported without clearing ok, so this alone does not stop the clip from being built.
        if (audio != null && tracks == 0) report.Error("$.audio", "a clip with 0 audio tracks has no sound to play");
        // Read even when ok is false, so that problems in the look are reported as well. The
        // length limits the fades: 0.5 s in and 0.8 s out need 1.3 s, which fits a 6.5 s clip. A
        // negative length counts as 0 here.
        var look = root.TryGetProperty("look", out var le) ? VideoLook.Read(le, "$.look", report, Math.Max(length, 0f)) : new VideoLook();
        return ok ? new VideoClip(name, length, width, height, look, rate, tracks, audio) : null;
    }
}
