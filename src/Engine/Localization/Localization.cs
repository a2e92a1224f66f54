namespace Shiftwood.Engine;

/// <summary>The current runtime's texts (see <see cref="LocalizationSystem"/>), as game code reaches them.</summary>
public static class Localization
{
    private static LocalizationSystem System =>
        (Runtime.Current ?? throw new InvalidOperationException("Localization used with no runtime running")).GetSystem<LocalizationSystem>();

    /// <summary>The current language code; setting it updates every enabled <see cref="LocalizedText"/> at once.</summary>
    public static string CurrentLanguage { get => System.CurrentLanguage; set => System.CurrentLanguage = value; }

    /// <inheritdoc cref="LocalizationSystem.Translate(string)"/>
    public static string Translate(string key) => System.Translate(key);

    public static event Action<string> LanguageChanged
    {
        add => System.LanguageChanged += value;
        remove => System.LanguageChanged -= value;
    }
}
