namespace Shiftwood.Engine;

/// <summary>
/// Whole-text files directly in the persistent data folder (the debug solver's
/// "GodModeSolutions.txt"). Gentle like the other player-facing stores: a missing or unreadable
/// file reads as "" and a failed write returns false, both logged. Names go through
/// <see cref="StorageFileNames"/>, so a name with a path separator or ".." is refused with an
/// <see cref="ArgumentException"/> instead of reaching outside the folder.
/// </summary>
public static class PersistentFiles
{
    /// <summary>Full path of a file in the persistent folder.</summary>
    public static string GetPath(string fileName) => StorageFileNames.Combine(Application.PersistentDataPath, fileName);

    public static bool Exists(string fileName) => File.Exists(GetPath(fileName));

    /// <summary>The file's text; "" when there is no such file or it cannot be read as UTF-8 text.</summary>
    public static string ReadAllText(string fileName)
    {
        string path = GetPath(fileName);
        try
        {
            var text = AtomicFile.ReadAllTextOrNull(path);
            if (text == null) Log.Info("engine.storage", $"no file '{fileName}' in the persistent folder; reading it as empty");
            return text ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            Log.Warning("engine.storage", $"file '{fileName}' could not be read ({e.Message}); reading it as empty");
            return "";
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/> atomically; false (and logged) when it could not be written.</summary>
    public static bool WriteAllText(string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string path = GetPath(fileName);
        try
        {
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("engine.storage", $"file '{fileName}' could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes the file; true when there was one.</summary>
    public static bool Delete(string fileName)
    {
        string path = GetPath(fileName);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }
}
