/*
 * Checks video clips from their JSON description through playback, sound and the target texture.
 * Clip parses a description and insists on no errors; Splash puts the clip on a player in a fresh
 * world, which the caller disposes of. Playback moves on only through world.Step, one sixtieth of
 * a second at a time. Posts turns the audio system's recorded calls into strings, so a test can
 * compare the whole sequence, order included. The last two tests need no world: they look at the
 * parsed fade values and at the errors reported for malformed input.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Video;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// The JSON document is disposed of on return, so the parsed clip cannot read from its elements
    /// later. An error in the report fails the test here, before playback begins.
    /// </summary>
    private static VideoClip Clip(string json, string name = "Logo16x9")
    {
        var report = new ContentReport($"videos/{name}.json");
        using var doc = JsonDocument.Parse(json);
        var clip = VideoClip.Parse(name, doc.RootElement, report);
        Assert.Empty(report.Errors);
        return clip!;
    }

    /// <summary>
    /// Two seconds at 30 frames per second is 60 frames, numbered 0 to 59.
    /// </summary>
    private const string Logo = """
        { "length": 2, "width": 1920, "height": 1080, "frameRate": 30, "audio": "SplashLogo",
          "look": { "style": "tiles", "background": "#0B1A12", "primary": "#7FD17A", "title": "SHIFTWOOD", "fadeIn": 0.5, "fadeOut": 0.5 } }
        """;

    private static (TestWorld world, VideoPlayer player) Splash(VideoClip clip, bool loop = false)
    {
        var world = new TestWorld();
        var go = world.Create("SplashScreen");
        // The object is inactive while the player is set up, because activating it starts
        // playback. Clip and loop setting must be in place by then.
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.IsLooping = loop;
        go.SetActive(true);
        return (world, player);
    }

    private static List<string> Posts(TestWorld w) =>
        w.Runtime.GetSystem<AudioSystem>().Recorded.Select(p => p.Action == AudioAction.SetVolume ? $"{p.Event} volume {p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"{p.Event} {p.Action}").ToList();

    [Fact]
    public void A_clip_plays_for_its_length_then_reports_its_end_once_and_stops_on_its_last_frame()
    {
        var (world, player) = Splash(Clip(Logo));
        using var _ = world;
        int ends = 0;
        // The handler also checks that the player has already stopped when the end is reported.
        player.LoopPointReached += p => { ends++; Assert.False(p.IsPlaying); };
        Assert.True(player.IsPlaying);

        // 119 steps are 1.9833 s, which at 30 frames per second is 59.5, so frame 59 is showing
        // and the end is one step away.
        world.Step(119);
        Assert.Equal(0, ends);
        Assert.Equal(119.0 / 60.0, player.Time, 6);
        Assert.Equal(59, player.Frame);
        world.Step(30);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        // The extra steps do not carry the time past the length, and the frame stays at 59
        // although 2 s × 30 would give 60.
        Assert.Equal(2.0, player.Time);
        Assert.Equal(59, player.Frame);
        Assert.Equal(["SplashLogo Play", "SplashLogo volume 1", "SplashLogo Stop"], Posts(world));

        player.Play(); // after the end it starts over
        Assert.True(player.IsPlaying);
        Assert.Equal(0.0, player.Time);
    }

    [Fact]
    public void A_looping_clip_reports_every_loop_point_and_keeps_playing_while_the_game_is_paused()
    {
        var (world, player) = Splash(Clip(Logo), loop: true);
        using var _ = world;
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        Time.TimeScale = 0f; // videos run on real time by default
        // Five seconds of a two second clip pass the loop point at 2 s and 4 s, leaving the time
        // at 1 s.
        world.Step(60 * 5);
        Assert.Equal(2, ends);
        Assert.True(player.IsPlaying);
        Assert.Equal(1.0, player.Time, 6);

        // On game time the zero time scale applies, so another 60 steps move nothing.
        player.TimeUpdateMode = VideoTimeUpdateMode.GameTime;
        world.Step(60);
        Assert.Equal(1.0, player.Time, 6);
    }

    [Fact]
    public void Track_0_volume_goes_to_the_clips_sound_and_pause_and_stop_reach_it_too()
    {
        var (world, player) = Splash(Clip(Logo));
        using var _ = world;
        player.SetDirectAudioVolume(0, 0.4f);
        Assert.Equal(0.4f, player.GetDirectAudioVolume(0));
        // No frame has been stepped yet, so the time is still exactly 0 and must stay there while
        // paused.
        player.Pause();
        world.Step(30);
        Assert.Equal(0.0, player.Time);
        player.Play();
        // A volume above 1 is lowered to 1, as the posted value shows. The Play call before it
        // continued a paused clip, so the sound is resumed and not started again.
        player.SetDirectAudioVolume(0, 1.5f);
        player.Stop();
        Assert.Equal(["SplashLogo Play", "SplashLogo volume 1", "SplashLogo volume 0.4", "SplashLogo Pause", "SplashLogo Resume", "SplashLogo volume 1", "SplashLogo Stop"], Posts(world));
        // The clip has one audio track, with index 0, so index 1 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => player.SetDirectAudioVolume(1, 0.5f));
    }

    [Fact]
    public void The_target_texture_knows_which_player_draws_into_it_and_a_new_clip_plays_from_its_start()
    {
        var (world, player) = Splash(Clip(Logo));
        using var _ = world;
        var wide = new RenderTexture(2560, 1080, "Splash21x9");
        var tall = new RenderTexture(1080, 1920, "Splash9x16");
        player.TargetTexture = wide;
        Assert.Same(player, wide.Source);
        // Moving to another texture must also clear the link held by the old one, or both would
        // name this player as their source.
        player.TargetTexture = tall;
        Assert.Null(wide.Source);
        Assert.Same(player, tall.Source);

        world.Step(30);
        // The clip is swapped half a second in, while playing. The time returns to 0 and playback
        // goes on with the new length.
        player.Clip = Clip("""{ "length": 3, "width": 1080, "height": 1920, "look": { "style": "bloom" } }""", "Logo9x16");
        Assert.True(player.IsPlaying);
        Assert.Equal(0.0, player.Time);
        Assert.Equal(3.0, player.Length);
        // A clip that doesn't give audioTracks has one track.
        Assert.Equal(1, player.AudioTrackCount);
    }

    /// <summary>
    /// Opacity takes a time and the clip length. It rises over the first 0.5 s, so 0.25 s gives
    /// 0.5, and falls over the last 0.5 s: at 1.9 s there is 0.1 s left, and 0.1 / 0.5 = 0.2.
    /// </summary>
    [Fact]
    public void The_look_fades_in_and_out_over_the_clip()
    {
        var look = Clip(Logo).Look;
        Assert.Equal(VideoLookStyle.Tiles, look.Style);
        Assert.Equal("SHIFTWOOD", look.Title);
        Assert.Equal(0f, look.Opacity(0, 2));
        Assert.Equal(0.5f, look.Opacity(0.25, 2), 5);
        Assert.Equal(1f, look.Opacity(1, 2));
        Assert.Equal(0.2f, look.Opacity(1.9, 2), 5);
    }

    /// <summary>
    /// Parse does not throw on these inputs but adds an error with the JSON path of the faulty
    /// value. When the two fades together exceed the length, 0.8 + 0.8 against 1 s, the path is the
    /// look as a whole, since neither is wrong alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 10, "height": 10 }""", "$.length", "missing")]
    [InlineData("""{ "length": -1, "width": 10, "height": 10 }""", "$.length", "more than 0 s")]
    [InlineData("""{ "length": 1, "height": 10 }""", "$.width", "missing")]
    [InlineData("""{ "length": 1, "width": 10, "height": 10, "look": { "style": "spin" } }""", "$.look.style", "unknown style 'spin'")]
    [InlineData("""{ "length": 1, "width": 10, "height": 10, "look": { "fadeIn": 0.8, "fadeOut": 0.8 } }""", "$.look", "longer than the clip")]
    [InlineData("""{ "length": 1, "width": 10, "height": 10, "look": { "primary": "green" } }""", "$.look.primary", "not a colour")]
    [InlineData("""{ "length": 1, "width": 10, "height": 10, "audioTracks": 0, "audio": "X" }""", "$.audio", "no sound to play")]
    public void Malformed_clips_are_reported(string json, string path, string message)
    {
        var report = new ContentReport("videos/Bad.json");
        using var doc = JsonDocument.Parse(json);
        VideoClip.Parse("Bad", doc.RootElement, report);
        Assert.Contains(report.Errors, e => e.JsonPath == path && e.Message.Contains(message));
    }
}
