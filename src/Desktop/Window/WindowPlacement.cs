using Raylib_cs;

namespace Shiftwood.Desktop.Window;

/// <summary>
/// Keeps the window as the player left it: its size (while windowed) and whether it was full
/// screen, in the game's preferences ("WindowWidth", "WindowHeight", "FullScreen"), written when the
/// window is resized, when full screen is switched and at quit, and restored when the window opens.
/// A size given with --size wins over the stored one, and such a run (a test, a screenshot) leaves
/// the stored window alone. What comes from the file is checked first: a
/// size that is not a positive number is ignored with one log line, and one that does not fit the
/// monitor (a monitor changed since, or a hand-edited file) is clamped into it, so the window
/// always opens whole and on screen.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>Smallest window the game lays out for; a stored size below it grows to it.</summary>
    public const int MinWidth = HostOptions.MinWidth, MinHeight = HostOptions.MinHeight;

    private readonly PreferenceStore _prefs;
    private bool _fullScreen;
    private bool _remember = true;

    public WindowPlacement(PreferenceStore prefs) => _prefs = prefs;

    /// <summary>
    /// The stored size made safe for a monitor of <paramref name="monitorWidth"/>×<paramref name="monitorHeight"/>
    /// pixels (0 when the monitor is unknown: then only the lower bound holds), or null when nothing
    /// usable is stored. <paramref name="problem"/> says what was wrong with it, for the log.
    /// </summary>
    public static (int Width, int Height)? Checked(int width, int height, int monitorWidth, int monitorHeight, out string? problem)
    {
        problem = null;
        if (width == 0 && height == 0) return null; // never stored
        if (width <= 0 || height <= 0)
        {
            problem = $"the stored window size {width}x{height} is not a size; the window keeps its default";
            return null;
        }
        int w = Math.Max(width, MinWidth), h = Math.Max(height, MinHeight);
        if (monitorWidth > 0) w = Math.Min(w, Math.Max(monitorWidth, MinWidth));
        if (monitorHeight > 0) h = Math.Min(h, Math.Max(monitorHeight, MinHeight));
        if (w != width || h != height) problem = $"the stored window size {width}x{height} does not fit; it opens at {w}x{h}";
        return (w, h);
    }

    /// <summary>Puts the window back as stored (call once the window is open and before the first frame).</summary>
    public void Restore(bool sizeGiven)
    {
        _remember = !sizeGiven;
        if (!sizeGiven)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var size = Checked(_prefs.GetInt(Keys.Width), _prefs.GetInt(Keys.Height),
                Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), out string? problem);
            if (problem != null) Log.Warning("host", problem);
            if (size is var (w, h) && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()))
            {
                Raylib.SetWindowSize(w, h);
                // Centred, as a fresh window opens: the old place may lie on a monitor that is gone.
                var origin = Raylib.GetMonitorPosition(monitor);
                int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
                if (mw > 0 && mh > 0) Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
                Log.Info("host", $"window restored to {w}x{h}");
            }
        }
        // Only 1 means full screen: anything else in the file is a window.
        if (!sizeGiven && _prefs.GetInt(Keys.FullScreen) == 1)
        {
            Raylib.ToggleBorderlessWindowed();
            Log.Info("host", "window restored to full screen");
        }
        _fullScreen = IsFullScreen;
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches full screen and remembers it.</summary>
    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Track();
    }

    /// <summary>Once a frame: a resized window, or a switch to or from full screen, is written down.</summary>
    public void Track()
    {
        if (!_remember) return;
        bool full = IsFullScreen;
        if (full != _fullScreen)
        {
            _fullScreen = full;
            _prefs.SetInt(Keys.FullScreen, full ? 1 : 0);
        }
        // The full-screen size is the monitor's: the window size to come back to is the one before.
        if (!full && Raylib.IsWindowResized()) Remember();
    }

    /// <summary>At quit: the size as it stands, unless full screen (which keeps the windowed size from before).</summary>
    public void Quit()
    {
        if (!_remember) return;
        Track();
        if (!_fullScreen) Remember();
    }

    private void Remember()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        if (_prefs.GetInt(Keys.Width) != w) _prefs.SetInt(Keys.Width, w);
        if (_prefs.GetInt(Keys.Height) != h) _prefs.SetInt(Keys.Height, h);
    }

    private static class Keys
    {
        public const string Width = Shiftwood.Game.PrefKeys.WindowWidth;
        public const string Height = Shiftwood.Game.PrefKeys.WindowHeight;
        public const string FullScreen = Shiftwood.Game.PrefKeys.FullScreen;
    }
}
