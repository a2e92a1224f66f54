using System.Globalization;

namespace Shiftwood.Engine;

/// <summary>
/// The game's language codes: the names of the localization tables and the values the menus
/// store under "CurrentLan". English is the fallback of every other table.
/// </summary>
public static class Languages
{
    public const string English = "English";
    public const string Arabic = "Arabic";

    /// <summary>Every code, in the order of the shipped menus' language list (Arabic at 13, the place the menus shape).</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        "English", "French", "FrenchCA", "Italian", "Spanish", "Portuguese", "German", "ChineseT", "ChineseS",
        "Japanese", "Korean", "Turkish", "Russian", "Arabic", "Dutch",
    ];

    public static bool IsKnown(string code) => All.Contains(code, StringComparer.Ordinal);

    /// <summary>
    /// The table that best fits a system culture, for a first start before the player picked one:
    /// "fr-CA" is FrenchCA, Chinese written in traditional characters (zh-Hant, zh-TW, zh-HK, zh-MO)
    /// is ChineseT and other Chinese ChineseS; anything without a table is English.
    /// </summary>
    public static string FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string name = culture.Name;
        string lang = culture.TwoLetterISOLanguageName;
        switch (lang)
        {
            case "fr": return name.Equals("fr-CA", StringComparison.OrdinalIgnoreCase) ? "FrenchCA" : "French";
            case "zh":
                foreach (var t in (string[])["Hant", "TW", "HK", "MO"])
                    if (name.Contains(t, StringComparison.OrdinalIgnoreCase)) return "ChineseT";
                return "ChineseS";
            case "it": return "Italian";
            case "es": return "Spanish";
            case "pt": return "Portuguese";
            case "de": return "German";
            case "ja": return "Japanese";
            case "ko": return "Korean";
            case "tr": return "Turkish";
            case "ru": return "Russian";
            case "nl": return "Dutch";
            case "ar": return "Arabic";
            default: return English;
        }
    }
}
