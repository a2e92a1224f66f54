namespace Shiftwood.Desktop.Window;

/// <summary>Whether a window can be opened at all, asked before the window library tries (it would only print a warning).</summary>
internal static class Display
{
    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display available (DISPLAY is not set)";
        return false;
    }

    public const string Hint = "run under a virtual display (xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Desktop -c Release) or pass --headless";
}
