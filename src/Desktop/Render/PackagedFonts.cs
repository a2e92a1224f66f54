namespace Shiftwood.Desktop.Render;

/// <summary>
/// The fonts a release package carries in its "fonts" folder beside the program, so that a player's
/// machine needs none of its own for any of the game's languages: DejaVu Sans draws Latin, Cyrillic
/// and Arabic (with the presentation forms the shaper writes), WenQuanYi Zen Hei draws Chinese,
/// kana and Hangul. package.sh copies exactly these files; a clone has no such folder and asks
/// fontconfig instead.
/// </summary>
internal static class PackagedFonts
{
    public const string FolderName = "fonts";

    public const string Sans = "DejaVuSans.ttf";
    public const string SansBold = "DejaVuSans-Bold.ttf";
    // A collection: its first face is the proportional one (the second is the monospaced).
    public const string Cjk = "wqy-zenhei.ttc";

    /// <summary>The families those files hold, as the credits name them with their licences.</summary>
    public static readonly string[] Credits =
    [
        "DejaVu Sans · Bitstream Vera licence",
        "WenQuanYi Zen Hei · GPL 2 with font exception, M+ FONTS License",
    ];

    /// <summary>Every file the folder must hold, in the order a message names them.</summary>
    public static readonly string[] Files = [Sans, SansBold, Cjk];

    /// <summary>What a package's folder gave: the faces per script, or why they cannot be used.</summary>
    public sealed record Result(FontFace[]? Regular, FontFace[]? Bold, string? Problem);

    /// <summary>
    /// The faces in <paramref name="folder"/>: null when there is no such folder (a clone), faces for
    /// every script when all files are there and read as fonts, else a problem naming each file that
    /// is missing or is not a font, so that a damaged package says what to reinstall.
    /// </summary>
    public static Result? Find(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        var problems = new List<string>();
        foreach (var name in Files)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) problems.Add(name + " is missing");
            else if (!LooksLikeFont(path)) problems.Add(name + " is not a TrueType or OpenType font");
        }
        if (problems.Count > 0) return new Result(null, null, string.Join("; ", problems));

        var sans = new FontFace(Path.Combine(folder, Sans), 0);
        var bold = new FontFace(Path.Combine(folder, SansBold), 0);
        var cjk = new FontFace(Path.Combine(folder, Cjk), 0);
        var regular = new FontFace[Enum.GetValues<Script>().Length];
        var strong = new FontFace[regular.Length];
        foreach (var script in Enum.GetValues<Script>())
        {
            bool east = script is Script.Cjk or Script.Hangul;
            regular[(int)script] = east ? cjk : sans;
            // The CJK face has no bold; its regular stands in, as fontconfig would offer it.
            strong[(int)script] = east ? cjk : bold;
        }
        return new Result(regular, strong, null);
    }

    /// <summary>Whether the file starts as a single font or a collection does; an unreadable file is not one.</summary>
    private static bool LooksLikeFont(string path)
    {
        Span<byte> head = stackalloc byte[4];
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return head.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || head.SequenceEqual("OTTO"u8)
            || head.SequenceEqual("true"u8) || head.SequenceEqual("ttcf"u8);
    }
}
