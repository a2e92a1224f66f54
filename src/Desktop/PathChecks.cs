namespace Shiftwood.Desktop;

/// <summary>
/// Checks of the folders and files named on the command line, made before the game starts, so a
/// bad path ends the run at once with its reason instead of an exception at first use (the data
/// folder) or after the whole run (the state dump, the screenshot).
/// </summary>
internal static class PathChecks
{
    /// <summary>Null when <paramref name="path"/> is a folder or could be made one (it is made); else why not.</summary>
    public static string? FolderProblem(string path)
    {
        if (FullPath(path, out var full) is { } bad) return bad;
        if (File.Exists(full)) return $"'{full}' is a file, not a folder";
        if (FileAbove(full) is { } file) return $"'{full}' lies under '{file}', which is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{full}' could not be made: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Null when a file can be written at <paramref name="path"/> (its folder is made, and a probe
    /// file beside it is written and removed again); else why not. An existing file there is left alone.
    /// </summary>
    public static string? OutputFileProblem(string path)
    {
        if (FullPath(path, out var full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"'{full}' is a folder; give a file name";
        if (FileAbove(full) is { } file) return $"'{full}' lies under '{file}', which is a file, not a folder";
        var probe = full + ".tmp";
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The probe's own name would only confuse: say what stops a file there.
            return e is UnauthorizedAccessException
                ? $"'{full}' cannot be written: its folder does not allow it"
                : $"'{full}' cannot be written: {e.Message.Replace(probe, full, StringComparison.Ordinal)}";
        }
        return null;
    }

    private static string? FullPath(string path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path)) return "is empty";
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path: {e.Message}";
        }
        return null;
    }

    /// <summary>The nearest folder above <paramref name="full"/> that is in fact a file, if any.</summary>
    private static string? FileAbove(string full)
    {
        for (var up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) return null;
            if (File.Exists(up)) return up;
        }
        return null;
    }
}
