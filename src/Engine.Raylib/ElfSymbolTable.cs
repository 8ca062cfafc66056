using System.Buffers.Binary;
using System.Text;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Reads where functions lie in a 64-bit little-endian ELF shared library from its symbol tables, the full one
/// (which keeps the functions a library does not export) as well as the exported one. Only the few pieces of the file
/// that hold the tables are read. A file that is not such a library, or is cut short, gives an
/// <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
internal static class ElfSymbolTable
{
    private const int HeaderSize = 64, SectionHeaderSize = 64, SymbolSize = 24;
    private const uint SymTab = 2, DynSym = 11;
    private const byte FunctionType = 2;

    /// <summary>The values (addresses relative to the library's load address) of those of <paramref name="names"/>
    /// that the file defines as functions; a name missing from the file is missing from the result.</summary>
    public static IReadOnlyDictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        using var file = File.OpenHandle(path);
        var length = RandomAccess.GetLength(file);
        var header = Read(file, path, length, 0, HeaderSize, "header");
        if (header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F')
            throw new InvalidDataException($"{path} is not an ELF file");
        if (header[4] != 2 || header[5] != 1) throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3a));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3c));
        if (count == 0) throw new InvalidDataException($"{path} has no section table");
        if (entrySize < SectionHeaderSize) throw new InvalidDataException($"{path}: section headers of {entrySize} bytes are too small");
        var sections = Read(file, path, length, sectionsAt, (ulong)entrySize * count, "section table");

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var tables = 0;
        for (var i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * entrySize, SectionHeaderSize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(s[4..]);
            if (type is not (SymTab or DynSym)) continue;
            tables++;
            var link = BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= count) throw new InvalidDataException($"{path}: symbol table {i} names a string table that does not exist");
            var strings = sections.AsSpan((int)link * entrySize, SectionHeaderSize);
            var symbols = Read(file, path, length, BinaryPrimitives.ReadUInt64LittleEndian(s[24..]), BinaryPrimitives.ReadUInt64LittleEndian(s[32..]), $"symbol table {i}");
            var text = Read(file, path, length, BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]), $"string table {link}");
            Collect(path, symbols, text, wanted, found);
        }
        if (tables == 0) throw new InvalidDataException($"{path} has no symbol table");
        return found;
    }

    private static void Collect(string path, byte[] symbols, byte[] text, HashSet<string> wanted, Dictionary<string, ulong> found)
    {
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            // undefined symbols (section 0) are what the library takes from others
            if ((sym[4] & 0xf) != FunctionType || BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]) == 0) continue;
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if (nameAt >= text.Length) throw new InvalidDataException($"{path}: a symbol's name lies outside its string table");
            var end = Array.IndexOf(text, (byte)0, (int)nameAt);
            if (end < 0) throw new InvalidDataException($"{path}: a symbol's name runs past the end of its string table");
            var name = Encoding.UTF8.GetString(text, (int)nameAt, end - (int)nameAt);
            if (!wanted.Contains(name)) continue;
            var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            // the same function stands in both tables; two functions of one name (private to two source files) cannot
            // be told apart, so neither is taken
            if (found.TryGetValue(name, out var before) && before != value)
                throw new InvalidDataException($"{path} defines two functions named {name}");
            found[name] = value;
        }
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, string path, long length, ulong offset, ulong size, string what)
    {
        if (offset > (ulong)length || size > (ulong)length - offset || size > int.MaxValue)
            throw new InvalidDataException($"{path}: its {what} runs past the end of the file ({length} bytes)");
        var bytes = new byte[size];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = RandomAccess.Read(file, bytes.AsSpan(read), (long)offset + read);
            if (n == 0) throw new InvalidDataException($"{path}: its {what} runs past the end of the file ({length} bytes)");
            read += n;
        }
        return bytes;
    }
}
