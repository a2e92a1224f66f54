using System.Diagnostics;

namespace Shiftwood.Desktop.Tests;

/// <summary>
/// The Linux download, built once by the repository's package.sh and unpacked from its archive into
/// a folder of its own outside the repository, as a player would. The folder is made read-only, and
/// its listing is kept so that a test can tell the game wrote nothing into it (as root, write bits
/// do not stop a write; the listing still tells).
/// </summary>
public sealed class LinuxPackage : IDisposable
{
    public const string Rid = "linux-x64";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "shiftwood-package-tests", Guid.NewGuid().ToString("N")[..8]);
    private readonly IReadOnlyDictionary<string, (long, DateTime)> _listing;

    /// <summary>The unpacked package folder.</summary>
    public string Folder { get; }

    /// <summary>The checkout package.sh was run from.</summary>
    public string Repository { get; }

    public LinuxPackage()
    {
        Repository = FindRepository();
        var build = Path.Combine(_root, "build");
        var run = Run("bash", Repository, null, TimeSpan.FromMinutes(10), Path.Combine(Repository, "package.sh"), "--out", build, Rid);
        if (run.ExitCode != 0) throw new InvalidOperationException("package.sh failed\n" + run);

        var player = Path.Combine(_root, "player");
        Directory.CreateDirectory(player);
        var untar = Run("tar", player, null, TimeSpan.FromMinutes(2), "-xzf", Path.Combine(build, $"shiftwood-{Rid}.tar.gz"));
        if (untar.ExitCode != 0) throw new InvalidOperationException("the archive did not unpack\n" + untar);
        // Only the archive travels: the build folder goes, so nothing can be found there by accident.
        Directory.Delete(build, recursive: true);
        Folder = Path.Combine(player, $"shiftwood-{Rid}");
        SetWritable(Folder, false);
        _listing = Listing(Folder);
    }

    public string Executable => Path.Combine(Folder, "shiftwood");

    /// <summary>A fresh folder for a run's files (data home, dumps, screenshots), outside the package.</summary>
    public string Scratch(string name)
    {
        var dir = Path.Combine(_root, name + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Runs the packaged game from <paramref name="workingDirectory"/> with the user's environment
    /// less the content override, plus <paramref name="env"/> (a null value removes a variable).
    /// </summary>
    public HostRun Start(string workingDirectory, IReadOnlyDictionary<string, string?> env, params string[] args)
    {
        var all = new Dictionary<string, string?>(env) { ["SHIFTWOOD_CONTENT"] = null };
        return Run(Executable, workingDirectory, all, TimeSpan.FromSeconds(90), args);
    }

    /// <summary>Fails when a file of the package was added, removed or rewritten since it was unpacked.</summary>
    public void AssertUntouched()
    {
        var now = Listing(Folder);
        var changed = now.Keys.Union(_listing.Keys)
            .Where(k => !now.TryGetValue(k, out var a) || !_listing.TryGetValue(k, out var b) || a != b)
            .ToList();
        Assert.True(changed.Count == 0, "the game wrote into its package folder: " + string.Join(", ", changed));
    }

    private static Dictionary<string, (long, DateTime)> Listing(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(folder, p),
            p => File.Exists(p) ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p)) : (-1L, DateTime.MinValue));

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "package.sh")) && File.Exists(Path.Combine(dir.FullName, "Shiftwood.sln")))
                return dir.FullName;
        throw new InvalidOperationException($"no checkout holding package.sh above {AppContext.BaseDirectory}");
    }

    private static void SetWritable(string folder, bool writable)
    {
        var mode = writable ? "u+w" : "a-w";
        Run("chmod", folder, null, TimeSpan.FromSeconds(30), "-R", mode, folder);
    }

    private static HostRun Run(string file, string workingDirectory, IReadOnlyDictionary<string, string?>? env, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return Host.Wait(Process.Start(psi)!, timeout);
    }

    public void Dispose()
    {
        if (!Directory.Exists(_root)) return;
        SetWritable(_root, true);
        Directory.Delete(_root, recursive: true);
    }
}
