namespace Shiftwood.Engine;

/// <summary>
/// A save-file operation failed. Game code that falls back to a neutral value catches this one
/// type; the subclasses say why. <see cref="FilePath"/> is the full path of the file involved.
/// </summary>
public class SaveFileException : Exception
{
    public SaveFileException(string filePath, string message, Exception? inner = null)
        : base(message, inner) => FilePath = filePath;

    public string FilePath { get; }
}

/// <summary>The key is not in the file, or there is no file at all (<see cref="FileMissing"/>).</summary>
public sealed class SaveKeyNotFoundException : SaveFileException
{
    public SaveKeyNotFoundException(string filePath, string key, bool fileMissing)
        : base(filePath, fileMissing
            ? $"save file '{Path.GetFileName(filePath)}' does not exist (key '{key}')"
            : $"save file '{Path.GetFileName(filePath)}' has no key '{key}'")
    {
        Key = key;
        FileMissing = fileMissing;
    }

    public string Key { get; }
    public bool FileMissing { get; }
}

/// <summary>
/// The file exists but is not a save document (not UTF-8, not JSON, not a JSON object). The file is
/// left as it is; the next write moves it aside before writing a fresh document.
/// </summary>
public sealed class SaveFileCorruptException : SaveFileException
{
    public SaveFileCorruptException(string filePath, string reason, Exception? inner = null)
        : base(filePath, $"save file '{Path.GetFileName(filePath)}' cannot be read: {reason}", inner)
        => Reason = reason;

    public string Reason { get; }
}

/// <summary>The file reads, but the value under the key does not fit the type asked for.</summary>
public sealed class SaveValueException : SaveFileException
{
    public SaveValueException(string filePath, string key, Type type, JsonRecordException inner)
        : base(filePath, $"save file '{Path.GetFileName(filePath)}': key '{key}' does not hold a {TypeName(type)}: {inner.Message}", inner)
    {
        Key = key;
        ValueType = type;
    }

    public string Key { get; }
    public Type ValueType { get; }

    private static string TypeName(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;
}
