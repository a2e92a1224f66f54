/*
 * Checks where persistent data goes when no folder is configured. The path comes from
 * XDG_DATA_HOME, or from .local/share under the user's home when that is unset. The variable
 * belongs to the whole process, so the test saves it first and restores it in a finally block.
 */
namespace Shiftwood.Engine.Tests.Storage;

public sealed class PersistentDataPathTests
{
    [Fact]
    public void The_default_folder_follows_the_data_home_and_is_made_and_logged_once()
    {
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        using var folder = new SharedFolder();
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Path);
            string expected = Path.Combine(folder.Path, "shiftwood");
            Assert.Equal(expected, RuntimeOptions.DefaultPersistentDataPath());

            using (var rt = new Runtime(new RuntimeOptions { Clock = folder.Clock }))
            {
                Assert.False(Directory.Exists(expected)); // made on demand, not at start
                Assert.Equal(expected, Application.PersistentDataPath);
                PlayerPrefs.SetInt("firstTime", 1);
                SaveFile.Save("SaveData", "x");
                Assert.True(File.Exists(Path.Combine(expected, "SaveFile.json")));
                // The path was used three times by now, directly, by the preferences and by the
                // save file, yet only one line may be logged.
                Assert.Single(rt.LogBuffer.Entries, e => e.Message.StartsWith("persistent data folder: ", StringComparison.Ordinal));
            }
            // Checked after the runtime is disposed, because shutdown writes pending preferences.
            Assert.True(File.Exists(Path.Combine(expected, StorageSystem.PrefsFileName)));

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "shiftwood"), RuntimeOptions.DefaultPersistentDataPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}
