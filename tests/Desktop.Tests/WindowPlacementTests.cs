using System.Diagnostics;
using System.Text.Json;
using Shiftwood.Desktop.Window;

namespace Shiftwood.Desktop.Tests;

/// <summary>
/// The window comes back as the player left it: its size and full screen survive a restart through
/// the preferences, what the file says is checked, and --size wins. Each run uses its own data
/// folder, so no other window test ever opens at a size left behind here.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests(VirtualDisplay display) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "placement-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    // stored size, monitor → what the window opens at (null: the default), and whether the log hears of it
    [InlineData(0, 0, 1280, 720, null, null, false)]         // never stored
    [InlineData(900, 600, 1280, 720, 900, 600, false)]       // as left
    [InlineData(5000, 4000, 1280, 720, 1280, 720, true)]     // a bigger monitor than today's
    [InlineData(100, 50, 1280, 720, 640, 480, true)]         // below the smallest layout
    [InlineData(-5, 600, 1280, 720, null, null, true)]       // hand-edited nonsense
    [InlineData(900, 0, 1280, 720, null, null, true)]
    [InlineData(3000, 600, 0, 0, 3000, 600, false)]          // no monitor known: only the lower bound
    public void A_stored_size_is_checked_against_the_monitor(int w, int h, int mw, int mh, int? ew, int? eh, bool told)
    {
        var size = WindowPlacement.Checked(w, h, mw, mh, out var problem);
        Assert.Equal(ew is null ? null : (ew.Value, eh!.Value), size);
        Assert.Equal(told, problem != null);
    }

    private Process Start(params string[] args) =>
        Process.Start(Host.StartInfo(display.Env, ["--scene", "Playground", "--data-dir", _data, .. args]))!;

    /// <summary>Runs the game, lets <paramref name="act"/> work the window, then asks it to quit as a window manager would.</summary>
    private HostRun Play(Action<string> act)
    {
        using var game = Start("--seconds", "60");
        HostRun run;
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2500); // the first frames load the board and build shaders
            act(window);
            Thread.Sleep(800);
        }
        finally
        {
            if (!game.HasExited) Host.Tool(display.Env, "kill", "-TERM", game.Id.ToString());
            run = Host.Wait(game, TimeSpan.FromSeconds(30));
        }
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    /// <summary>A short run that writes its state: the window size it had and what it logged.</summary>
    private (int Width, int Height, IReadOnlyList<string> Log) Look(params string[] more)
    {
        var dumpFile = Host.TempFile(".json");
        var run = Host.Run(display.Env, ["--scene", "Playground", "--data-dir", _data, "--frames", "20", "--dump-state", dumpFile, .. more]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = Dump.Read(dumpFile);
        var window = dump.Root.GetProperty("window");
        return (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32(), dump.Log);
    }

    private JsonElement Prefs()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        return doc.RootElement.Clone();
    }

    private int Int(string key) => Prefs().GetProperty("int").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    [Fact]
    public void The_window_size_and_full_screen_survive_a_restart_and_size_wins()
    {
        Play(window =>
        {
            Xdo("windowsize", window, "900", "600");
            Thread.Sleep(600);
            Xdo("key", "--window", window, "F11");
        });
        Assert.Equal((900, 600, 1), (Int("WindowWidth"), Int("WindowHeight"), Int("FullScreen")));

        var full = Look();
        Assert.Equal((1280, 720), (full.Width, full.Height)); // the whole virtual monitor
        Assert.Contains("[Info] host: window restored to full screen", full.Log);

        // Back to a window: the size from before full screen returns.
        Play(window => Xdo("key", "--window", window, "F11"));
        Assert.Equal((900, 600, 0), (Int("WindowWidth"), Int("WindowHeight"), Int("FullScreen")));
        var windowed = Look();
        Assert.Equal((900, 600), (windowed.Width, windowed.Height));
        Assert.Contains("[Info] host: window restored to 900x600", windowed.Log);

        // A size on the command line wins, and the stored one is still there afterwards.
        var sized = Look("--size", "640x480");
        Assert.Equal((640, 480), (sized.Width, sized.Height));
        Assert.DoesNotContain(sized.Log, l => l.Contains("window restored", StringComparison.Ordinal));
        Assert.Equal((900, 600), (Int("WindowWidth"), Int("WindowHeight")));
    }

    [Fact]
    public void A_damaged_size_in_the_file_opens_the_default_window_says_so_and_keeps_the_other_settings()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "prefs.json"),
            """{ "int": { "SoundOff": -1, "WindowWidth": -5, "WindowHeight": 600, "FullScreen": 7 }, "float": { "Volume": 0.3 }, "string": { "CurrentLan": "French" } }""");
        var run = Look();
        Assert.Equal((1280, 720), (run.Width, run.Height));
        Assert.Contains(run.Log, l => l.StartsWith("[Warning] host: the stored window size -5x600 is not a size", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log, l => l.Contains("full screen", StringComparison.Ordinal));
        // The run wrote the size it really had; the player's other settings are untouched.
        var prefs = Prefs();
        Assert.Equal((1280, 720), (Int("WindowWidth"), Int("WindowHeight")));
        Assert.Equal(0.3f, prefs.GetProperty("float").GetProperty("Volume").GetSingle(), 3);
        Assert.Equal("French", prefs.GetProperty("string").GetProperty("CurrentLan").GetString());
    }

    private void Xdo(params string[] args) => Host.Tool(display.Env, "xdotool", args);
}
