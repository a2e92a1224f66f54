/*
 * Checks how text widgets turn what was assigned into a display string and styled runs, for plain
 * text, tagged rich text and Arabic. Run positions index the display string, from which recognised
 * tags are gone and in which Arabic is already shaped. A helper flattens the runs into one line,
 * so that a single string comparison covers text, size, weight and colour.
 */
namespace Shiftwood.Engine.Tests.UI;

public sealed class TextTests
{
    /// <summary>
    /// Writes each run as text[size b #RRGGBBAA], leaving out bold and colour when unset. Runs are
    /// joined by a space, so a run that itself starts with a space shows two. Invariant formatting
    /// keeps the decimal point the same on every machine.
    /// </summary>
    private static string Describe(TextGraphic t)
    {
        var parts = new List<string>();
        foreach (var r in t.Runs)
        {
            var s = t.DisplayText.Substring(r.Start, r.Length);
            var style = FormattableString.Invariant($"{r.Size:0.##}");
            if (r.Bold) style += " b";
            if (r.HasColor) style += " " + r.Color.ToHex();
            parts.Add($"{s}[{style}]");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// 36 is the size of an untouched widget, so 50% gives 18, while a bare number such as 72 is
    /// absolute. A colour without alpha digits reads as opaque, hence the FF at the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain[36]")]
    [InlineData("a<b>b</b>c", "a[36] b[36 b] c[36]")]
    [InlineData("<color=#FF0000>red</color> x", "red[36 #FF0000FF]  x[36]")]
    [InlineData("<color=#00FF0080>half</color>", "half[36 #00FF0080]")]
    [InlineData("<size=72>big</size><size=50%>s</size>", "big[72] s[18]")]
    [InlineData("<b><color=red>a</b>b</color>", "a[36 b #FF0000FF] b[36 #FF0000FF]")] // each kind closes on its own
    [InlineData("<b>open to the end", "open to the end[36 b]")]
    [InlineData("</b>x", "</b>x[36]")]            // nothing to close: shown as written
    [InlineData("<i>x</i>", "<i>x</i>[36]")]       // unknown tags are text
    [InlineData("<color=#zz>x", "<color=#zz>x[36]")] // a bad colour is text
    [InlineData("1 < 2 > 0", "1 < 2 > 0[36]")]
    [InlineData("", "")]
    public void Rich_text_reads_bold_colour_and_size_tags_into_runs(string text, string expected)
    {
        using var world = new TestWorld();
        var t = world.Create<RichText>("Label");
        t.Text = text;
        Assert.Equal(expected, Describe(t));
    }

    [Fact]
    public void Plain_text_shows_tags_as_written_and_runs_follow_style_changes()
    {
        using var world = new TestWorld();
        var plain = world.Create<Text>("Caption");
        plain.Text = "<b>Play</b>";
        Assert.Equal("<b>Play</b>", plain.DisplayText);
        Assert.Equal("<b>Play</b>[36]", Describe(plain));

        plain.FontSize = 48f;
        plain.Bold = true;
        Assert.Equal("<b>Play</b>[48 b]", Describe(plain));
        // Null is stored as an empty string, which has no runs even though bold is still set.
        plain.Text = null!;
        Assert.Equal("", plain.Text);
        Assert.Equal(0, plain.Runs.Length);

        var rich = world.Create<RichText>("Title");
        rich.Text = "<size=200%>A</size>b";
        // The percentage follows the size set after the text: 200% of 20 is 40.
        rich.FontSize = 20f;
        Assert.Equal("A[40] b[20]", Describe(rich));
        Assert.Throws<ArgumentOutOfRangeException>(() => rich.FontSize = 0f);
    }

    [Fact]
    public void Arabic_that_reaches_a_widget_unshaped_is_drawn_shaped_and_shaped_text_is_drawn_as_given()
    {
        using var world = new TestWorld();
        const string play = "العب", back = "رجوع";
        var plain = world.Create<Text>("Caption");
        plain.Text = play;
        Assert.Equal(play, plain.Text); // what the game wrote stays as written
        Assert.Equal(ArabicShaper.Shape(play), plain.DisplayText);
        Assert.Equal(plain.DisplayText.Length, plain.Runs[0].Length);

        plain.Text = ArabicShaper.Shape(back);
        // Already shaped input must come back as the very same string object, not an equal copy.
        Assert.Same(plain.Text, plain.DisplayText);

        // Each styled stretch is shaped on its own and the runs index the shaped string; lam-alef joins into one character.
        var rich = world.Create<RichText>("Title");
        rich.Text = "<b>" + play + "</b> لا";
        Assert.Equal(ArabicShaper.Shape(play) + "[36 b] " + ArabicShaper.Shape(" لا") + "[36]", Describe(rich));
        // Tests each character alone, so one letter left unshaped anywhere fails.
        Assert.DoesNotContain(rich.DisplayText, c => ArabicShaper.HasArabicLetter([c]));
    }
}
