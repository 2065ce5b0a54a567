/*
 * Find walks the section headers to the first symbol table, follows its link to the section
 * holding the names, and scans the entries for the names asked for. Section and Contents check
 * file offsets against the length and give an empty span when they don't fit, which Find treats as
 * absent. MouseButtonEvents subtracts one found value from that function's live address to get the
 * load address, then adds the others.
 */
using System.Buffers.Binary;
using System.Text;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// The full symbol table (.symtab) of a 64-bit little-endian ELF shared library: the addresses,
/// relative to the library's load address, of functions it defines but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The value of each named symbol found (missing names are left out); empty when the file is no such library or has no symbol table.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // The length test comes first because the fixed header reads below, and the subtraction in
        // Section, need at least 64 bytes.
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionsAt >= (ulong)elf.Length)
        {
            return found;
        }
        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> header = Section(elf, sectionsAt, i);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }
            // For a symbol table, this field is the index of the section that holds its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            ReadOnlySpan<byte> symbols = Contents(elf, header);
            ReadOnlySpan<byte> text = Contents(elf, Section(elf, sectionsAt, link));
            if (symbols.IsEmpty || text.IsEmpty)
            {
                return found;
            }
            // A partial entry at the end is ignored: 50 bytes yield entries at 0 and 24.
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.Slice(s, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Offset 0 means no name; an offset too large for int turns negative in the cast
                // and is skipped here too.
                if (nameAt <= 0 || nameAt >= text.Length)
                {
                    continue;
                }
                ReadOnlySpan<byte> rest = text[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Zero is what an undefined symbol carries, so it gives no address. If a name
                // occurs twice, the later value wins.
                if (value != 0 && names.Contains(name))
                {
                    found[name] = value;
                }
            }
            return found;
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong sectionsAt, int index)
    {
        ulong at = sectionsAt + ((ulong)index * SectionHeaderSize);
        return at <= (ulong)elf.Length - SectionHeaderSize ? elf.Slice((int)at, SectionHeaderSize) : default;
    }

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        if (header.IsEmpty)
        {
            return default;
        }
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        // Comparing size with the room left avoids adding offset and size, a sum that could
        // overflow and pass.
        return offset <= (ulong)elf.Length && size <= (ulong)elf.Length - offset ? elf.Slice((int)offset, (int)size) : default;
    }
}
