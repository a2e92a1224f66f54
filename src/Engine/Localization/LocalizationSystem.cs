namespace Shiftwood.Engine;

/// <summary>
/// The runtime's texts: the tables the host installed, the current language and the
/// language-changed event that <see cref="LocalizedText"/> components listen to. The game keeps the
/// player's choice in its preferences and sets <see cref="CurrentLanguage"/> from it at start.
/// </summary>
public sealed class LocalizationSystem : RuntimeSystem
{
    private const string Category = "engine.localization";

    private readonly Dictionary<string, LocalizationTable> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private string _current = Languages.English;

    /// <summary>
    /// Raised with the new language after <see cref="CurrentLanguage"/> changed, and after new tables
    /// were installed, so every shown text picks up its new translation at once.
    /// </summary>
    public event Action<string>? LanguageChanged;

    /// <summary>Languages with a table.</summary>
    public IReadOnlyCollection<string> LanguagesWithTables => _tables.Keys;

    public LocalizationTable? TableOf(string language) => _tables.GetValueOrDefault(language);

    /// <summary>
    /// The language texts are shown in (English at start). A code without a table is accepted and
    /// logged once: its texts fall back to English, as the menus expect of an unknown stored choice.
    /// </summary>
    public string CurrentLanguage
    {
        get => _current;
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(CurrentLanguage));
            if (value == _current) return;
            _current = value;
            if (_tables.Count > 0 && !_tables.ContainsKey(value))
                ReportOnce("lang:" + value, $"no table for language '{value}'; its texts fall back to English");
            Raise();
        }
    }

    /// <summary>Installs tables (replacing those of the same languages) and refreshes every shown text.</summary>
    public void UseTables(IEnumerable<LocalizationTable> tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        foreach (var t in tables) _tables[t.Name] = t;
        _reported.Clear();
        Raise();
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language; the English text when that
    /// language lacks it; the key itself when English lacks it too. Each fallback is logged once.
    /// </summary>
    public string Translate(string key) => Translate(key, _current);

    public string Translate(string key, string language)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(language);
        if (_tables.TryGetValue(language, out var table) && table.TryGet(key, out var text)) return text;
        if (_tables.TryGetValue(Languages.English, out var english) && english.TryGet(key, out var en))
        {
            if (table != null) ReportOnce(language + ":" + key, $"key '{key}' has no {language} text; showing the English one");
            return en;
        }
        ReportOnce("?:" + key, $"key '{key}' has no text in any table; showing the key");
        return key;
    }

    /// <summary>The text in the current language or English, without falling back to the key.</summary>
    public bool TryTranslate(string key, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if ((_tables.TryGetValue(_current, out var t) && t.TryGet(key, out text))
            || (_tables.TryGetValue(Languages.English, out var en) && en.TryGet(key, out text)))
            return true;
        text = "";
        return false;
    }

    private void Raise()
    {
        var handlers = LanguageChanged;
        if (handlers == null) return;
        // One text that throws must not leave the others in the old language.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(_current); }
            catch (Exception e) { Log.Exception("language change to " + _current, e); }
        }
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(Category, message);
    }
}
