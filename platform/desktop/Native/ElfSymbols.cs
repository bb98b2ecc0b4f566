using System.Buffers.Binary;
using System.Text;

namespace AppCore.Desktop.Native;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF file: the one that also lists the functions a shared
/// library keeps to itself, which the dynamic table leaves out.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableSection = 2;
    private const int FunctionSymbol = 2;
    private const int SymbolSize = 24;

    /// <summary>
    /// The values (offsets from the library's load address) of those <paramref name="names"/> that the file defines
    /// as functions. Empty for a file that is not a 64-bit little-endian ELF or that was stripped of its table.
    /// </summary>
    public static Dictionary<string, ulong> Functions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            return found;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > file.Length) return found;

        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToList();
        for (var s = 0; s < sectionCount; s++)
        {
            var header = file.Slice((int)(sectionsAt + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            var (symbols, symbolsLength) = Range(header);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount) continue;
            var (strings, stringsLength) = Range(file.Slice((int)(sectionsAt + link * sectionSize), sectionSize));
            if (symbols + symbolsLength > file.Length || strings + stringsLength > file.Length) continue;
            var names0 = file.Slice((int)strings, (int)stringsLength);
            for (var at = symbols; at + SymbolSize <= symbols + symbolsLength; at += SymbolSize)
            {
                var symbol = file.Slice((int)at, SymbolSize);
                if ((symbol[4] & 0xf) != FunctionSymbol) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= names0.Length) continue;
                var rest = names0[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                foreach (var candidate in wanted)
                    if (name.SequenceEqual(candidate)) found[Encoding.ASCII.GetString(candidate)] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static (long Offset, long Length) Range(ReadOnlySpan<byte> header) =>
        ((long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
}
