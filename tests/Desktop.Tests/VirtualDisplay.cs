using System.Diagnostics;

namespace Shiftwood.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one already set (a desktop, or xvfb-run around the
/// whole test run), else a 1280×720 virtual screen started here with xvfb-run and stopped after
/// the tests. Every window test shares it, one after another.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Env = new Dictionary<string, string?> { ["DISPLAY"] = current, ["XAUTHORITY"] = Environment.GetEnvironmentVariable("XAUTHORITY") };
            return;
        }
        // xvfb-run gives its command the display and the authority file; the command prints them
        // and then holds the server open until the tests are done.
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24 -nolisten tcp", "sh", "-c", "echo \"$DISPLAY $XAUTHORITY\"; exec sleep 3600"])
            psi.ArgumentList.Add(a);
        try { _server = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the window tests need xvfb-run (package xvfb) when no DISPLAY is set: " + e.Message, e);
        }
        var line = _server.StandardOutput.ReadLine()
            ?? throw new InvalidOperationException("xvfb-run did not start: " + _server.StandardError.ReadToEnd());
        var parts = line.Split(' ', 2);
        Env = new Dictionary<string, string?> { ["DISPLAY"] = parts[0], ["XAUTHORITY"] = parts.Length > 1 ? parts[1] : null };
    }

    /// <summary>Variables that put a child process on this display.</summary>
    public IReadOnlyDictionary<string, string?> Env { get; }

    public void Dispose()
    {
        if (_server == null) return;
        try { _server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
