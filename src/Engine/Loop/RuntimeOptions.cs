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

    /// <summary>
    /// Default persistent folder, where this platform keeps an application's own files: the roaming
    /// application data on Windows (%APPDATA%\Shiftwood), Application Support on macOS
    /// (~/Library/Application Support/Shiftwood), else the XDG data folder ($XDG_DATA_HOME/shiftwood,
    /// or ~/.local/share/shiftwood when it is unset or not absolute, as the XDG rules ask).
    /// </summary>
    public static string DefaultPersistentDataPath() =>
        DefaultPersistentDataPath(CurrentPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The platforms whose data folders differ.</summary>
    public enum Platform { Linux, Windows, MacOS }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>
    /// The default folder on <paramref name="platform"/>, from its environment, the user's home and
    /// (Windows) the roaming application-data folder; kept apart so each platform's rule can be checked anywhere.
    /// </summary>
    public static string DefaultPersistentDataPath(Platform platform, Func<string, string?> environment, string home, string roamingAppData)
    {
        switch (platform)
        {
            case Platform.Windows:
                var roaming = !string.IsNullOrEmpty(roamingAppData) ? roamingAppData : environment("APPDATA");
                // A profile without a roaming folder still gets one under the home, where Windows would put it.
                if (string.IsNullOrEmpty(roaming)) roaming = System.IO.Path.Combine(home, "AppData", "Roaming");
                return System.IO.Path.Combine(roaming, "Shiftwood");
            case Platform.MacOS:
                return System.IO.Path.Combine(home, "Library", "Application Support", "Shiftwood");
            default:
                var xdg = environment("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                    ? xdg
                    : System.IO.Path.Combine(home, ".local", "share");
                return System.IO.Path.Combine(root, "shiftwood");
        }
    }
}
