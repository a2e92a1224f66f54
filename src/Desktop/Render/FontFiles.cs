using System.Buffers.Binary;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// Reads font files for the glyph atlases. The window library rasterises a single TrueType or
/// OpenType face from memory; the CJK fonts Debian ships come as collections (.ttc) of several
/// faces, so the face fontconfig chose is copied out of its collection into a file of its own.
/// Files are read once per face and kept, because an atlas that grows reads its face again.
/// </summary>
internal static class FontFiles
{
    private static readonly Dictionary<FontFace, byte[]> Cache = new();

    /// <summary>Whether the file is a kind the atlases can read: a single face or a collection of faces.</summary>
    public static bool IsReadable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    /// <summary>The bytes of one face, ready for the window library's TrueType loader.</summary>
    public static byte[] Bytes(FontFace face)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(face, out var bytes)) return bytes;
            var data = File.ReadAllBytes(face.File);
            bytes = IsCollection(data) ? FaceOf(data, face.Index, face.File) : data;
            Cache[face] = bytes;
            return bytes;
        }
    }

    private static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>
    /// Copies face <paramref name="index"/> of a collection into a standalone font: its table
    /// directory with the offsets rewritten, then each table, 4-byte aligned as the format asks.
    /// Throws <see cref="InvalidDataException"/> naming the file when the collection is damaged.
    /// </summary>
    public static byte[] FaceOf(ReadOnlySpan<byte> data, int index, string file)
    {
        uint count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (index < 0 || index >= count || 12 + 4 * (long)count > data.Length)
            throw new InvalidDataException($"{file}: the collection has {count} faces; face {index} cannot be read");
        int start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]));
        if (start + 12 > data.Length) throw new InvalidDataException($"{file}: face {index} starts past the end of the file");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        int directory = 12 + 16 * tables;
        if (start + directory > data.Length) throw new InvalidDataException($"{file}: face {index}'s table directory runs past the end of the file");

        long size = directory;
        for (int t = 0; t < tables; t++)
        {
            var record = data.Slice(start + 12 + 16 * t, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + (long)length > data.Length) throw new InvalidDataException($"{file}: a table of face {index} runs past the end of the file");
            size += (length + 3) & ~3u;
        }

        var output = new byte[size];
        data.Slice(start, 12).CopyTo(output);
        int at = directory;
        for (int t = 0; t < tables; t++)
        {
            var record = data.Slice(start + 12 + 16 * t, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            var outRecord = output.AsSpan(12 + 16 * t, 16);
            record.CopyTo(outRecord);
            BinaryPrimitives.WriteUInt32BigEndian(outRecord[8..], (uint)at);
            data.Slice(offset, length).CopyTo(output.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return output;
    }
}
