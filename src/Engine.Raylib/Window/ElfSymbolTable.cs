using System.Buffers.Binary;
using System.Text;

namespace Engine.RaylibHost;

/// <summary>
/// The function symbols of a 64-bit little-endian ELF file (a Linux shared library), read from its full symbol
/// table (.symtab), which also names the functions the library does not export. Values are offsets from the
/// library's load address. A file that is not such an ELF file, or whose symbol table was stripped, has none.
/// </summary>
internal static class ElfSymbolTable
{
    private const int SymbolTable = 2, SymbolSize = 24, SectionHeaderSize = 64, FunctionType = 2;

    /// <summary>
    /// The values of the named functions that the file's symbol table holds (names missing from it are left out).
    /// Throws <see cref="InvalidDataException"/> when the file is not a 64-bit little-endian ELF file.
    /// </summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        using var file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        var header = Read(file, 0, 64, length);
        if (!header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file.");
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize != SectionHeaderSize) throw new InvalidDataException($"{path} has unexpected section headers.");
        var sections = Read(file, sectionsAt, sectionCount * SectionHeaderSize, length);

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var (symbolsAt, symbolsSize) = Extent(section);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount) throw new InvalidDataException($"{path} has a symbol table without its names.");
            var (namesAt, namesSize) = Extent(sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize));
            var symbols = Read(file, symbolsAt, symbolsSize, length);
            var strings = Read(file, namesAt, namesSize, length);
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.AsSpan(s, SymbolSize);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                var name = NameAt(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name != null && wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static (long At, int Size) Extent(ReadOnlySpan<byte> section)
    {
        ulong at = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        if (at > long.MaxValue || size > int.MaxValue) throw new InvalidDataException("A section lies outside the file.");
        return ((long)at, (int)size);
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long at, int size, long length)
    {
        if (at < 0 || size < 0 || at + size > length) throw new InvalidDataException("A section lies outside the file.");
        var bytes = new byte[size];
        int done = 0;
        while (done < size)
        {
            int n = RandomAccess.Read(file, bytes.AsSpan(done), at + done);
            if (n <= 0) throw new InvalidDataException("The file ended early.");
            done += n;
        }
        return bytes;
    }

    private static string? NameAt(byte[] strings, uint offset)
    {
        if (offset >= strings.Length) return null;
        int end = Array.IndexOf(strings, (byte)0, (int)offset);
        return end < 0 ? null : Encoding.ASCII.GetString(strings, (int)offset, end - (int)offset);
    }
}
