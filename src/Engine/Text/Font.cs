using System.Diagnostics;
using StbTrueTypeSharp;

namespace Kelva.Engine;

/// <summary>
/// A TrueType font read through StbTrueTypeSharp. Glyphs are rasterised on demand into the shared glyph atlas.
/// Characters the font lacks are looked up in its fallbacks; a character no font has draws a box.
/// </summary>
public sealed class Font : EngineObject
{
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly float unitsAscent, unitsDescent, unitsLineGap;
    private readonly Dictionary<int, int> glyphIndex = new();

    /// <param name="data">The file's bytes, perhaps followed by others: the reader keeps its own copy, and the
    /// outlines never point past the file's end.</param>
    private Font(string name, string path, byte[] data, int length)
    {
        this.name = name;
        Path = path;
        Contents = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, length)));
        info = StbTrueType.CreateFont(data, FirstFontOffset(data))
            ?? throw new InvalidDataException($"{path} is not a font the engine can read");
        int a, d, g;
        unsafe { StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g); }
        unitsAscent = a; unitsDescent = d; unitsLineGap = g;
    }

    private static unsafe int FirstFontOffset(byte[] data)
    {
        fixed (byte* p = data)
        {
            var o = StbTrueType.stbtt_GetFontOffsetForIndex(p, 0);
            if (o < 0) throw new InvalidDataException("not a font the engine can read");
            return o;
        }
    }

    public string Path { get; }

    /// <summary>The digest of the file the font was read from: two readings of one file draw the same glyphs, so
    /// the glyph atlas keeps them once, in one place, whichever reading asks.</summary>
    public string Contents { get; }

    /// <summary>Fonts tried in order for characters this one lacks.</summary>
    public List<Font> fallbacks { get; } = new();

    /// <summary>Reads a TTF or OTF (TrueType outlines) file; a clear error when it is missing or not a font.</summary>
    public static Font Load(string path, string? name = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file {path} not found", path);
        // read into a borrowed buffer: the reader copies what it keeps, and a font file is megabytes, read anew by
        // every thread that sets words
        using var file = File.OpenRead(path);
        var length = checked((int)file.Length);
        if (length < 12) throw new InvalidDataException($"{path} is not a font the engine can read");
        var data = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
        try
        {
            file.ReadExactly(data, 0, length);
            return new Font(name ?? System.IO.Path.GetFileNameWithoutExtension(path), path, data, length);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(data); }
    }

    /// <summary>A font by family name (through the path setting, then fontconfig); null when none is found.</summary>
    public static Font? FromFamily(string family) => FontLibrary.Get(family);

    /// <summary>The default UI font: DejaVu for Latin text with a CJK font behind it for Japanese.</summary>
    public static Font? Default => FontLibrary.Default;

    internal float Scale(float pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(info, pixelSize);

    public float Ascent(float size) => unitsAscent * Scale(size);
    public float Descent(float size) => unitsDescent * Scale(size);
    public float LineHeight(float size) => (unitsAscent - unitsDescent + unitsLineGap) * Scale(size);

    /// <summary>The font's glyph of a character; 0 when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!glyphIndex.TryGetValue(codepoint, out var g))
        {
            g = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            glyphIndex[codepoint] = g;
        }
        return g;
    }

    public bool HasCharacter(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The font that draws a character: this one, else the first fallback that has it (null: none).</summary>
    internal Font? Resolve(int codepoint)
    {
        if (HasCharacter(codepoint)) return this;
        foreach (var f in fallbacks)
            if (f.Resolve(codepoint) is { } r) return r;
        return null;
    }

    /// <summary>How far the pen moves past a glyph at a pixel size.</summary>
    public unsafe float Advance(int glyph, float size)
    {
        int adv, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &adv, &lsb);
        return adv * Scale(size);
    }

    /// <summary>Rasterises a glyph: coverage bytes rows top-down, with its box relative to the pen (y down).</summary>
    public unsafe (byte[] coverage, int w, int h, int x0, int y0) Rasterise(int glyph, float size)
    {
        var s = Scale(size);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, s, s, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return (Array.Empty<byte>(), 0, 0, 0, 0);
        var buf = new byte[w * h];
        fixed (byte* p = buf) StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, s, s, glyph);
        return (buf, w, h, x0, y0);
    }
}

/// <summary>Finds fonts by family: the path setting first, then fontconfig's best match.</summary>
public static class FontLibrary
{
    private static readonly Dictionary<string, string> paths = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Font?> loaded = new(StringComparer.OrdinalIgnoreCase);
    private static Font? defaultFont;
    private static bool defaultTried;
    private static readonly object gate = new();

    /// <summary>Family used for Latin text.</summary>
    public const string LatinFamily = "DejaVu Sans";

    /// <summary>Family asked of fontconfig for Japanese text.</summary>
    public const string JapaneseFamily = "IPAGothic";

    /// <summary>Makes a family resolve to a font file, ahead of fontconfig.</summary>
    public static void SetPath(string family, string path)
    {
        lock (gate)
        {
            paths[family] = path;
            loaded.Remove(family);
            defaultTried = false;
            defaultFont = null;
        }
    }

    public static Font? Get(string family)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(family, out var f)) return f;
            var path = paths.TryGetValue(family, out var p) ? p : Match(family);
            try { f = path is null ? null : Font.Load(path, family); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"font {family} could not be read: {e.Message}");
                f = null;
            }
            loaded[family] = f;
            return f;
        }
    }

    /// <summary>The default UI font, looked up and read at its first use; a thread that asks while another reads
    /// it waits for that font instead of finding none.</summary>
    public static Font? Default
    {
        get
        {
            lock (gate)
            {
                if (defaultTried) return defaultFont;
                var latin = Get(LatinFamily);
                var ja = Get(JapaneseFamily);
                defaultTried = true;
                if (latin is null && ja is null)
                {
                    Log.Warning("no UI font found (install fonts-dejavu-core and fonts-ipafont-gothic)");
                    return null;
                }
                var main = latin ?? ja!;
                if (ja is not null && !ReferenceEquals(ja, main) && !main.fallbacks.Contains(ja)) main.fallbacks.Add(ja);
                defaultFont = main;
                return main;
            }
        }
    }

    /// <summary>Looks up and reads the default UI font on a thread of its own (the thread pool may not be started
    /// yet), so that the first text a window shows does not wait for fontconfig and the font files on its frame.</summary>
    public static void WarmUp() => new Thread(() => _ = Default) { IsBackground = true, Name = "font warm-up" }.Start();

    /// <summary>Asks fontconfig for the file of a family; null without fontconfig or without a match.</summary>
    internal static string? Match(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
