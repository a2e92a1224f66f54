using System.Text.Json;

namespace Shiftwood.Desktop.Tests;

/// <summary>Languages in other scripts drawn in the real window: every label has visible letters, from a font that has them.</summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageFontTests(VirtualDisplay display)
{
    private static readonly string[] Buttons = ["Play", "Bonus", "Settings", "Achievements", "Quit"];

    /// <summary>A profile whose chosen language is <paramref name="code"/>, at <paramref name="index"/> of the menus' list.</summary>
    internal static string Profile(string code, int index)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shiftwood-desktop-tests", "lang-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), JsonSerializer.Serialize(new
        {
            @int = new Dictionary<string, int> { ["LangaugeCount"] = index },
            @string = new Dictionary<string, string> { ["CurrentLan"] = code },
        }));
        return dir;
    }

    /// <summary>Pixels inside a label's rectangle dark enough to be its letters (the buttons are light, their text dark brown).</summary>
    private static int Ink(Png png, JsonElement rect)
    {
        var r = rect.EnumerateArray().Select(v => (int)MathF.Round(v.GetSingle())).ToArray();
        int ink = 0;
        for (int y = Math.Max(0, r[1]); y < Math.Min(png.Height, r[1] + r[3]); y++)
            for (int x = Math.Max(0, r[0]); x < Math.Min(png.Width, r[0] + r[2]); x++)
            {
                var p = png[x, y];
                if (p.R + p.G + p.B < 360) ink++;
            }
        return ink;
    }

    [Fact]
    public void The_start_menu_in_Korean_draws_every_button_label_in_hangul_glyphs()
    {
        var shot = Host.TempFile(".png");
        var dumpFile = Host.TempFile(".json");
        // The intro brings the column up after 12.5 s.
        var run = Host.Run(display.Env, "--scene", "StartMenu", "--data-dir", Profile("Korean", 10), "--frames", "900",
            "--screenshot", shot, "--dump-state", dumpFile);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain((run.Out + run.Err).Split('\n'), line => line.Contains("no font found") && line.Contains("Korean"));

        AssertEveryButtonLettered(shot, dumpFile);
    }

    /// <summary>Fails unless each start menu button's label in the screenshot has enough dark pixels to be letters.</summary>
    internal static void AssertEveryButtonLettered(string shot, string dumpFile)
    {
        var png = Png.Read(shot);
        var dump = Dump.Read(dumpFile);
        foreach (var button in Buttons)
        {
            int ink = Ink(png, dump.Object($"Canvas/Menu/MainMenu/{button}/Label").GetProperty("rect"));
            Assert.True(ink > 120, $"the {button} button shows {ink} pixels of letters");
        }
    }
}
