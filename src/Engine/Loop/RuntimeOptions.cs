namespace Shiftwood.Engine;

/// <summary>How a runtime is set up. The host fills it from the command line; tests from <c>TestWorld</c>.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Folder for preferences, saves and other player files; null picks the default under the user's data directory.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Where dates come from.</summary>
    public IClock Clock { get; init; } = SystemClock.Instance;

    /// <summary>Builds scenes by name (the content loader, or scenes built in code by tests).</summary>
    public ISceneSource? Scenes { get; init; }

    /// <summary>Screen size in pixels and dots per inch as the engine sees them.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public float ScreenDpi { get; init; } = 96f;

    /// <summary>Default persistent folder: $XDG_DATA_HOME/shiftwood, else ~/.local/share/shiftwood.</summary>
    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "shiftwood");
    }
}
