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

    /// <summary>
    /// True when GL will most likely be Mesa's software rasteriser: it was asked for, or the machine
    /// has no GPU device node. (The renderer itself can only be asked once a window exists.)
    /// </summary>
    public static bool SoftwareRendererLikely()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        try { return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any(); }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>The GL renderer's name (for the F1 panel); needs the window's context.</summary>
    public static string Renderer()
    {
        const uint GlRenderer = 0x1F01;
        try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "unknown"; }
        catch (DllNotFoundException) { return "unknown"; }
        catch (EntryPointNotFoundException) { return "unknown"; }
    }

    public const string Hint = "run under a virtual display (xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Desktop -c Release) or pass --headless";
}
