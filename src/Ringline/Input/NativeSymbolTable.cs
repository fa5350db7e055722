/*
 * Loads the whole file into memory, checks its header, then walks the section headers and collects
 * the wanted names from each symbol table it meets. MouseButtonHook asks for three names and takes
 * fewer than three results as failure, so a name that is not found is left out rather than
 * reported. Slice yields an empty span for a range past the end of the file, and the loops skip or
 * stop on that.
 */
using System.Buffers.Binary;

namespace Ringline.Input;

/// <summary>
/// Reads the addresses (relative to the load address) of named functions from a 64-bit little-endian ELF
/// shared library's full symbol table, which keeps the library's internal functions too.
/// </summary>
internal static class NativeSymbolTable
{
    private const uint SectionSymbolTable = 2;

    /// <summary>The value of each wanted symbol found; a file that is not such an ELF library gives none.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        var span = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian.
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        // The length check above covers these fixed reads: the last starts at byte 60 and ends
        // within the 64-byte header.
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Slice(span, sectionTable + (ulong)(i * sectionSize), 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A symbol table's link field is the section index of its string table: link 5 with
            // 64-byte headers means 320 bytes into the section table.
            var names = Slice(span, sectionTable + (ulong)(link * sectionSize), 64);
            // Each symbol is read as 24 bytes, and an entry size of zero would keep the loop below
            // from advancing.
            if (names.IsEmpty || entrySize < 24) continue;
            ulong namesOffset = BinaryPrimitives.ReadUInt64LittleEndian(names[0x18..]);
            ulong namesSize = BinaryPrimitives.ReadUInt64LittleEndian(names[0x20..]);
            var strings = Slice(span, namesOffset, namesSize);
            for (ulong at = 0; at + entrySize <= size; at += entrySize)
            {
                var symbol = Slice(span, offset + at, 24);
                if (symbol.IsEmpty) break;
                uint nameIndex = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // A zero value gives no address to call; an empty string table fails the second
                // test for every symbol.
                if (value == 0 || nameIndex >= (ulong)strings.Length) continue;
                var name = strings[(int)nameIndex..];
                int end = name.IndexOf((byte)0);
                if (end <= 0) continue;
                string text = System.Text.Encoding.ASCII.GetString(name[..end]);
                // When a name occurs more than once, the last non-zero value wins.
                if (wanted.Contains(text)) found[text] = value;
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, ulong offset, ulong length) =>
        offset + length <= (ulong)span.Length ? span.Slice((int)offset, (int)length) : ReadOnlySpan<byte>.Empty;
}
