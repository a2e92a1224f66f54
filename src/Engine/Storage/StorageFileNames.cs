namespace Shiftwood.Engine;

/// <summary>
/// Guard for file names that reach the persistent folder. Names can come from outside the code
/// (a level name, a slot label, a debug tool), so anything that could point elsewhere is refused
/// before a path is built: the result always names a file directly inside the folder.
/// </summary>
public static class StorageFileNames
{
    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="name"/> is a plain file name.</summary>
    public static void Check(string name, string paramName = "fileName")
    {
        if (!IsValid(name, out string why)) throw new ArgumentException($"'{name}' is not a plain file name for the persistent folder: {why}", paramName);
    }

    public static bool IsValid(string? name, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(name)) { why = "empty"; return false; }
        if (name == "." || name == "..") { why = "names a folder"; return false; }
        if (name.Trim() != name) { why = "leading or trailing blanks"; return false; }
        foreach (char c in name)
        {
            // Both separators on every platform, so a name that is safe here is safe on Windows too;
            // ':' would name a drive or an alternate stream there.
            if (c == '/' || c == '\\') { why = "contains a path separator"; return false; }
            if (c == ':') { why = "contains ':'"; return false; }
            if (char.IsControl(c)) { why = "contains a control character"; return false; }
        }
        if (name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) { why = "contains a character files cannot have"; return false; }
        return true;
    }

    /// <summary>Full path of <paramref name="name"/> inside <paramref name="folder"/>, after the name passed <see cref="Check"/>.</summary>
    public static string Combine(string folder, string name, string paramName = "fileName")
    {
        Check(name, paramName);
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        // Belt and braces: whatever the checks above missed, the result must sit directly in the folder.
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' does not stay inside the persistent folder", paramName);
        return full;
    }
}
