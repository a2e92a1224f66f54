using System.Diagnostics;

namespace Shiftwood.Desktop.Tests;

/// <summary>Finding the game's window on the display, for tests that send it real input.</summary>
public static class Windows
{
    /// <summary>The id of the visible window titled Shiftwood of a started run (waits up to 30 s).</summary>
    public static string Find(VirtualDisplay display, Process game)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) throw new InvalidOperationException("the game ended before its window appeared: exit " + game.ExitCode);
            try
            {
                var id = Host.Tool(display.Env, "xdotool", "search", "--onlyvisible", "--name", "^Shiftwood$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (id.Length > 0) return id[^1].Trim();
            }
            catch (InvalidOperationException) { } // xdotool exits 1 while no window matches
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window titled Shiftwood appeared within 30 s");
    }
}
