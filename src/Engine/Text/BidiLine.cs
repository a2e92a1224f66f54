using System.Globalization;

namespace Shiftwood.Engine;

/// <summary>
/// Visual reordering of right-to-left lines for <see cref="ArabicShaper"/>: the weak, neutral and
/// implicit rules of the bidirectional algorithm at a right-to-left base level, then the reversal
/// of runs, mirroring, and marks put back after their letters. No explicit embeddings: game texts
/// do not carry them. Linear in the length of the line.
/// </summary>
internal static class BidiLine
{
    internal enum Bidi : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, ON, WS, S, B }

    /// <summary>Reorders every line of <paramref name="text"/> in place; lines are split at '\n' and keep their order.</summary>
    public static void ReorderLines(Span<char> text)
    {
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > start && text[end - 1] == '\r') end--;
            ReorderLine(text[start..end]);
            start = i + 1;
        }
    }

    private static void ReorderLine(Span<char> line)
    {
        if (line.Length == 0) return;
        var types = new Bidi[line.Length];
        bool anyRtl = false;
        for (int i = 0; i < line.Length; i++)
        {
            types[i] = Classify(line[i]);
            anyRtl |= types[i] is Bidi.R or Bidi.AL;
        }
        if (!anyRtl) return; // an all left-to-right line reads right as it is
        var isMark = new bool[line.Length];
        for (int i = 0; i < line.Length; i++) isMark[i] = types[i] == Bidi.NSM;

        ResolveWeak(types);
        ResolveNeutral(types);

        // Implicit levels at the right-to-left base level 1: left-to-right text and numbers go one up.
        var levels = new byte[line.Length];
        for (int i = 0; i < line.Length; i++) levels[i] = types[i] is Bidi.L or Bidi.EN or Bidi.AN ? (byte)2 : (byte)1;

        // Reverse from the highest level down: first each run at level 2, then the whole line.
        for (int i = 0; i < line.Length;)
        {
            if (levels[i] < 2) { i++; continue; }
            int j = i;
            while (j < line.Length && levels[j] >= 2) j++;
            Reverse(line, levels, isMark, i, j);
            i = j;
        }
        Reverse(line, levels, isMark, 0, line.Length);

        for (int i = 0; i < line.Length; i++)
            if ((levels[i] & 1) == 1) line[i] = Mirror(line[i]);

        KeepMarksAfterTheirLetter(line, levels, isMark);
        KeepSurrogatePairsInOrder(line, levels);
    }

    private static void Reverse(Span<char> line, byte[] levels, bool[] isMark, int from, int to)
    {
        line[from..to].Reverse();
        levels.AsSpan(from, to - from).Reverse();
        isMark.AsSpan(from, to - from).Reverse();
    }

    // A reversed right-to-left run has each letter's marks in front of it; renderers put a mark on
    // the character before it, so the letter goes back in front of its marks.
    private static void KeepMarksAfterTheirLetter(Span<char> line, byte[] levels, bool[] isMark)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (!isMark[i] || (levels[i] & 1) == 0) continue;
            int j = i;
            while (j < line.Length && isMark[j] && (levels[j] & 1) == 1) j++;
            // The marks came out reversed too, so turning the whole group round restores both.
            if (j < line.Length && (levels[j] & 1) == 1) line[i..(j + 1)].Reverse();
            i = j;
        }
    }

    private static void KeepSurrogatePairsInOrder(Span<char> line, byte[] levels)
    {
        for (int i = 0; i + 1 < line.Length; i++)
            if ((levels[i] & 1) == 1 && char.IsLowSurrogate(line[i]) && char.IsHighSurrogate(line[i + 1]))
            {
                (line[i], line[i + 1]) = (line[i + 1], line[i]);
                i++;
            }
    }

    // ---------------- resolution ----------------

    internal static void ResolveWeak(Bidi[] t)
    {
        // A mark takes the type of the character it sits on (the line start counts as right-to-left).
        for (int i = 0; i < t.Length; i++)
            if (t[i] == Bidi.NSM) t[i] = i == 0 ? Bidi.R : t[i - 1];

        // European digits after Arabic letters are Arabic numbers; then Arabic letters are plain right-to-left.
        var strong = Bidi.R;
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] is Bidi.L or Bidi.R or Bidi.AL) strong = t[i];
            else if (t[i] == Bidi.EN && strong == Bidi.AL) t[i] = Bidi.AN;
        }
        for (int i = 0; i < t.Length; i++) if (t[i] == Bidi.AL) t[i] = Bidi.R;

        // One separator between two numbers of a kind joins them (1,000.5 and 3+4).
        for (int i = 1; i + 1 < t.Length; i++)
        {
            if (t[i] == Bidi.ES && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN) t[i] = Bidi.EN;
            else if (t[i] == Bidi.CS && t[i - 1] == t[i + 1] && t[i - 1] is Bidi.EN or Bidi.AN) t[i] = t[i - 1];
        }

        // Terminators next to European numbers belong to them (50%, $5).
        for (int i = 0; i < t.Length;)
        {
            if (t[i] != Bidi.ET) { i++; continue; }
            int j = i;
            while (j < t.Length && t[j] == Bidi.ET) j++;
            if ((i > 0 && t[i - 1] == Bidi.EN) || (j < t.Length && t[j] == Bidi.EN))
                for (int k = i; k < j; k++) t[k] = Bidi.EN;
            i = j;
        }

        for (int i = 0; i < t.Length; i++) if (t[i] is Bidi.ES or Bidi.ET or Bidi.CS) t[i] = Bidi.ON;

        // European numbers inside left-to-right text are part of it.
        strong = Bidi.R;
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] is Bidi.L or Bidi.R) strong = t[i];
            else if (t[i] == Bidi.EN && strong == Bidi.L) t[i] = Bidi.L;
        }
    }

    internal static void ResolveNeutral(Bidi[] t)
    {
        for (int i = 0; i < t.Length;)
        {
            if (!IsNeutral(t[i])) { i++; continue; }
            int j = i;
            while (j < t.Length && IsNeutral(t[j])) j++;
            // Numbers count as right-to-left here; the line's ends are right-to-left.
            var before = i == 0 ? Bidi.R : Strength(t[i - 1]);
            var after = j == t.Length ? Bidi.R : Strength(t[j]);
            var resolved = before == after ? before : Bidi.R;
            for (int k = i; k < j; k++) t[k] = resolved;
            i = j;
        }
    }

    private static bool IsNeutral(Bidi b) => b is Bidi.ON or Bidi.WS or Bidi.S or Bidi.B;

    private static Bidi Strength(Bidi b) => b == Bidi.L ? Bidi.L : Bidi.R;

    internal static Bidi Classify(char c)
    {
        switch (c)
        {
            case >= '0' and <= '9': return Bidi.EN;
            case '+' or '-' or '\u2212' or '\uFE62' or '\uFE63' or '\uFF0B' or '\uFF0D': return Bidi.ES;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u066A' or '\u2030' or '\u2031' or '\u2032' or '\u2033' or '\u2034': return Bidi.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F' or '\u2044' or '\uFF0C' or '\uFF0E' or '\uFF0F' or '\uFF1A': return Bidi.CS;
            case '\t' or '\u000B' or '\u001F': return Bidi.S;
            case '\n' or '\r' or '\u001C' or '\u001D' or '\u001E' or '\u0085' or '\u2029': return Bidi.B;
            case '\u200E': return Bidi.L;  // left-to-right mark
            case '\u200F': return Bidi.R;  // right-to-left mark
            case '\u061C': return Bidi.AL; // Arabic letter mark
            case >= '\u0660' and <= '\u0669' or '\u066B' or '\u066C': return Bidi.AN;
            case >= '\u06F0' and <= '\u06F9': return Bidi.EN;
            case '\u00B2' or '\u00B3' or '\u00B9' or (>= '\u2070' and <= '\u2079'): return Bidi.EN;
        }
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Bidi.NSM;
        if ((c >= '\u0590' && c <= '\u05FF') || (c >= '\u07C0' && c <= '\u085F') || (c >= '\uFB1D' && c <= '\uFB4F')) return Bidi.R;
        if ((c >= '\u0600' && c <= '\u07BF') || (c >= '\u0860' && c <= '\u08FF') || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFE'))
            return Bidi.AL;
        return cat switch
        {
            UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator => Bidi.WS,
            UnicodeCategory.ParagraphSeparator => Bidi.B,
            UnicodeCategory.CurrencySymbol => Bidi.ET,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber => Bidi.L,
            _ => Bidi.ON,
        };
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        '\u2039' => '\u203A', '\u203A' => '\u2039',
        '\u2045' => '\u2046', '\u2046' => '\u2045',
        '\u27E8' => '\u27E9', '\u27E9' => '\u27E8',
        '\u3008' => '\u3009', '\u3009' => '\u3008',
        '\uFF08' => '\uFF09', '\uFF09' => '\uFF08',
        _ => c,
    };
}
