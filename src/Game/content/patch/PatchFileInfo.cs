using System.Globalization;
using System.IO.Compression;
using System.Text;
using Kelva.Engine;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// One content file of a patch list: where it lives on the server and in the package, its level, platform, size
/// and digest, and locally whether it has been fetched. Lines are comma-terminated fields with no quoting.
/// </summary>
public class PatchFileInfo
{
    public enum PatchProc { None, Insert, Update, Delete }

    public enum PlatformType { Common, Android, iOS, Mac, Windows }

    public enum PatchState { Exist, New, Update, Delete }

    private const int PatchFieldCount = 7;

    public PatchProc proc;
    public PlatformType platform;
    public int lv;
    public string name = "";
    public int size;
    public string hash = "";
    public bool compress;
    public string baseHash = "";
    public PatchState state;

    /// <summary>Set on entries read from the cache list; cleared when the server list still names them.</summary>
    public bool checkDelete;

    /// <summary>The line did not parse, or named a file outside the patch folder.</summary>
    public bool errorAnalysis;

    /// <summary>The file is copied from the application package instead of fetched.</summary>
    public bool isStreaming;

    public PatchFileInfo() => Initialize();

    public PatchFileInfo(string? line)
    {
        errorAnalysis = true;
        if (string.IsNullOrEmpty(line)) return;

        var items = line.Split(',');
        if (items.Length < PatchFieldCount) return;

        lv = ParseInt(items[0]);
        platform = ParsePlatform(items[1]);
        name = items[2];
        size = ParseInt(items[3]);
        hash = items[4];
        compress = items[5] == "1";
        baseHash = items[6];
        if (items.Length > PatchFieldCount) state = ParseState(items[7]);

        // The name becomes a path below the patch folder and in the package; one that could reach outside them
        // is refused here so that no later step ever opens or writes it.
        if (!IsSafeName(name) || !IsSafeName(key))
        {
            Debug.LogWarning("patch list line rejected, unsafe file name[" + Printable(name) + "]");
            return;
        }
        // nor may a listed file overwrite the patcher's own files
        if (IsPatcherOwnName(key))
        {
            Debug.LogWarning("patch list line rejected, reserved file name[" + Printable(name) + "]");
            return;
        }
        // a size that is no byte count (not a number, negative, past 2 GiB) would fail every patch that takes it
        if (size < 0)
        {
            Debug.LogWarning("patch list line rejected, size is not a byte count[" + Printable(items[3]) + "] Name[" + Printable(name) + "]");
            return;
        }

        errorAnalysis = false;
    }

    public void Initialize()
    {
        lv = 0;
        proc = PatchProc.None;
        platform = PlatformType.Common;
        size = 0;
        compress = false;
        state = PatchState.New;
        name = "";
        hash = "";
        baseHash = "";
    }

    /// <summary>The file's path below the patch folder: the name without its platform folder.</summary>
    public string key => platform switch
    {
        PlatformType.Android => name.Replace("AssetBundles/Android", "AssetBundles"),
        PlatformType.iOS => name.Replace("AssetBundles/iOS", "AssetBundles"),
        PlatformType.Mac => name.Replace("AssetBundles/Mac", "AssetBundles"),
        PlatformType.Windows => name.Replace("AssetBundles/Windows", "AssetBundles"),
        _ => name,
    };

    /// <summary>Fetched only when asked for by name.</summary>
    public bool isDynamic => lv == 0;

    public string GetPatchLine() => string.Format(CultureInfo.InvariantCulture,
        "{0},{1},{2},{3},{4},{5},{6},", lv, (int)platform, name, size, hash, compress ? "1" : "0", baseHash);

    /// <summary>A copy of the entry as it is now, for a cache list written on another thread while the table
    /// goes on changing.</summary>
    public PatchFileInfo Snapshot() => (PatchFileInfo)MemberwiseClone();

    public string GetCacheLine() => AppendCacheLine(new StringBuilder()).ToString();

    /// <summary>Appends <see cref="GetCacheLine"/> without making it a string of its own (a list has a line an entry).</summary>
    private StringBuilder AppendCacheLine(StringBuilder sb) =>
        sb.Append(CultureInfo.InvariantCulture, $"{lv},{(int)platform},{name},{size},{hash},{(compress ? "1" : "0")},{baseHash},{(int)state},");

    public static PlatformType ParsePlatform(string? text) => text switch
    {
        "0" => PlatformType.Common,
        "1" => PlatformType.Android,
        "2" => PlatformType.iOS,
        "3" => PlatformType.Mac,
        "4" => PlatformType.Windows,
        _ => PlatformType.Common,
    };

    public static PatchState ParseState(string? text) => text switch
    {
        "0" => PatchState.Exist,
        "1" => PatchState.New,
        "2" => PatchState.Update,
        "3" => PatchState.Delete,
        _ => PatchState.Exist,
    };

    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : -1;

    /// <summary>Whether entries built for this platform are taken on the running one. The runtime is an Android
    /// device, never a development machine, so only common and Android entries qualify.</summary>
    public static bool IsTargetPlatform(PlatformType type) => type switch
    {
        PlatformType.Common => true,
        PlatformType.Android => Application.platform == RuntimePlatform.Android,
        _ => false,
    };

    private const string ProbeRoot = "/patch-root/";

    /// <summary>Whether a list name stays inside the folder it is resolved against. A "%" is refused too: a name
    /// holding one could be decoded again on its way to a server and then name another file.</summary>
    public static bool IsSafeName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        if (text.Contains("..") || text.Contains('\\') || text.Contains(':') || text.Contains('%')) return false;
        foreach (char c in text)
            if (char.IsControl(c)) return false;
        if (text[0] == '/' || Path.IsPathRooted(text)) return false;
        string full = Path.GetFullPath(ProbeRoot + text);
        return full.StartsWith(ProbeRoot, StringComparison.Ordinal) && full.Length > ProbeRoot.Length;
    }

    /// <summary>Whether a key names one of the patcher's own files in the patch folder: its cache list, or a
    /// temporary file of a write in progress.</summary>
    public static bool IsPatcherOwnName(string key) =>
        key == PatchManager.LocalCacheFile || key.EndsWith(".tmp", StringComparison.Ordinal);

    private static string Printable(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    /// <summary>The lines of a list text; a line feed, a carriage return with line feed, or a carriage return
    /// ends a line.</summary>
    public static IEnumerable<string> SplitLines(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            yield return text.Substring(start, i - start);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) yield return text.Substring(start);
    }

    /// <summary>Whether a server list's bytes read as a whole list: UTF-8 text with at least one line, and every
    /// line that is not blank has all the fields of an entry. A line may still be refused for what it names; that
    /// refusal is the line's, not the reply's.</summary>
    public static bool IsWholePatchList(byte[] bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return false; }
        bool any = false;
        foreach (var line in SplitLines(text))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            if (line.Count(c => c == ',') < PatchFieldCount - 1) return false;
            any = true;
        }
        return any;
    }

    /// <summary>The entries of a server or package list (UTF-8) that parse and apply to this platform.</summary>
    public static List<PatchFileInfo> ReadPatchList(byte[] bytes)
    {
        var list = new List<PatchFileInfo>();
        foreach (var line in SplitLines(Encoding.UTF8.GetString(bytes)))
        {
            var info = new PatchFileInfo(line);
            if (!info.errorAnalysis && IsTargetPlatform(info.platform)) list.Add(info);
        }
        return list;
    }

    /// <summary>The entries of the package's GZip-compressed list, or null when the bytes are not a GZip stream.</summary>
    public static List<PatchFileInfo>? ReadStreamingList(byte[] compressed)
    {
        byte[] bytes;
        try
        {
            using var input = new MemoryStream(compressed);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            gzip.CopyTo(output);
            bytes = output.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogError("streaming patch list broken: " + e.Message);
            return null;
        }
        return ReadPatchList(bytes);
    }

    /// <summary>The entries of the local cache list (UTF-8, eight fields), in file order; rejected lines are left out.</summary>
    public static List<PatchFileInfo> ReadCacheList(byte[] bytes)
    {
        var list = new List<PatchFileInfo>();
        foreach (var line in SplitLines(Encoding.UTF8.GetString(bytes)))
        {
            var info = new PatchFileInfo(line);
            if (!info.errorAnalysis) list.Add(info);
        }
        return list;
    }

    /// <summary>The bytes of the local cache list: UTF-8 without a byte-order mark, one cache line and a line
    /// feed per entry.</summary>
    public static byte[] WriteCacheList(IEnumerable<PatchFileInfo> entries)
    {
        var sb = new StringBuilder(entries.TryGetNonEnumeratedCount(out var count) ? count * 96 : 16);
        foreach (var entry in entries) entry.AppendCacheLine(sb).Append('\n');
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }
}
