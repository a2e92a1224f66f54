/*
 * Checks where saves and preferences go when no folder has been configured. The first test points
 * XDG_DATA_HOME at a temporary folder, starts a runtime without a data path and follows the folder
 * from first use to the files left after disposal. The second feeds made-up environments to the
 * overload that takes its platform, variables, home and roaming folder as arguments, so the rules
 * of another system can be checked on any machine.
 */
namespace Shiftwood.Engine.Tests.Storage;

public sealed class PersistentDataPathTests
{
    [Fact]
    public void The_default_folder_follows_the_data_home_and_is_made_and_logged_once()
    {
        // The variable belongs to the whole process, so the old value, possibly null, is kept and
        // put back in the finally block even when an assert fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        using var folder = new SharedFolder();
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Path);
            string expected = Path.Combine(folder.Path, "shiftwood");
            Assert.Equal(expected, RuntimeOptions.DefaultPersistentDataPath());

            // No PersistentDataPath is set in these options, so the runtime has to use the default
            // one.
            using (var rt = new Runtime(new RuntimeOptions { Clock = folder.Clock }))
            {
                Assert.False(Directory.Exists(expected)); // made on demand, not at start
                Assert.Equal(expected, Application.PersistentDataPath);
                PlayerPrefs.SetInt("firstTime", 1);
                SaveFile.Save("SaveData", "x");
                Assert.True(File.Exists(Path.Combine(expected, "SaveFile.json")));
                // The path, a preference and a save have all used the folder by now, yet a single
                // log entry may announce it.
                Assert.Single(rt.LogBuffer.Entries, e => e.Message.StartsWith("persistent data folder: ", StringComparison.Ordinal));
            }
            // PlayerPrefs.Save is not called here; the preference must have reached the disk by
            // the time the runtime is disposed.
            Assert.True(File.Exists(Path.Combine(expected, StorageSystem.PrefsFileName)));

            // Setting null removes the variable, which leads to the fallback below the home
            // folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "shiftwood"), RuntimeOptions.DefaultPersistentDataPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    // platform, XDG_DATA_HOME, APPDATA, the roaming folder the system reports, the expected folder below "/home/u" or the roaming folder
    [Theory]
    [InlineData(RuntimeOptions.Platform.Linux, null, null, "", "/home/u/.local/share/shiftwood")]
    [InlineData(RuntimeOptions.Platform.Linux, "/data/xdg", null, "", "/data/xdg/shiftwood")]
    [InlineData(RuntimeOptions.Platform.Linux, "relative/xdg", null, "", "/home/u/.local/share/shiftwood")] // XDG ignores a relative folder
    [InlineData(RuntimeOptions.Platform.Linux, "", null, "", "/home/u/.local/share/shiftwood")]
    [InlineData(RuntimeOptions.Platform.Windows, "/data/xdg", null, "/roam", "/roam/Shiftwood")] // XDG means nothing there
    [InlineData(RuntimeOptions.Platform.Windows, null, "/env-roam", "", "/env-roam/Shiftwood")]
    [InlineData(RuntimeOptions.Platform.Windows, null, null, "", "/home/u/AppData/Roaming/Shiftwood")]
    [InlineData(RuntimeOptions.Platform.MacOS, "/data/xdg", null, "/roam", "/home/u/Library/Application Support/Shiftwood")]
    public void Each_platform_keeps_saves_where_its_players_expect_them(RuntimeOptions.Platform platform, string? xdg, string? appData, string roaming, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        var path = RuntimeOptions.DefaultPersistentDataPath(platform, name => env.GetValueOrDefault(name), "/home/u", roaming);
        // Path.Combine joins with the host's separator, so backslashes are turned round before
        // comparing.
        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
