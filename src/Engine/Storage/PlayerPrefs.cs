namespace Shiftwood.Engine;

/// <summary>
/// The current runtime's preference store (see <see cref="PreferenceStore"/>): a missing key
/// reads 0, 0.0 or ""; every change is visible at once and reaches the file within about a second.
/// </summary>
public static class PlayerPrefs
{
    public static PreferenceStore Store => StorageSystem.Current.Prefs;

    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key) => Store.GetString(key);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes now. A failure is logged and retried later; the values stay in memory.</summary>
    public static void Save() => Store.Save();
}
