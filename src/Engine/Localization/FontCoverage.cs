namespace Shiftwood.Engine;

/// <summary>
/// Which characters the shipped texts use, so the host loads fonts that draw them. Every
/// language's table stays within its scripts (a test checks each table), and the menus' language
/// selector shows each language's own name, so the host needs <see cref="AllScripts"/> whichever
/// language is current.
/// </summary>
public static class FontCoverage
{
    private static readonly (char first, char last)[] Common =
    [
        ('\u2000', '\u206F'), // general punctuation: dashes, curly quotes, ellipsis, narrow spaces
        ('\u20A0', '\u20CF'), // currency signs
    ];

    private static readonly Dictionary<TextScript, (char first, char last)[]> RangesOf = new()
    {
        [TextScript.Latin] = [('\u0020', '\u007E'), ('\u00A0', '\u00FF')],
        [TextScript.LatinExtended] = [('\u0100', '\u017F')],
        [TextScript.Cyrillic] = [('\u0400', '\u04FF')],
        [TextScript.Cjk] =
        [
            ('\u3000', '\u303F'), ('\u3040', '\u309F'), ('\u30A0', '\u30FF'), ('\u31F0', '\u31FF'),
            ('\u3400', '\u4DBF'), ('\u4E00', '\u9FFF'), ('\uFF00', '\uFFEF'),
        ],
        [TextScript.Hangul] = [('\u1100', '\u11FF'), ('\u3130', '\u318F'), ('\uAC00', '\uD7AF'), ('\u3000', '\u303F'), ('\uFF00', '\uFFEF')],
        [TextScript.Arabic] = [('\u0600', '\u06FF'), ('\u0750', '\u077F'), ('\uFB50', '\uFDFF'), ('\uFE70', '\uFEFF')],
    };

    private static readonly Dictionary<string, TextScript[]> ScriptsByLanguage = new(StringComparer.Ordinal)
    {
        ["English"] = [TextScript.Latin],
        ["French"] = [TextScript.Latin],
        ["FrenchCA"] = [TextScript.Latin],
        ["Italian"] = [TextScript.Latin],
        ["Spanish"] = [TextScript.Latin],
        ["Portuguese"] = [TextScript.Latin],
        ["German"] = [TextScript.Latin],
        ["Dutch"] = [TextScript.Latin],
        ["Turkish"] = [TextScript.Latin, TextScript.LatinExtended],
        ["Russian"] = [TextScript.Latin, TextScript.Cyrillic],
        ["ChineseT"] = [TextScript.Latin, TextScript.Cjk],
        ["ChineseS"] = [TextScript.Latin, TextScript.Cjk],
        ["Japanese"] = [TextScript.Latin, TextScript.Cjk],
        ["Korean"] = [TextScript.Latin, TextScript.Hangul],
        ["Arabic"] = [TextScript.Latin, TextScript.Arabic],
    };

    /// <summary>Every script some shipped language uses.</summary>
    public static IReadOnlyList<TextScript> AllScripts { get; } =
        ScriptsByLanguage.Values.SelectMany(s => s).Distinct().Order().ToArray();

    /// <summary>The scripts of a language's table; Latin alone for a code the game does not ship.</summary>
    public static IReadOnlyList<TextScript> ScriptsOf(string language) =>
        ScriptsByLanguage.TryGetValue(language, out var s) ? s : [TextScript.Latin];

    /// <summary>The UTF-16 ranges (inclusive) a font for the script must draw.</summary>
    public static IReadOnlyList<(char first, char last)> Ranges(TextScript script) => RangesOf[script];

    /// <summary>True when <paramref name="c"/> lies in the scripts of <paramref name="language"/> (or is shared punctuation).</summary>
    public static bool Covers(string language, char c)
    {
        if (c == '\n' || In(Common, c)) return true; // line breaks are layout, not glyphs
        foreach (var s in ScriptsOf(language))
            if (In(RangesOf[s], c)) return true;
        return false;
    }

    private static bool In((char first, char last)[] ranges, char c)
    {
        foreach (var (first, last) in ranges)
            if (c >= first && c <= last) return true;
        return false;
    }
}
