using System.Diagnostics;

namespace Shiftwood.Desktop.Tests;

/// <summary>Real key presses on the window reach the menus: the start menu is left by the keyboard alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuKeysTests(VirtualDisplay display) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "keys-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Enter_skips_the_intro_and_esc_left_enter_answers_yes_to_quit()
    {
        var dumpFile = Host.TempFile(".json");
        using var game = Process.Start(Host.StartInfo(display.Env, "--scene", "StartMenu", "--data-dir", _data, "--seconds", "60", "--dump-state", dumpFile))!;
        HostRun run;
        var started = Stopwatch.StartNew();
        try
        {
            var window = Windows.Find(display, game);
            Thread.Sleep(2500); // the first frames build the scene and its shaders
            Xdo("key", "--window", window, "Return");
            Thread.Sleep(2500); // the main column comes up a second after the skip, a button at a time
            // Esc asks whether to quit, on No; Left goes to Yes and Enter says it.
            foreach (var key in (string[])["Escape", "Left", "Return"])
            {
                Xdo("key", "--window", window, key);
                Thread.Sleep(600);
            }
            game.WaitForExit(15000);
        }
        finally
        {
            if (!game.HasExited) Host.Tool(display.Env, "kill", "-TERM", game.Id.ToString());
            run = Host.Wait(game, TimeSpan.FromSeconds(30));
        }
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(started.Elapsed.TotalSeconds < 30, $"the game quit by itself, not at its time limit ({started.Elapsed.TotalSeconds:0} s)");
        var log = Dump.Read(dumpFile).Log;
        Assert.Contains(log, l => l.EndsWith("INTRO FINISHED", StringComparison.Ordinal));
    }

    [Fact]
    public void The_volume_set_by_keys_and_the_window_size_survive_a_restart()
    {
        using (var game = Process.Start(Host.StartInfo(display.Env, "--scene", "StartMenu", "--data-dir", _data, "--seconds", "60"))!)
        {
            HostRun first;
            try
            {
                var window = Windows.Find(display, game);
                Thread.Sleep(2500);
                Xdo("key", "--window", window, "Return");
                Thread.Sleep(2500);
                // Down shows the selection on Play, two more reach Settings; Enter opens them on their
                // first page, Right goes over to the volume and Left twice turns it down by two steps.
                foreach (var key in (string[])["Down", "Down", "Down", "Return", "Right", "Left", "Left"])
                {
                    Xdo("key", "--window", window, key);
                    Thread.Sleep(700);
                }
                Xdo("windowsize", window, "960", "600");
                Thread.Sleep(800);
            }
            finally
            {
                if (!game.HasExited) Host.Tool(display.Env, "kill", "-TERM", game.Id.ToString());
                first = Host.Wait(game, TimeSpan.FromSeconds(30));
            }
            Assert.True(first.ExitCode == 0, first.ToString());
        }

        var dumpFile = Host.TempFile(".json");
        var second = Host.Run(display.Env, "--scene", "StartMenu", "--data-dir", _data, "--frames", "20", "--dump-state", dumpFile);
        Assert.True(second.ExitCode == 0, second.ToString());
        var dump = Dump.Read(dumpFile);
        var window2 = dump.Root.GetProperty("window");
        Assert.Equal((960, 600), (window2.GetProperty("width").GetInt32(), window2.GetProperty("height").GetInt32()));
        var settings = dump.Root.GetProperty("state").GetProperty("settings");
        Assert.Equal(0.8f, settings.GetProperty("Volume").GetSingle(), 3);
        Assert.False(settings.GetProperty("FullScreen").GetBoolean());
    }

    private void Xdo(params string[] args) => Host.Tool(display.Env, "xdotool", args);
}
