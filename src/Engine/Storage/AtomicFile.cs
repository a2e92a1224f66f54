using System.Text;

namespace Shiftwood.Engine;

/// <summary>
/// Whole-file writes that never leave half a file behind. The text goes to a temp file next to
/// the target (same folder, so the rename stays on one file system), is flushed to the disk, and
/// only then renamed over the target. A crash before the rename leaves the old file untouched
/// plus a stray temp file, which the next write simply replaces; readers never look at temp files.
/// </summary>
/// <remarks>
/// One writer per file: the temp name is fixed (<c>&lt;file&gt;.tmp</c>), so a crash leaves at most
/// one stray file instead of a growing pile, and the temp is opened without sharing, so a second
/// writer racing on the same file fails with an <see cref="IOException"/> instead of mixing bytes.
/// The folder itself is not synced after the rename (.NET has no call for it); after a power cut
/// the file system then shows either the old or the new file, both whole.
/// </remarks>
public static class AtomicFile
{
    /// <summary>Suffix of the temp file a write goes through.</summary>
    public const string TempSuffix = ".tmp";

    // No byte-order mark: every JSON tool reads plain UTF-8, and some refuse the mark.
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string TempPathOf(string path) => path + TempSuffix;

    /// <summary>
    /// Called with the temp and target paths after the temp file is on disk and before the rename.
    /// Tests use it to stop a write at the worst moment, as a crash would; per thread, so parallel
    /// tests never see each other's hook.
    /// </summary>
    [ThreadStatic] internal static Action<string, string>? BeforeRename;

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8) in one step.</summary>
    /// <exception cref="IOException">The temp file could not be written or renamed; the old file is unchanged.</exception>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    /// <inheritdoc cref="WriteAllText"/>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string temp = TempPathOf(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096, FileOptions.None))
            {
                fs.Write(bytes);
                // The data must be on the disk before the rename makes it the file, or a power cut
                // could leave a renamed but empty file.
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp, path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file's text, or null when there is no such file (or no such folder).</summary>
    /// <exception cref="IOException">The file exists but could not be read.</exception>
    public static string? ReadAllTextOrNull(string path)
    {
        var bytes = ReadAllBytesOrNull(path);
        return bytes == null ? null : DecodeUtf8(bytes);
    }

    /// <summary>The file's bytes, or null when there is no such file (or no such folder).</summary>
    /// <exception cref="IOException">The file exists but could not be read.</exception>
    public static byte[]? ReadAllBytesOrNull(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>Text of UTF-8 bytes with a leading byte-order mark dropped (files edited by hand often carry one).</summary>
    /// <exception cref="DecoderFallbackException">The bytes are not valid UTF-8.</exception>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes) => Utf8NoBom.GetString(SkipBom(bytes));

    /// <summary>The bytes after a leading UTF-8 byte-order mark, if there is one.</summary>
    public static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    /// <summary>
    /// Where a file that could not be read is kept: <c>&lt;stem&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;&lt;ext&gt;</c> in the
    /// same folder, with "-2", "-3", … added when that name is taken. The time comes from the
    /// runtime's clock and is written with invariant digits, so the name is safe on every file system.
    /// </summary>
    public static string AsidePathOf(string path, DateTime now)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string ext = Path.GetExtension(path);
        string stem = Path.GetFileNameWithoutExtension(path);
        string stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{stem}.corrupt-{stamp}{ext}");
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(folder, $"{stem}.corrupt-{stamp}-{n}{ext}");
        return target;
    }

    /// <summary>Renames a file that could not be read to <see cref="AsidePathOf"/> and returns the new path.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string target = AsidePathOf(path, now);
        File.Move(path, target, overwrite: false);
        return target;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
