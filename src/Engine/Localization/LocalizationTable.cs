using System.Globalization;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// The texts of one language, from <c>content/localization/&lt;Code&gt;.json</c>: a flat object of
/// key → text. The table's name is its language code.
/// </summary>
[ContentAsset("localization")]
public sealed class LocalizationTable : INamedAsset
{
    public const string Folder = "localization";

    private readonly Dictionary<string, string> _texts;

    public LocalizationTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(texts);
        Name = language;
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    /// <summary>The language code ("English", "FrenchCA", ...).</summary>
    public string Name { get; }
    public string Language => Name;
    public IReadOnlyDictionary<string, string> Texts => _texts;
    public IEnumerable<string> Keys => _texts.Keys;
    public int Count => _texts.Count;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>Path of a language's table relative to the content folder.</summary>
    public static string RelativePathOf(string language) => Folder + "/" + language + ".json";

    /// <summary>
    /// The content loader's entry point: parses one table. The name must be a language code,
    /// every value a non-empty text the language's fonts can draw. Whether the table has every
    /// key is checked across tables by <see cref="CheckComplete"/>.
    /// </summary>
    public static LocalizationTable? Parse(string name, JsonElement root, ContentReport report)
    {
        if (!Languages.IsKnown(name))
        {
            report.UnknownName("$", "language", name, Languages.All);
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("$", "a localization table must be a JSON object of key → text");
            return null;
        }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            string path = "$['" + p.Name + "']";
            if (p.Name.Length == 0 || p.Name.Trim() != p.Name) { report.Error(path, $"key '{p.Name}' is empty or has surrounding blanks"); continue; }
            if (texts.ContainsKey(p.Name)) { report.Error(path, $"key '{p.Name}' is given twice"); continue; }
            if (p.Value.ValueKind != JsonValueKind.String) { report.Error(path, "expected a text"); continue; }
            string text = p.Value.GetString()!;
            if (text.Trim().Length == 0) { report.Error(path, "the text is empty (every language has every key)"); continue; }
            if (FirstUncovered(name, text) is { } c)
            {
                report.Error(path, $"character '{c}' (U+{(int)c:X4}) is outside the scripts of {name} ({string.Join(", ", FontCoverage.ScriptsOf(name))}); the host's fonts would not draw it");
                continue;
            }
            texts.Add(p.Name, text);
        }
        return new LocalizationTable(name, texts);
    }

    private static char? FirstUncovered(string language, string text)
    {
        foreach (char c in text)
            if (!FontCoverage.Covers(language, c)) return c;
        return null;
    }

    /// <summary>
    /// Every table must have exactly the keys of the English table: a missing key would fall back
    /// to English in the middle of a translated menu, an extra one is a typo or a leftover. Errors go
    /// to the report of the table they concern.
    /// </summary>
    public static void CheckComplete(IReadOnlyCollection<LocalizationTable> tables, Func<string, ContentReport> reportOf)
    {
        var english = tables.FirstOrDefault(t => t.Name == Languages.English);
        if (english == null)
        {
            reportOf(Languages.English).Error("$", "there is no English table; every other table falls back to it");
            return;
        }
        foreach (var code in Languages.All)
            if (!tables.Any(t => t.Name == code))
                reportOf(code).Error("$", $"there is no table for {code}");
        foreach (var t in tables)
        {
            if (ReferenceEquals(t, english)) continue;
            var report = reportOf(t.Name);
            foreach (var key in english.Keys)
                if (!t._texts.ContainsKey(key)) report.Error("$", $"key '{key}' of the English table is missing");
            foreach (var key in t.Keys)
                if (!english._texts.ContainsKey(key))
                {
                    var near = DidYouMean.Closest(key, english.Keys.Where(k => !t._texts.ContainsKey(k)));
                    report.Error("$['" + key + "']", near == null
                        ? $"key '{key}' is not in the English table"
                        : $"key '{key}' is not in the English table (did you mean '{near}'?)");
                }
        }
    }

    /// <summary>
    /// Loads the table of every language from <c>localization/</c> under a content folder and checks
    /// them against each other. Problems go to <paramref name="errors"/>; tables that could be read are returned.
    /// </summary>
    public static List<LocalizationTable> LoadAll(string contentRoot, List<DataError> errors)
    {
        var reports = new Dictionary<string, ContentReport>(StringComparer.Ordinal);
        ContentReport ReportOf(string code) =>
            reports.TryGetValue(code, out var r) ? r : reports[code] = new ContentReport(RelativePathOf(code));

        var tables = new List<LocalizationTable>();
        string folder = Path.Combine(contentRoot, Folder);
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string code = Path.GetFileNameWithoutExtension(file);
            var report = ReportOf(code);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), SoundBank.JsonOptions);
                if (Parse(code, doc.RootElement, report) is { } t) tables.Add(t);
            }
            catch (JsonException e) { report.Error("$", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { report.Error("$", $"cannot read {file}: {e.Message}"); }
        }
        CheckComplete(tables, ReportOf);
        foreach (var r in reports.Values) errors.AddRange(r.Errors);
        return tables;
    }

    /// <summary>Loads every table, or throws <see cref="ContentException"/> listing every problem.</summary>
    public static List<LocalizationTable> LoadAll(string contentRoot)
    {
        var errors = new List<DataError>();
        var tables = LoadAll(contentRoot, errors);
        if (errors.Count > 0) throw new ContentException(errors);
        return tables;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Count} texts)");
}
