namespace Shiftwood.Engine;

/// <summary>
/// The current runtime's key-value save files (see <see cref="SaveFileStore"/>). Calls without a
/// file name use the default file "SaveFile". Every call reads the file afresh; every write
/// rewrites it whole and atomically.
/// </summary>
public static class SaveFile
{
    public static SaveFileStore Store => StorageSystem.Current.SaveFiles;

    public static bool FileExists() => Store.FileExists();
    public static bool FileExists(string fileName) => Store.FileExists(fileName);

    public static bool KeyExists(string key) => Store.KeyExists(key);
    public static bool KeyExists(string key, string fileName) => Store.KeyExists(key, fileName);

    public static void Save(string key, string text) => Store.Save(key, text);
    public static void Save(string key, string text, string fileName) => Store.Save(key, text, fileName);
    public static void Save<T>(string key, List<T> records) => Store.Save(key, records);
    public static void Save<T>(string key, List<T> records, string fileName) => Store.Save(key, records, fileName);
    public static void Save<T>(string key, T[] records) => Store.Save(key, records);
    public static void Save<T>(string key, T[] records, string fileName) => Store.Save(key, records, fileName);

    /// <inheritdoc cref="SaveFileStore.Load{T}"/>
    public static T Load<T>(string key) => Store.Load<T>(key);
    /// <inheritdoc cref="SaveFileStore.Load{T}"/>
    public static T Load<T>(string key, string fileName) => Store.Load<T>(key, fileName);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);
    public static bool DeleteKey(string key, string fileName) => Store.DeleteKey(key, fileName);
    public static bool DeleteFile() => Store.DeleteFile();
    public static bool DeleteFile(string fileName) => Store.DeleteFile(fileName);
}
