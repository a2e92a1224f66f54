namespace Shiftwood.Engine;

/// <summary>
/// Shows the translation of <see cref="key"/> in the text widget on its object: when enabled
/// and whenever the language changes while it is enabled. A text that a right-to-left fixer
/// shaped is thus replaced by the plain translation after a switch away from Arabic; the fixer
/// shapes again after it (it waits a moment for this component to write first).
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
        target.Text = system.Translate(key);
    }
}
