using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;

namespace Shiftwood.Engine;

/// <summary>
/// Key-value save files in the persistent folder: one JSON object per file, each key holding a
/// text or a list of records. The default file is "SaveFile" (<see cref="DefaultFileName"/>),
/// stored as "SaveFile.json".
/// </summary>
/// <remarks>
/// <para>No caching: every call reads the file afresh, and every write rewrites the whole file
/// atomically (see <see cref="AtomicFile"/>), so what one component wrote is what the next reader
/// sees, and a crash leaves either the old or the new file. Keys stay in the order they were first
/// written, and the file is indented, so it reads well in any JSON tool.</para>
/// <para>A file that cannot be parsed is never replaced silently: reads throw
/// <see cref="SaveFileCorruptException"/> and leave it alone; a write first renames it to
/// "SaveFile.corrupt-&lt;yyyyMMdd-HHmmss&gt;.json" (time from the runtime's clock), logs that, and then
/// writes a fresh document holding only the new key.</para>
/// <para>File names go through <see cref="StorageFileNames"/>: a name that is not a plain file name
/// is refused, so a name from outside cannot reach beyond the persistent folder.</para>
/// </remarks>
public sealed class SaveFileStore
{
    public const string DefaultFileName = "SaveFile";
    /// <summary>The store's own extension, added to names that do not already end with it.</summary>
    public const string Extension = ".json";

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = JsonRecord.MaxDepth + 4 };

    private readonly IClock _clock;

    public SaveFileStore(string folder, IClock clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = folder;
        _clock = clock;
    }

    public string Folder { get; }

    /// <summary>Full path of a save file: the name, plus ".json" unless it already ends so.</summary>
    public string PathOf(string fileName = DefaultFileName)
    {
        // The caller's name is checked as given, so "" or ".." is refused rather than becoming ".json".
        StorageFileNames.Check(fileName, nameof(fileName));
        string name = fileName.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? fileName : fileName + Extension;
        return StorageFileNames.Combine(Folder, name, nameof(fileName));
    }

    public bool FileExists(string fileName = DefaultFileName) => File.Exists(PathOf(fileName));

    /// <summary>
    /// Whether a folder stands where the file should be (a player's copy gone wrong, a tool that
    /// unpacked a backup there). Every read and write of that file then throws
    /// <see cref="SaveFileException"/> saying so, and nothing touches the folder.
    /// </summary>
    public bool FolderInTheWay(string fileName = DefaultFileName) => Directory.Exists(PathOf(fileName));

    /// <summary>The message of every call on a file whose place a folder holds.</summary>
    public static string FolderMessage(string path) =>
        $"save file '{Path.GetFileName(path)}' is a folder, not a file ('{path}'); progress cannot be read or kept until it is moved away";

    /// <summary>Whether the file exists, reads, and holds <paramref name="key"/>.</summary>
    /// <exception cref="SaveFileCorruptException">The file cannot be parsed.</exception>
    public bool KeyExists(string key, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PathOf(fileName);
        using var doc = ReadOrThrow(path, out bool missing);
        return !missing && TryFind(doc!.RootElement, key, out _);
    }

    /// <summary>Keys of the file in file order; empty when there is no file.</summary>
    /// <exception cref="SaveFileCorruptException">The file cannot be parsed.</exception>
    public IReadOnlyList<string> Keys(string fileName = DefaultFileName)
    {
        string path = PathOf(fileName);
        using var doc = ReadOrThrow(path, out bool missing);
        if (missing) return [];
        var keys = new List<string>();
        foreach (var p in doc!.RootElement.EnumerateObject())
            if (!keys.Contains(p.Name)) keys.Add(p.Name);
        return keys;
    }

    // ---------------- writes ----------------

    /// <summary>Stores a text under <paramref name="key"/>, creating the file if needed.</summary>
    /// <exception cref="SaveFileException">The file could not be written (the old one is unchanged).</exception>
    public void Save(string key, string text, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(key, typeof(string), text, fileName);
    }

    /// <summary>Stores a list of records under <paramref name="key"/> as a JSON array (see <see cref="JsonRecord"/> for the mapping).</summary>
    /// <exception cref="SaveFileException">The file could not be written (the old one is unchanged).</exception>
    public void Save<T>(string key, List<T> records, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(records);
        Write(key, typeof(List<T>), records, fileName);
    }

    /// <inheritdoc cref="Save{T}(string, List{T}, string)"/>
    public void Save<T>(string key, T[] records, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(records);
        Write(key, typeof(T[]), records, fileName);
    }

    /// <summary>Removes <paramref name="key"/>; true when it was there. A missing file or key writes nothing.</summary>
    /// <exception cref="SaveFileException">The file could not be written (the old one is unchanged).</exception>
    public bool DeleteKey(string key, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PathOf(fileName);
        using var doc = TryRead(path, out bool missing, out var corrupt);
        if (missing) return false;
        if (corrupt == null && !TryFind(doc!.RootElement, key, out _)) return false;
        // A corrupt file is moved aside and replaced by an empty document: the key is gone either way.
        Rewrite(path, doc, corrupt, key, valueType: null, value: null);
        return corrupt == null;
    }

    /// <summary>Deletes the whole file; true when there was one.</summary>
    public bool DeleteFile(string fileName = DefaultFileName)
    {
        string path = PathOf(fileName);
        if (Directory.Exists(path)) throw new SaveFileException(path, FolderMessage(path));
        if (!File.Exists(path)) return false;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException(path, $"save file '{Path.GetFileName(path)}' could not be deleted: {e.Message}", e);
        }
        return true;
    }

    private void Write(string key, Type valueType, object value, string fileName)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PathOf(fileName);
        using var doc = TryRead(path, out _, out var corrupt);
        Rewrite(path, doc, corrupt, key, valueType, value);
    }

    /// <summary>
    /// Writes the document with <paramref name="key"/> set to <paramref name="value"/> (or removed when
    /// <paramref name="valueType"/> is null). The whole new text is built before the disk is touched,
    /// so a value that cannot be written leaves the file, corrupt or not, exactly as it was.
    /// </summary>
    private void Rewrite(string path, JsonDocument? doc, string? corrupt, string key, Type? valueType, object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, JsonRecord.WriterOptions(indented: true)))
        {
            w.WriteStartObject();
            bool written = false;
            if (doc != null)
            {
                // Duplicate keys (a file edited by hand) collapse to one entry at the first place,
                // with the last value, which is also the one Load reads.
                var entries = new OrderedDictionary<string, JsonElement>(StringComparer.Ordinal);
                foreach (var p in doc.RootElement.EnumerateObject()) entries[p.Name] = p.Value;
                foreach (var (name, element) in entries)
                {
                    if (name == key)
                    {
                        if (valueType == null) continue;
                        w.WritePropertyName(name);
                        JsonRecord.Write(w, valueType, value);
                        written = true;
                    }
                    else
                    {
                        w.WritePropertyName(name);
                        element.WriteTo(w);
                    }
                }
            }
            if (!written && valueType != null)
            {
                w.WritePropertyName(key);
                JsonRecord.Write(w, valueType, value);
            }
            w.WriteEndObject();
        }

        try
        {
            if (corrupt != null)
            {
                string aside = AtomicFile.MoveAside(path, _clock.Now);
                Log.Warning("engine.storage", $"save file '{Path.GetFileName(path)}' could not be read ({corrupt}); kept it as '{Path.GetFileName(aside)}' and started a fresh one");
            }
            AtomicFile.WriteAllBytes(path, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException(path, $"save file '{Path.GetFileName(path)}' could not be written: {e.Message}", e);
        }
    }

    // ---------------- reads ----------------

    /// <summary>The value under <paramref name="key"/>: a string, or a list or array of records.</summary>
    /// <exception cref="SaveKeyNotFoundException">No such file, or no such key.</exception>
    /// <exception cref="SaveFileCorruptException">The file cannot be parsed.</exception>
    /// <exception cref="SaveValueException">The value does not fit <typeparamref name="T"/>.</exception>
    public T Load<T>(string key, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(key);
        string path = PathOf(fileName);
        using var doc = ReadOrThrow(path, out bool missing);
        if (missing) throw new SaveKeyNotFoundException(path, key, fileMissing: true);
        if (!TryFind(doc!.RootElement, key, out var element)) throw new SaveKeyNotFoundException(path, key, fileMissing: false);
        try { return (T)JsonRecord.Read(element, typeof(T))!; }
        catch (JsonRecordException e) { throw new SaveValueException(path, key, typeof(T), e); }
    }

    private static bool TryFind(JsonElement root, string key, out JsonElement value)
    {
        bool found = false;
        value = default;
        foreach (var p in root.EnumerateObject())
        {
            if (!p.NameEquals(key)) continue;
            value = p.Value; // the last of duplicate keys wins, as in every JSON reader of objects
            found = true;
        }
        return found;
    }

    private static JsonDocument? ReadOrThrow(string path, out bool missing)
    {
        var doc = TryRead(path, out missing, out var corrupt, out var inner);
        if (corrupt != null) throw new SaveFileCorruptException(path, corrupt, inner);
        return doc;
    }

    private static JsonDocument? TryRead(string path, out bool missing, out string? corrupt) =>
        TryRead(path, out missing, out corrupt, out _);

    /// <summary>The parsed file; null with <paramref name="missing"/> when there is none, null with a reason in <paramref name="corrupt"/> when it is not a save document.</summary>
    private static JsonDocument? TryRead(string path, out bool missing, out string? corrupt, out Exception? inner)
    {
        missing = false;
        corrupt = null;
        inner = null;
        // Before the read: the system would only say "access denied", and a write would then try to
        // rename its temp file over the folder.
        if (Directory.Exists(path)) throw new SaveFileException(path, FolderMessage(path));
        byte[]? bytes;
        try { bytes = AtomicFile.ReadAllBytesOrNull(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException(path, $"save file '{Path.GetFileName(path)}' could not be read: {e.Message}", e);
        }
        if (bytes == null) { missing = true; return null; }

        var content = AtomicFile.SkipBom(bytes);
        int bom = bytes.Length - content.Length;
        if (!Utf8.IsValid(content)) { corrupt = "not UTF-8 text"; return null; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.AsMemory(bom), ReadOptions); }
        catch (JsonException e)
        {
            corrupt = content.Length == 0 ? "the file is empty" : "not valid JSON: " + e.Message;
            inner = e;
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            corrupt = $"the document is {doc.RootElement.ValueKind}, not an object of keys";
            doc.Dispose();
            return null;
        }
        return doc;
    }
}
