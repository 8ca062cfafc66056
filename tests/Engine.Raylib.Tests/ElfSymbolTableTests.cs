/*
 * Tests the lookup of function addresses in an ELF file's symbol tables, and the step that turns
 * them into addresses in the running process. The good case compares the bundled library's file
 * with the same library loaded. The other cases copy its bytes, change header fields at fixed
 * ELF64 offsets, write the result to a temporary directory and expect either fewer symbols or an
 * error that says why.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// Finding the window library's unexported functions in its file: on the real library, agreeing with where the
/// process loaded it; on a stripped, foreign, cut or damaged file, a clear refusal and never a wrong place.
/// </summary>
public sealed class ElfSymbolTableTests : IDisposable
{
    /// <summary>
    /// The 64-bit Linux build copied beside the tests. Some tests also load it into the process, so
    /// they need that platform.
    /// </summary>
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>
    /// Two exported names, then two that only the full symbol table lists; the stripped case relies
    /// on this split.
    /// </summary>
    private static readonly string[] Wanted =
        [WindowButtonHook.FirstExport, WindowButtonHook.SecondExport, WindowButtonHook.CurrentContext, WindowButtonHook.SetButtonCallback];

    /// <summary>
    /// xUnit creates an instance for each test case, so each has its own directory and Dispose
    /// removes only that one.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kelva-elf-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void TheLoadedLibrarysHiddenFunctionsLieWhereItsExportsSay()
    {
        var symbols = ElfSymbolTable.Functions(Library, Wanted);
        Assert.Equal(Wanted.Order(), symbols.Keys.Order());
        Assert.All(symbols.Values, v => Assert.NotEqual(0ul, v));

        var loaded = NativeLibrary.Load(Library);
        var entries = WindowButtonHook.Resolve(Library, name => NativeLibrary.GetExport(loaded, name), out var why);
        Assert.True(entries.HasValue, why);
        // A library is loaded as a whole, so one export gives the shift for all its functions:
        // file address 0x1000 found at 0x7f0000001000 means a shift of 0x7f0000000000. Adding it
        // to a hidden function's file address must give what Resolve returned.
        var bias = (ulong)NativeLibrary.GetExport(loaded, WindowButtonHook.FirstExport) - symbols[WindowButtonHook.FirstExport];
        Assert.Equal(bias + symbols[WindowButtonHook.CurrentContext], (ulong)entries.Value.CurrentContext);
        Assert.Equal(bias + symbols[WindowButtonHook.SetButtonCallback], (ulong)entries.Value.SetButtonCallback);
    }

    [Fact]
    public void AFileThatIsNotTheLoadedOneIsRefused()
    {
        var loaded = NativeLibrary.Load(Library);
        // the second export a page away from where this file puts it: another build of the library
        var entries = WindowButtonHook.Resolve(Library, name => NativeLibrary.GetExport(loaded, name) + (name == WindowButtonHook.SecondExport ? 0x1000 : 0), out var why);
        Assert.Null(entries);
        Assert.Contains("is not the window library that is loaded", why);
        // An address of 0 stands for a name the process cannot find, and is reported differently
        // from a mismatch.
        Assert.Null(WindowButtonHook.Resolve(Library, _ => 0, out why));
        Assert.Contains("does not export", why);
    }

    [Fact]
    public void AStrippedLibraryHasOnlyItsExports()
    {
        // the full table turned into plain data, as a stripped build has only the exported table
        var bytes = File.ReadAllBytes(Library);
        var (shoff, size, count) = Sections(bytes);
        for (var i = 0; i < count; i++)
        {
            var type = bytes.AsSpan(shoff + i * size + 4, 4);
            // The type is four bytes into a section header: 2 is the full symbol table, 1 plain
            // program data. The exported table has type 11 and stays.
            if (BinaryPrimitives.ReadUInt32LittleEndian(type) == 2) BinaryPrimitives.WriteUInt32LittleEndian(type, 1);
        }
        var path = Write("stripped.so", bytes);
        Assert.Equal([WindowButtonHook.FirstExport, WindowButtonHook.SecondExport], ElfSymbolTable.Functions(path, Wanted).Keys.Order());
        // Both exports get the same made-up address, yet the reason given must be the missing
        // function, not a mismatch.
        Assert.Null(WindowButtonHook.Resolve(path, _ => 0x10000, out var why));
        Assert.Contains("has no function glfw", why);
    }

    public static TheoryData<string> Damages => ["empty", "text", "32-bit", "big-endian", "cut", "sections-past-end", "table-past-end", "bad-link", "no-tables"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileGivesAClearError(string damage)
    {
        var bytes = File.ReadAllBytes(Library);
        var (shoff, size, count) = Sections(bytes);
        // Index of the first section of a type; it throws when there is none, so it must run
        // before any retyping.
        int Table(uint type) => Enumerable.Range(0, count).First(i => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(shoff + i * size + 4)) == type);
        // Each case breaks one thing. Bytes 4 and 5 of the file hold word size and byte order.
        // Within a section header, offset 32 is the section's size and 40 the index of its linked
        // string table. A size equal to the whole file must overrun, since the table does not
        // start at 0, and 9999 lies beyond the section count.
        bytes = damage switch
        {
            "empty" => [],
            "text" => "#!/bin/sh\necho this is no library\n"u8.ToArray(),
            "32-bit" => Patch(bytes, 4, 1),
            "big-endian" => Patch(bytes, 5, 2),
            // the section table lies at the end of the file
            "cut" => bytes[..(bytes.Length / 2)],
            "sections-past-end" => Patch64(bytes, 0x28, (ulong)bytes.Length - 10),
            "table-past-end" => Patch64(bytes, shoff + Table(2) * size + 32, (ulong)bytes.Length),
            "bad-link" => Patch32(bytes, shoff + Table(2) * size + 40, 9999),
            "no-tables" => Retype(bytes, shoff, size, count),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        var path = Write(damage + ".so", bytes);
        var e = Assert.Throws<InvalidDataException>(() => ElfSymbolTable.Functions(path, Wanted));
        Assert.Contains(path, e.Message);
    }

    /// <summary>
    /// Reads where the section headers start, the size of one and their number from the ELF64 file
    /// header.
    /// </summary>
    private static (int shoff, int size, int count) Sections(byte[] b) =>
        ((int)BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(0x28)), BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3a)), BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3c)));

    /// <summary>
    /// Like the two below, changes the array in place and returns it, so that it can serve as a
    /// switch arm.
    /// </summary>
    private static byte[] Patch(byte[] b, int at, byte value) { b[at] = value; return b; }

    private static byte[] Patch32(byte[] b, int at, uint value) { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value); return b; }

    private static byte[] Patch64(byte[] b, int at, ulong value) { BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(at), value); return b; }

    /// <summary>
    /// Turns both the full and the exported symbol table into plain data, leaving no table to
    /// search; the stripped case keeps the exported one.
    /// </summary>
    private static byte[] Retype(byte[] b, int shoff, int size, int count)
    {
        for (var i = 0; i < count; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(shoff + i * size + 4)) is 2 or 11) Patch32(b, shoff + i * size + 4, 1);
        return b;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
