using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;

namespace Shiftwood.Engine;

/// <summary>
/// The player's preferences: whole numbers, floats and texts by key, kept in memory and written
/// to one JSON file. Every change is visible at once to every reader; the file follows on
/// <see cref="Save"/>, which <see cref="StorageSystem"/> calls within a second of a change and
/// when the runtime shuts down.
/// </summary>
/// <remarks>
/// <para>Gentle with players: a missing key, or a key holding another type than the one asked
/// for, reads as the default (0, 0.0, "" unless the caller passes one). Setting a key replaces its
/// value and its type.</para>
/// <para>File: an object with the sections "int", "float" and "string", each mapping keys to
/// values in the order they were first set. Floats that are not finite are written as "NaN",
/// "Infinity", "-Infinity". A file that cannot be read at all is renamed to
/// "prefs.corrupt-&lt;time&gt;.json", logged once, and the store starts empty; a file with some entries
/// that do not fit keeps the good entries and leaves a copy of the original under that name, so a
/// player's settings are never dropped without a trace.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry(Kind kind, int i, float f, string? s)
    {
        public readonly Kind Kind = kind;
        public readonly int Int = i;
        public readonly float Float = f;
        public readonly string? Text = s;
    }

    private static readonly JsonEncodedText IntSection = JsonEncodedText.Encode("int");
    private static readonly JsonEncodedText FloatSection = JsonEncodedText.Encode("float");
    private static readonly JsonEncodedText StringSection = JsonEncodedText.Encode("string");

    private readonly OrderedDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly IClock _clock;
    private bool _saveFailing;

    /// <summary>Opens the store of <paramref name="filePath"/>, reading the file if there is one.</summary>
    public PreferenceStore(string filePath, IClock clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(clock);
        FilePath = filePath;
        _clock = clock;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while the memory holds changes the file does not have yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Bumped on every change; lets the owner tell a new change from an old one.</summary>
    public long Version { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Keys in the order they were first set (for debug views).</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    // ---------------- reads ----------------

    public bool HasKey(string key) => _entries.ContainsKey(CheckKey(key));

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(CheckKey(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(CheckKey(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(CheckKey(key), out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    // ---------------- changes ----------------

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value, $"{nameof(SetString)}(\"{key}\") value");
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(CheckKey(key))) Changed();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        Changed();
    }

    private void Set(string key, Entry value)
    {
        CheckKey(key);
        if (_entries.TryGetValue(key, out var old) && old.Kind == value.Kind && old.Int == value.Int
            && BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(value.Float) && old.Text == value.Text)
            return; // same value: nothing for the file to learn
        _entries[key] = value;
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        Version++;
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    // ---------------- file ----------------

    /// <summary>
    /// Writes the file (atomically) when it lacks changes. False when the write failed: the error is
    /// logged (once until a write succeeds again) and the changes stay pending for the next try.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            IsDirty = false;
            if (_saveFailing) Log.Info("engine.storage", "preferences saved again");
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) Log.Error("engine.storage", $"preferences could not be saved to '{FilePath}': {e.Message}");
            _saveFailing = true;
            return false;
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, JsonRecord.WriterOptions(indented: true)))
        {
            w.WriteStartObject();
            WriteSection(w, IntSection, Kind.Int);
            WriteSection(w, FloatSection, Kind.Float);
            WriteSection(w, StringSection, Kind.String);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }

    private void WriteSection(Utf8JsonWriter w, JsonEncodedText name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in _entries)
        {
            if (e.Kind != kind) continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Int: w.WriteNumberValue(e.Int); break;
                case Kind.Float: JsonRecord.WriteFloat(w, e.Float); break;
                default: w.WriteStringValue(e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        byte[]? bytes;
        try { bytes = AtomicFile.ReadAllBytesOrNull(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable("it could not be opened: " + e.Message);
            return;
        }
        if (bytes == null) return; // first run: no file yet

        var content = AtomicFile.SkipBom(bytes);
        if (!Utf8.IsValid(content)) { Unreadable("it is not UTF-8 text"); return; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - content.Length)); }
        catch (JsonException e) { Unreadable("it is not valid JSON: " + e.Message); return; }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Unreadable("it is not a JSON object"); return; }
            int dropped = 0;
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                Kind kind;
                if (section.NameEquals("int")) kind = Kind.Int;
                else if (section.NameEquals("float")) kind = Kind.Float;
                else if (section.NameEquals("string")) kind = Kind.String;
                else { dropped++; continue; }
                if (section.Value.ValueKind != JsonValueKind.Object) { dropped++; continue; }
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (TryReadEntry(kind, p.Value, out var entry)) _entries[p.Name] = entry;
                    else dropped++;
                }
            }
            if (dropped > 0)
            {
                string copy = KeepCopy();
                Log.Warning("engine.storage", $"preferences: {dropped} entries of '{Path.GetFileName(FilePath)}' could not be read and were skipped; the original file was kept as '{copy}'");
            }
        }
    }

    private static bool TryReadEntry(Kind kind, JsonElement v, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float:
                float f;
                if (v.ValueKind == JsonValueKind.Number)
                {
                    if (!v.TryGetSingle(out f) || !float.IsFinite(f)) return false;
                }
                else if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": f = float.NaN; break;
                        case "Infinity": f = float.PositiveInfinity; break;
                        case "-Infinity": f = float.NegativeInfinity; break;
                        default: return false;
                    }
                }
                else return false;
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            default:
                if (v.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(Kind.String, 0, 0f, v.GetString());
                return true;
        }
    }

    /// <summary>The whole file could not be used: start empty, and move the file out of the way so the next save cannot overwrite it.</summary>
    private void Unreadable(string why)
    {
        string where;
        try { where = "it was kept as '" + Path.GetFileName(AtomicFile.MoveAside(FilePath, _clock.Now)) + "'"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = "it could not be moved aside either (" + e.Message + ") and will be replaced by the next save";
        }
        Log.Error("engine.storage", $"preferences file '{Path.GetFileName(FilePath)}' could not be read because {why}; starting with empty preferences, {where}");
    }

    private string KeepCopy()
    {
        try
        {
            string target = AtomicFile.AsidePathOf(FilePath, _clock.Now);
            File.Copy(FilePath, target, overwrite: false);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(no copy: " + e.Message + ")";
        }
    }
}
