using System.Diagnostics;
using System.Text;

namespace Shiftwood.Desktop.Tests;

/// <summary>What one run of the executable did.</summary>
public sealed record HostRun(int ExitCode, string Out, string Err)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Out}\n--- stderr\n{Err}";
}

/// <summary>Runs the real game executable (built with these tests) and waits for it.</summary>
public static class Host
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "shiftwood.dll");

    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Runs must not touch the developer's own saves.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    public static HostRun Run(IReadOnlyDictionary<string, string?>? env, params string[] args) =>
        Wait(Process.Start(StartInfo(env, args))!, TimeSpan.FromSeconds(60));

    /// <summary>Waits for a started run to end (killing it after <paramref name="timeout"/>) and collects its output.</summary>
    public static HostRun Wait(Process p, TimeSpan timeout)
    {
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"shiftwood did not finish within {timeout.TotalSeconds} s\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        return new HostRun(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A fresh temporary file path with the given extension.</summary>
    public static string TempFile(string extension) =>
        Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", Guid.NewGuid().ToString("N")[..10] + extension);

    /// <summary>Runs a helper program (xdotool) and returns its output; fails the test when it fails.</summary>
    public static string Tool(IReadOnlyDictionary<string, string?> env, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) if (v != null) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException($"{file} {string.Join(' ', args)} hung"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }
}
