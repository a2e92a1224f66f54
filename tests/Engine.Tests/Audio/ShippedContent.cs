namespace Shiftwood.Engine.Tests.Audio;

/// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
internal static class ShippedContent
{
    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    });

    public static string Root => RootPath.Value;

    private static readonly Lazy<SoundBank> BankValue = new(() => SoundBank.Load(Root));

    /// <summary>The shipped sound bank (loaded once; it is immutable).</summary>
    public static SoundBank Bank => BankValue.Value;
}
