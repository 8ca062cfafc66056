using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Keeps every press and release of the window's mouse buttons in <see cref="Presses"/>. The native library looks at
/// the window system's events once a frame and keeps only each button's present state, so a click whose press and
/// release fall between two frames (a touchpad's tap, or any click during a slow frame) would leave no trace. Its
/// window layer has a per-window button callback, but does not export the functions that set it; on Linux x64 the
/// library file keeps its full symbol table, so they are found there, and our callback goes in front of the
/// library's own, which it calls first. Anywhere else, or when the file is not what is loaded, nothing is installed
/// and the buttons are read once a frame as before.
/// </summary>
internal static unsafe class WindowButtonHook
{
    /// <summary>The button changes seen since the window opened, for the frame's input to take one by one.</summary>
    public static ButtonPressQueue Presses { get; } = new();

    /// <summary>Two exported functions that fix where the library lies, and the two it keeps to itself.</summary>
    internal const string FirstExport = "InitWindow", SecondExport = "IsMouseButtonDown",
        CurrentContext = "glfwGetCurrentContext", SetButtonCallback = "glfwSetMouseButtonCallback";

    /// <summary>Where the two unexported functions lie in this process.</summary>
    internal readonly record struct NativeEntries(nint CurrentContext, nint SetButtonCallback);

    private const int Press = 1;

    /// <summary>Where the functions were found; null before the first install or when they were not.</summary>
    internal static NativeEntries? Found => entries;

    private static bool looked;
    private static NativeEntries? entries;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static nint ours;

    /// <summary>Puts the callback on the window current on this thread (the frame's, after the window opened);
    /// true when it is there. Installing again on the same window changes nothing.</summary>
    public static bool Install()
    {
        if (!looked)
        {
            looked = true;
            entries = Locate(out var why);
            if (entries is null)
            {
                // said once: every window of the process would fail alike
                if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64) Log.Warning($"quick mouse clicks may be missed: {why}");
                else Log.Info($"mouse buttons are read once a frame: {why}");
            }
        }
        if (entries is not { } e) return false;
        var window = ((delegate* unmanaged[Cdecl]<nint>)e.CurrentContext)();
        if (window == 0) return false;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)e.SetButtonCallback;
        // one pointer for ours, taken once, so that the window's present callback is known as ours again
        if (ours == 0) ours = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
        var before = set(window, (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)ours);
        // ours already: the one it called stays the one to call
        if ((nint)before != ours) previous = before;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (previous != null) previous(window, button, action, mods);
        // the library has just taken the pointer's moves that came before this change
        Presses.Add(button, action == Press, Raylib_cs.Raylib.GetMousePosition());
    }

    /// <summary>Finds the two functions in the library as it is loaded in this process; null, with why, when that
    /// cannot be done surely.</summary>
    private static NativeEntries? Locate(out string why)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            why = $"the window library's button callback is reached on Linux x64 only, not {RuntimeInformation.OSDescription} {RuntimeInformation.ProcessArchitecture}";
            return null;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
            {
                why = "the window library is not loaded";
                return null;
            }
            if (!NativeLibrary.TryGetExport(library, FirstExport, out var first))
            {
                why = $"the window library exports no {FirstExport}";
                return null;
            }
            if (MappedFile(first) is not { } path)
            {
                why = "the window library's file is not found among the process's mappings";
                return null;
            }
            return Resolve(path, name => NativeLibrary.TryGetExport(library, name, out var at) ? at : 0, out why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The two functions' places, from <paramref name="path"/>'s symbol table and the load bias that two
    /// exported functions (<paramref name="exported"/> gives where they lie, 0 for none) agree on; null, with why,
    /// when a function is missing or the two disagree (the file is not the library that is loaded).</summary>
    internal static NativeEntries? Resolve(string path, Func<string, nint> exported, out string why)
    {
        var symbols = ElfSymbolTable.Functions(path, [FirstExport, SecondExport, CurrentContext, SetButtonCallback]);
        foreach (var name in new[] { FirstExport, SecondExport, CurrentContext, SetButtonCallback })
            if (!symbols.ContainsKey(name))
            {
                why = $"{path} has no function {name}";
                return null;
            }
        var a = exported(FirstExport);
        var b = exported(SecondExport);
        if (a == 0 || b == 0)
        {
            why = $"the loaded window library does not export {(a == 0 ? FirstExport : SecondExport)}";
            return null;
        }
        var bias = unchecked((ulong)a - symbols[FirstExport]);
        if (unchecked((ulong)b - symbols[SecondExport]) != bias || (bias & 0xfff) != 0)
        {
            why = $"{path} is not the window library that is loaded (its functions lie elsewhere)";
            return null;
        }
        why = "";
        return new NativeEntries(unchecked((nint)(bias + symbols[CurrentContext])), unchecked((nint)(bias + symbols[SetButtonCallback])));
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset device inode path (the path may hold spaces)
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2
                || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            if (at >= start && at < end) return parts[5].Trim() is { Length: > 0 } path && path[0] == '/' && File.Exists(path) ? path : null;
        }
        return null;
    }
}
