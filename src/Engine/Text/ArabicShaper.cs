namespace Shiftwood.Engine;

/// <summary>
/// Turns Arabic text in reading (logical) order into text a left-to-right renderer draws
/// correctly: each letter becomes its contextual presentation form (isolated, initial, medial,
/// final), lam followed by alef becomes one lam-alef ligature, vowel marks are kept or dropped,
/// digits may become Eastern Arabic digits, and every line is reordered for left-to-right drawing.
/// </summary>
/// <remarks>
/// <para>Joining follows the Unicode joining types: dual-joining letters (beh, seen, lam, ...)
/// connect on both sides, right-joining letters (alef, dal, reh, waw, teh marbuta, ...) only to the
/// letter before them, hamza to nothing; tatweel and ZWJ join both ways, vowel marks are transparent.
/// Letters with presentation forms: U+0621–U+064A, alef wasla and the Persian letters peh, tcheh,
/// jeh, keheh, gaf and farsi yeh; other Arabic letters keep their code and break the joining.</para>
/// <para>Reordering is the implicit part of the bidirectional algorithm for a right-to-left line:
/// Arabic runs are reversed, runs of Latin words and numbers keep their reading order (a number's
/// sign, separators and percent sign stay with it), spaces and punctuation take the direction of
/// their neighbours when both agree and right-to-left otherwise, brackets in right-to-left runs are
/// mirrored, and vowel marks stay after their letter so a renderer draws them on it. Each line of a
/// multi-line text is reordered on its own, and a line without right-to-left letters is left as it is.</para>
/// <para>Text without Arabic letters, including text that is already shaped, comes back unchanged
/// (the same string), so shaping twice does no harm.</para>
/// </remarks>
public static class ArabicShaper
{
    /// <summary>Shapes with the defaults: vowel marks kept, Western digits.</summary>
    public static string Shape(string text) => Shape(text, keepTashkeel: true, useHinduDigits: false);

    public static string Shape(string text, bool keepTashkeel, bool useHinduDigits)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!HasArabicLetter(text)) return text;

        var buffer = new char[text.Length];
        int n = Join(text, keepTashkeel, buffer);
        if (useHinduDigits)
            for (int i = 0; i < n; i++)
                if (buffer[i] is >= '0' and <= '9') buffer[i] = (char)('\u0660' + (buffer[i] - '0'));
        BidiLine.ReorderLines(buffer.AsSpan(0, n));
        return new string(buffer, 0, n);
    }

    /// <summary>True when the text holds an Arabic base letter (presentation forms do not count).</summary>
    public static bool HasArabicLetter(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (IsArabicBaseLetter(c)) return true;
        return false;
    }

    private static bool IsArabicBaseLetter(char c) =>
        (c >= '\u0620' && c <= '\u064A') || (c >= '\u066E' && c <= '\u06D3') || c == '\u06D5'
        || (c >= '\u06EE' && c <= '\u06EF') || (c >= '\u06FA' && c <= '\u06FF') || (c >= '\u0750' && c <= '\u077F');

    // ---------------- joining ----------------

    private enum JoinType : byte { None, Right, Dual, Causing, Transparent }

    private const int Isolated = 0, Final = 1, Initial = 2, Medial = 3;

    /// <summary>Vowel marks and the other marks that sit on a letter without taking part in joining.</summary>
    public static bool IsTashkeel(char c) =>
        (c >= '\u064B' && c <= '\u065F') || c == '\u0670' || (c >= '\u0610' && c <= '\u061A')
        || (c >= '\u06D6' && c <= '\u06DC') || (c >= '\u06DF' && c <= '\u06E4') || (c >= '\u06E7' && c <= '\u06E8')
        || (c >= '\u06EA' && c <= '\u06ED');

    private static JoinType TypeOf(char c)
    {
        if (IsTashkeel(c)) return JoinType.Transparent;
        if (c == '\u0640' || c == '\u200D') return JoinType.Causing; // tatweel, zero-width joiner
        if (Forms.TryGetValue(c, out var f)) return f.Final == '\0' ? JoinType.None : f.Initial == '\0' ? JoinType.Right : JoinType.Dual;
        return JoinType.None;
    }

    private static bool JoinsForward(JoinType t) => t is JoinType.Dual or JoinType.Causing;
    private static bool JoinsBackward(JoinType t) => t is JoinType.Right or JoinType.Dual or JoinType.Causing;

    private readonly record struct LetterForms(char Isolated, char Final, char Initial, char Medial)
    {
        public char this[int form] => form switch { ArabicShaper.Final => Final, ArabicShaper.Initial => Initial, ArabicShaper.Medial => Medial, _ => Isolated };
    }

    private static readonly Dictionary<char, LetterForms> Forms = BuildForms();

    private static Dictionary<char, LetterForms> BuildForms()
    {
        var d = new Dictionary<char, LetterForms>();
        void R(char letter, char isolated) => d[letter] = new LetterForms(isolated, (char)(isolated + 1), '\0', '\0');
        void D(char letter, char isolated) => d[letter] = new LetterForms(isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));

        // Arabic Presentation Forms-B lists each letter's forms in the order isolated, final, initial, medial.
        d['\u0621'] = new LetterForms('\uFE80', '\0', '\0', '\0'); // hamza joins nothing
        R('\u0622', '\uFE81'); R('\u0623', '\uFE83'); R('\u0624', '\uFE85'); R('\u0625', '\uFE87');
        D('\u0626', '\uFE89'); R('\u0627', '\uFE8D'); D('\u0628', '\uFE8F'); R('\u0629', '\uFE93');
        D('\u062A', '\uFE95'); D('\u062B', '\uFE99'); D('\u062C', '\uFE9D'); D('\u062D', '\uFEA1');
        D('\u062E', '\uFEA5'); R('\u062F', '\uFEA9'); R('\u0630', '\uFEAB'); R('\u0631', '\uFEAD');
        R('\u0632', '\uFEAF'); D('\u0633', '\uFEB1'); D('\u0634', '\uFEB5'); D('\u0635', '\uFEB9');
        D('\u0636', '\uFEBD'); D('\u0637', '\uFEC1'); D('\u0638', '\uFEC5'); D('\u0639', '\uFEC9');
        D('\u063A', '\uFECD'); D('\u0641', '\uFED1'); D('\u0642', '\uFED5'); D('\u0643', '\uFED9');
        D('\u0644', '\uFEDD'); D('\u0645', '\uFEE1'); D('\u0646', '\uFEE5'); D('\u0647', '\uFEE9');
        R('\u0648', '\uFEED'); D('\u064A', '\uFEF1');
        // Alef maksura is dual-joining; Forms-B has only its isolated and final forms, Forms-A the others.
        d['\u0649'] = new LetterForms('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        // Forms-A: alef wasla and the Persian letters.
        R('\u0671', '\uFB50'); D('\u067E', '\uFB56'); D('\u0686', '\uFB7A'); R('\u0698', '\uFB8A');
        D('\u06A9', '\uFB8E'); D('\u06AF', '\uFB92'); D('\u06CC', '\uFBFC');
        return d;
    }

    /// <summary>Each shaped letter with its forms (isolated, final, initial, medial; '\0' where it has none), for checks.</summary>
    internal static IEnumerable<(char letter, char[] forms)> FormTable()
    {
        foreach (var (letter, f) in Forms) yield return (letter, [f.Isolated, f.Final, f.Initial, f.Medial]);
    }

    /// <summary>Lam-alef ligatures by alef: isolated form (final is one above).</summary>
    private static char LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5', // with madda above
        '\u0623' => '\uFEF7', // with hamza above
        '\u0625' => '\uFEF9', // with hamza below
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    /// <summary>Writes the shaped text (still in logical order) into <paramref name="output"/>; returns its length.</summary>
    private static int Join(string text, bool keepTashkeel, char[] output)
    {
        int n = 0;
        JoinType before = JoinType.None; // joining type of the last non-mark character written
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            var type = TypeOf(c);
            if (type == JoinType.Transparent)
            {
                if (keepTashkeel) output[n++] = c;
                continue;
            }

            int next = NextNonMark(text, i + 1);
            var after = next < text.Length ? TypeOf(text[next]) : JoinType.None;

            if (c == '\u0644' && next < text.Length && LamAlef(text[next]) is var lig && lig != '\0')
            {
                output[n++] = JoinsForward(before) ? (char)(lig + 1) : lig;
                // Marks on the lam follow the ligature; the alef's own marks come next as usual.
                for (int k = i + 1; k < next; k++) if (keepTashkeel) output[n++] = text[k];
                i = next;
                before = JoinType.Right; // the ligature ends in an alef, which joins nothing after it
                continue;
            }

            if (Forms.TryGetValue(c, out var forms))
            {
                bool joinBefore = JoinsForward(before) && JoinsBackward(type);
                bool joinAfter = JoinsForward(type) && JoinsBackward(after);
                int form = joinBefore ? (joinAfter ? Medial : Final) : (joinAfter ? Initial : Isolated);
                char shaped = forms[form];
                output[n++] = shaped == '\0' ? forms.Isolated : shaped;
            }
            else output[n++] = c;
            before = type;
        }
        return n;
    }

    private static int NextNonMark(string text, int from)
    {
        while (from < text.Length && TypeOf(text[from]) == JoinType.Transparent) from++;
        return from;
    }
}
