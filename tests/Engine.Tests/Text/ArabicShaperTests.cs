using System.Text;

namespace Shiftwood.Engine.Tests.TextShaping;

/// <summary>
/// Expected strings are worked out by hand: joining types from the Unicode data (D = dual-joining,
/// R = right-joining, U = joins nothing), the forms from the presentation-form blocks (isolated,
/// final, initial, medial in that order), then the visual order for a right-to-left line.
/// </summary>
public sealed class ArabicShaperTests
{
    [Theory]
    // سلام 0633 0644 0627 0645: seen(D) starts and lam follows → initial FEB3; lam+alef after a D
    // letter → final lam-alef FEFC; meem after alef (R, joins nothing after) → isolated FEE1. Reversed.
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // كتاب 0643 062A 0627 0628: kaf initial FEDB; teh between kaf and alef → medial FE98; alef after teh
    // → final FE8E; beh after alef → isolated FE8F.
    [InlineData("\u0643\u062A\u0627\u0628", "\uFE8F\uFE8E\uFE98\uFEDB")]
    // محمد: meem initial FEE3, hah medial FEA4, meem medial FEE4, dal(R) final FEAA.
    [InlineData("\u0645\u062D\u0645\u062F", "\uFEAA\uFEE4\uFEA4\uFEE3")]
    // عربي: ain initial FECB; reh(R) final FEAE; beh after reh → initial FE91; yeh final FEF2.
    [InlineData("\u0639\u0631\u0628\u064A", "\uFEF2\uFE91\uFEAE\uFECB")]
    // ماء: meem initial FEE3, alef final FE8E, hamza(U) isolated FE80.
    [InlineData("\u0645\u0627\u0621", "\uFE80\uFE8E\uFEE3")]
    // مدرسة: meem initial FEE3; dal final FEAA; reh after dal(R) → isolated FEAD; seen after reh, before
    // teh marbuta(R) → initial FEB3; teh marbuta final FE94.
    [InlineData("\u0645\u062F\u0631\u0633\u0629", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3")]
    // ب alone → isolated FE8F.
    [InlineData("\u0628", "\uFE8F")]
    // إلى 0625 0644 0649: alef with hamza below isolated FE87; lam after it (R) and before alef
    // maksura (D) → initial FEDF; alef maksura after lam → final FEF0.
    [InlineData("\u0625\u0644\u0649", "\uFEF0\uFEDF\uFE87")]
    // شيء: sheen initial FEB7; yeh before hamza(U) → final FEF2; hamza FE80.
    [InlineData("\u0634\u064A\u0621", "\uFE80\uFEF2\uFEB7")]
    // بىب (made up, alef maksura between two behs): beh initial FE91, alef maksura medial FBE9, beh final FE90.
    [InlineData("\u0628\u0649\u0628", "\uFE90\uFBE9\uFE91")]
    // چای 0686 0627 06CC (Persian): tcheh initial FB7C; alef final FE8E; farsi yeh after alef → isolated FBFC.
    [InlineData("\u0686\u0627\u06CC", "\uFBFC\uFE8E\uFB7C")]
    // بـ: beh before tatweel (join causing) → initial FE91; the tatweel stays.
    [InlineData("\u0628\u0640", "\u0640\uFE91")]
    // ب‌ب: the zero-width non-joiner keeps both behs isolated.
    [InlineData("\u0628\u200C\u0628", "\uFE8F\u200C\uFE8F")]
    public void Words_take_the_contextual_form_of_each_letter(string logical, string visual) =>
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));

    [Theory]
    // لا → isolated lam-alef FEFB.
    [InlineData("\u0644\u0627", "\uFEFB")]
    // كلا: kaf initial FEDB, then lam-alef joined to it → final FEFC.
    [InlineData("\u0643\u0644\u0627", "\uFEFC\uFEDB")]
    // الآن: alef isolated FE8D; lam-alef-madda after alef(R) → isolated FEF5; noon after it → isolated FEE5.
    [InlineData("\u0627\u0644\u0622\u0646", "\uFEE5\uFEF5\uFE8D")]
    // بلآ (made up): beh initial FE91, lam-alef-madda final FEF6.
    [InlineData("\u0628\u0644\u0622", "\uFEF6\uFE91")]
    // لأن: lam-alef-hamza-above isolated FEF7, noon isolated FEE5.
    [InlineData("\u0644\u0623\u0646", "\uFEE5\uFEF7")]
    // ملأ: meem initial FEE3, lam-alef-hamza-above final FEF8.
    [InlineData("\u0645\u0644\u0623", "\uFEF8\uFEE3")]
    // الإعدادات: alef FE8D; lam-alef-hamza-below after alef → isolated FEF9; ain after it, before dal →
    // initial FECB; dal final FEAA; alef isolated FE8D; dal isolated FEA9; alef isolated FE8D; teh isolated FE95.
    [InlineData("\u0627\u0644\u0625\u0639\u062F\u0627\u062F\u0627\u062A", "\uFE95\uFE8D\uFEA9\uFE8D\uFEAA\uFECB\uFEF9\uFE8D")]
    // بلإ (made up): beh initial FE91, lam-alef-hamza-below final FEFA.
    [InlineData("\u0628\u0644\u0625", "\uFEFA\uFE91")]
    public void Lam_followed_by_alef_becomes_one_ligature(string logical, string visual) =>
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));

    [Theory]
    // مَرْحَبًا: the marks do not break joining: meem initial FEE3, reh final FEAE, hah after reh → initial
    // FEA3, beh medial FE92, alef final FE8E; each mark stays after its letter in the reversed line.
    [InlineData("\u0645\u064E\u0631\u0652\u062D\u064E\u0628\u064B\u0627",
        "\uFE8E\uFE92\u064B\uFEA3\u064E\uFEAE\u0652\uFEE3\u064E", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // مُحَمَّد: shadda then fatha on the second meem keep their order after it.
    [InlineData("\u0645\u064F\u062D\u064E\u0645\u0651\u064E\u062F",
        "\uFEAA\uFEE4\u0651\u064E\uFEA4\u064E\uFEE3\u064F", "\uFEAA\uFEE4\uFEA4\uFEE3")]
    // لَا: a fatha on the lam still ligates; it follows the ligature.
    [InlineData("\u0644\u064E\u0627", "\uFEFB\u064E", "\uFEFB")]
    public void Vowel_marks_are_kept_by_default_and_dropped_on_request(string logical, string kept, string dropped)
    {
        Assert.Equal(Hex(kept), Hex(ArabicShaper.Shape(logical)));
        Assert.Equal(Hex(kept), Hex(ArabicShaper.Shape(logical, keepTashkeel: true, useHinduDigits: false)));
        Assert.Equal(Hex(dropped), Hex(ArabicShaper.Shape(logical, keepTashkeel: false, useHinduDigits: false)));
    }

    [Theory]
    // عدد 25: ain initial FECB, dal final FEAA, dal isolated FEA9; the number keeps its order at the
    // left end of the line (the start of a right-to-left reading).
    [InlineData("\u0639\u062F\u062F 25", "25 \uFEA9\uFEAA\uFECB", "\u0662\u0665 \uFEA9\uFEAA\uFECB")]
    // Separators between digits stay inside the number.
    [InlineData("\u0639\u062F\u062F 1,250.5", "1,250.5 \uFEA9\uFEAA\uFECB", "\u0661,\u0662\u0665\u0660.\u0665 \uFEA9\uFEAA\uFECB")]
    // 50% تم: the percent sign belongs to a Western number; teh initial FE97, meem final FEE2. Eastern
    // digits are Arabic numbers, which do not take the sign in: it follows the number in the right-to-left
    // reading, so it is drawn on its left, as Arabic writes it.
    [InlineData("50% \u062A\u0645", "\uFEE2\uFE97 50%", "\uFEE2\uFE97 %\u0665\u0660")]
    public void Numbers_keep_their_reading_order_and_may_be_written_with_eastern_digits(string logical, string western, string eastern)
    {
        Assert.Equal(Hex(western), Hex(ArabicShaper.Shape(logical)));
        Assert.Equal(Hex(eastern), Hex(ArabicShaper.Shape(logical, keepTashkeel: true, useHinduDigits: true)));
    }

    [Theory]
    // مرحبا Shiftwood: مرحبا is FEE3 FEAE FEA3 FE92 FE8E; the Latin word ends up on the left.
    [InlineData("\u0645\u0631\u062D\u0628\u0627 Shiftwood", "Shiftwood \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // Shiftwood لعبة: a line starting with Latin is still a right-to-left line; لعبة is lam initial FEDF,
    // ain medial FECC, beh medial FE92, teh marbuta final FE94.
    [InlineData("Shiftwood \u0644\u0639\u0628\u0629", "\uFE94\uFE92\uFECC\uFEDF Shiftwood")]
    // العب Level 3 الآن: "Level 3" is one left-to-right run (the digit follows a Latin word); العب is
    // alef FE8D, lam initial FEDF, ain medial FECC, beh final FE90.
    [InlineData("\u0627\u0644\u0639\u0628 Level 3 \u0627\u0644\u0622\u0646", "\uFEE5\uFEF5\uFE8D Level 3 \uFE90\uFECC\uFEDF\uFE8D")]
    // هل أنت متأكد؟: heh initial FEEB, lam final FEDE; alef-hamza isolated FE83, noon initial FEE7, teh
    // final FE96; meem initial FEE3, teh medial FE98, alef-hamza final FE84, kaf initial FEDB, dal final
    // FEAA; the Arabic question mark ends the reading, so it is drawn leftmost.
    [InlineData("\u0647\u0644 \u0623\u0646\u062A \u0645\u062A\u0623\u0643\u062F\u061F",
        "\u061F\uFEAA\uFEDB\uFE84\uFE98\uFEE3 \uFE96\uFEE7\uFE83 \uFEDE\uFEEB")]
    // مرحبا! : the trailing "!" sits at the end of the reading, the left.
    [InlineData("\u0645\u0631\u062D\u0628\u0627!", "!\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // (نعم): noon initial FEE7, ain medial FECC, meem final FEE2; brackets are mirrored in a right-to-left run.
    [InlineData("(\u0646\u0639\u0645)", "(\uFEE2\uFECC\uFEE7)")]
    // اضغط (OK): alef FE8D, dad initial FEBF, ghain medial FED0, tah final FEC2; the brackets around the
    // Latin word take the line's direction and are mirrored, so they still enclose it.
    [InlineData("\u0627\u0636\u063A\u0637 (OK)", "(OK) \uFEC2\uFED0\uFEBF\uFE8D")]
    // Lines are reordered one by one; a line without right-to-left letters is left alone.
    [InlineData("\u0646\u0639\u0645\n\u0644\u0627\r\nOK!", "\uFEE2\uFECC\uFEE7\n\uFEFB\r\nOK!")]
    public void Mixed_lines_are_reordered_for_left_to_right_drawing(string logical, string visual) =>
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));

    [Theory]
    [InlineData("")]
    [InlineData("Hello, world (3)!")]
    [InlineData("Сохранение 1")]
    [InlineData("中文 (繁體) 123")]
    [InlineData("\u0661\u0662\u0663")]            // Eastern digits alone are no Arabic letters
    [InlineData("\uFEE1\uFEFC\uFEB3")]            // already shaped: shaping twice changes nothing
    [InlineData("\uFE8E\uFE92\u064B\uFEA3 50%")]
    public void Text_without_arabic_letters_comes_back_as_the_same_string(string text)
    {
        Assert.Same(text, ArabicShaper.Shape(text));
        Assert.Same(text, ArabicShaper.Shape(text, keepTashkeel: false, useHinduDigits: true));
    }

    [Fact]
    public void Emoji_in_a_right_to_left_line_keep_their_surrogate_pairs_in_order()
    {
        // ب 🙂 ت: beh and teh are each alone → FE8F and FE95, reversed around the emoji.
        string shaped = ArabicShaper.Shape("\u0628 \U0001F642 \u062A");
        Assert.Equal(Hex("\uFE95 \U0001F642 \uFE8F"), Hex(shaped));
    }

    [Fact]
    public void Every_presentation_form_decomposes_to_the_letter_it_stands_for()
    {
        // The compatibility decomposition of a presentation form is its base letter (or lam + alef),
        // so a form taken from the wrong letter's block shows up here.
        foreach (var (letter, forms) in ArabicShaper.FormTable())
            foreach (char f in forms)
                if (f != '\0')
                    Assert.True(f.ToString().Normalize(NormalizationForm.FormKC) == letter.ToString(),
                        $"U+{(int)f:X4} is not a form of U+{(int)letter:X4}");
        foreach (var (alef, lig) in new[] { ('\u0622', '\uFEF5'), ('\u0623', '\uFEF7'), ('\u0625', '\uFEF9'), ('\u0627', '\uFEFB') })
        {
            Assert.Equal("\u0644" + alef, lig.ToString().Normalize(NormalizationForm.FormKC));
            Assert.Equal("\u0644" + alef, ((char)(lig + 1)).ToString().Normalize(NormalizationForm.FormKC));
        }
    }

    [Fact]
    public void A_long_line_is_shaped_in_linear_time()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 20000; i++) sb.Append("\u0633\u0644\u0627\u0645 abc 12 ");
        string text = sb.ToString();
        ArabicShaper.Shape(text); // warm up
        var watch = System.Diagnostics.Stopwatch.StartNew();
        string shaped = ArabicShaper.Shape(text);
        watch.Stop();
        Assert.Equal(text.Length - 20000, shaped.Length); // one char saved per lam-alef
        Assert.True(watch.ElapsedMilliseconds < 2000, $"{text.Length} chars took {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void Null_text_is_refused() => Assert.Throws<ArgumentNullException>(() => ArabicShaper.Shape(null!));

    private static string Hex(string s) => string.Join(" ", s.Select(c => c < 128 && c > 32 ? c.ToString() : ((int)c).ToString("X4")));
}
