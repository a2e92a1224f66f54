/*
 * Looks up the values of requested symbol names by walking an ELF file from its header to its
 * section headers, then from a symbol table section to the string table it links to. Read drives
 * the walk and ReadAt does each seek and read, so a file that ends early raises
 * EndOfStreamException instead of yielding partial data. The wrong kind of file throws too, but a
 * name that isn't found is simply absent from the result.
 */
using System.Buffers.Binary;

namespace Shiftwood.Desktop.Input;

/// <summary>Reads named entries of a 64-bit little-endian ELF file's symbol table (its full one, not only the exports).</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2; // SHT_SYMTAB

    /// <summary>The values (addresses relative to the file's load base) of those of <paramref name="names"/> the table holds.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[64];
        ReadAt(file, 0, header);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F')
            throw new BadImageFormatException($"{path} is not an ELF file");
        if (header[4] != 2 || header[5] != 1)
            throw new BadImageFormatException($"{path} is not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        // The fields read below end at byte 0x38 + 8 = 64 of a section header, hence the minimum.
        // A file without section headers gives an empty result, not an exception.
        if (sectionSize < 64 || sectionCount == 0) return found;

        var sections = new byte[sectionSize * sectionCount];
        ReadAt(file, (long)sectionsAt, sections);
        for (int s = 0; s < sectionCount; s++)
        {
            var sh = sections.AsSpan(s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            // Each entry is sliced as 24 bytes below, so a smaller stride is passed over; link is
            // the index of the section that holds this table's names.
            if (entrySize < 24 || link >= sectionCount) continue;
            var strSection = sections.AsSpan(link * sectionSize, sectionSize);
            var strings = new byte[BinaryPrimitives.ReadUInt64LittleEndian(strSection[0x20..])];
            ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strSection[0x18..]), strings);
            var table = new byte[size];
            ReadAt(file, (long)at, table);
            // Stops before a partial tail: with 24-byte entries and a size of 60, e takes 0 and 24
            // only.
            for (ulong e = 0; e + entrySize <= size; e += entrySize)
            {
                var sym = table.AsSpan((int)e, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Undefined symbols such as imports normally have value 0, and name offset 0 means
                // no name.
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                int end = Array.IndexOf(strings, (byte)0, nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(strings, nameAt, end - nameAt);
                // When a name occurs more than once, the first non-zero value stays.
                if (Array.IndexOf(names, name) >= 0) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static void ReadAt(FileStream file, long offset, Span<byte> into)
    {
        file.Position = offset;
        file.ReadExactly(into);
    }
}
