namespace Shiftwood.Engine;

/// <summary>
/// Shows the translation of <see cref="key"/> in the text widget on its object: when enabled
/// and whenever the language changes while it is enabled. In Arabic the translation is written
/// shaped for left-to-right drawing, so a label is right from its first frame; the right-to-left
/// fixer that may sit beside it finds it shaped already (shaping twice changes nothing). After a
/// switch away from Arabic the plain translation replaces the shaped one.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The table key, set in the scene.</summary>
    public string key = "";

    [NonSerialized] private LocalizationSystem? _system;
    [NonSerialized] private Action<string>? _onChanged;
    [NonSerialized] private bool _warned;

    protected internal override void OnEnable()
    {
        _system = (Runtime.Current ?? throw new InvalidOperationException($"LocalizedText on '{Name}' enabled with no runtime")).GetSystem<LocalizationSystem>();
        _onChanged ??= OnLanguageChanged;
        _system.LanguageChanged += _onChanged;
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (_system != null && _onChanged != null) _system.LanguageChanged -= _onChanged;
        _system = null;
    }

    private void OnLanguageChanged(string language) => Apply();

    /// <summary>Writes the current translation into the object's text widget now.</summary>
    public void Apply()
    {
        var system = _system ?? Runtime.Current?.GetSystem<LocalizationSystem>();
        if (system == null) return;
        var target = GetComponent<ITextTarget>();
        if (target == null || string.IsNullOrEmpty(key))
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning("engine.localization", target == null
                    ? $"LocalizedText on '{GameObject.Path}' has no text widget to write into"
                    : $"LocalizedText on '{GameObject.Path}' has no key");
            }
            return;
        }
        string text = system.Translate(key);
        // The tables keep Arabic in reading order; a widget draws left to right, so it gets the shaped line.
        target.Text = system.CurrentLanguage == Languages.Arabic ? ArabicShaper.Shape(text) : text;
    }
}
