/*
 * Looks up symbols by name in an ELF file read whole into memory. Read checks the file header,
 * walks the section table for full symbol tables, and resolves each entry's name through the
 * string table linked to that section. Names that aren't found are simply absent from the result,
 * so callers must check for them; a stripped library can yield an empty dictionary.
 */
using System.Buffers.Binary;
using System.Text;

namespace tovask.Engine.Hosting;

/// <summary>Reads symbol values out of the full symbol table of a 64-bit little-endian ELF file (a shared library's
/// values are offsets from where it is loaded). Pure file reading; any thread.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;

    /// <summary>The values of those of <paramref name="names"/> that the file's symbol table has; throws
    /// <see cref="FormatException"/> when the file is no such ELF file.</summary>
    public static Dictionary<string, long> Read(string path, IReadOnlyCollection<string> names)
    {
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        // The length test comes first so that the fixed header fields read below lie inside the
        // file. Byte 4 is the class (2 for 64-bit) and byte 5 the byte order (1 for
        // little-endian).
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            throw new FormatException(path + " is not a 64-bit little-endian ELF file");
        }

        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int sections = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            for (int i = 0; i < sections; i++)
            {
                // Offsets come from the file: checked turns one too large for an int into an
                // OverflowException, and Slice rejects one past the end. Both become the
                // FormatException below.
                var section = span.Slice(checked((int)(sectionTable + (i * sectionSize))), sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
                {
                    continue;
                }

                long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
                long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
                // The section's link field is the index of the string table that holds its
                // symbols' names.
                var strings = span.Slice(checked((int)(sectionTable + (link * sectionSize))), sectionSize);
                long stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                // A symbol entry takes 24 bytes. Requiring at least that also stops an entry size
                // of zero from looping forever.
                for (long at = offset; entry >= 24 && at + entry <= offset + size; at += entry)
                {
                    var symbol = span.Slice(checked((int)at), 24);
                    var name = span[checked((int)(stringsOffset + BinaryPrimitives.ReadUInt32LittleEndian(symbol)))..];
                    // IndexOf gives -1 when no terminator follows; Math.Max makes that an empty
                    // name instead of a failed slice.
                    var text = Encoding.ASCII.GetString(name[..Math.Max(0, name.IndexOf((byte)0))]);
                    // The first symbol of a name wins; later duplicates, in this or another table,
                    // are ignored.
                    if (names.Contains(text) && !result.ContainsKey(text))
                    {
                        result[text] = (long)BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or OverflowException)
        {
            throw new FormatException(path + " has a damaged section or symbol table");
        }

        return result;
    }
}
