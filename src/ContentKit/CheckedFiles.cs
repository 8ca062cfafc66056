using System.Globalization;
using System.Text;

namespace Kelva.ContentKit;

/// <summary>
/// The record of a built tree's files as they were last found whole: for each, its size, its last write time and the
/// digest its bytes matched. A file whose size and time are those recorded, checked against the digest its list
/// still names, is taken as whole without reading it, so the check at every start reads only what moved since.
/// File times are coarse on some file systems: a file could be written again within the same tick as the record
/// saw it, so a file whose time is close to the record's own is always read again.
/// </summary>
internal sealed class CheckedFiles
{
    public const string FileName = ".checked";
    private const string Header = "kelva checked files 1 ";
    private static readonly long Margin = TimeSpan.FromSeconds(2).Ticks;

    private readonly Dictionary<string, (long size, long time, string hash)> files;
    private readonly long recordedAt;

    private CheckedFiles(Dictionary<string, (long, long, string)> files, long recordedAt)
    {
        this.files = files;
        this.recordedAt = recordedAt;
    }

    /// <summary>The tree's record; an empty one when there is none or it cannot be read (then every file is read).</summary>
    public static CheckedFiles Read(string outDir)
    {
        var empty = new CheckedFiles(new(StringComparer.Ordinal), long.MinValue);
        string[] lines;
        try { lines = File.ReadAllLines(Path.Combine(outDir, FileName), Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return empty; }
        if (lines.Length == 0 || !lines[0].StartsWith(Header, StringComparison.Ordinal)
            || !long.TryParse(lines[0].AsSpan(Header.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var at))
            return empty;
        var files = new Dictionary<string, (long, long, string)>(StringComparer.Ordinal);
        foreach (var line in lines.AsSpan(1))
        {
            // key, size, time and digest; the key is a path and the only field that could hold anything odd
            var parts = line.Split('\t');
            if (parts.Length < 4) return empty;
            var key = string.Join('\t', parts[..^3]);
            if (!long.TryParse(parts[^3], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
                || !long.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out var time))
                return empty;
            files[key] = (size, time, parts[^1]);
        }
        return new CheckedFiles(files, at);
    }

    /// <summary>The size and last write time (UTC ticks) of a file as it is now; null when it is missing.</summary>
    public static (long size, long time)? Look(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>True when the file under <paramref name="key"/> was found whole with digest <paramref name="hash"/> and
    /// <paramref name="now"/> (its size and time) has not moved since.</summary>
    public bool Vouches(string key, (long size, long time) now, string hash) =>
        files.TryGetValue(key, out var f) && f.size == now.size && f.time == now.time && f.hash == hash
        && f.time < recordedAt - Margin;

    /// <summary>Writes the record of the files found whole at <paramref name="recordedAt"/> (UTC ticks, taken before
    /// any of them was looked at). A record that cannot be written only costs a full read at the next start.</summary>
    public static void Write(string outDir, long recordedAt, IEnumerable<(string key, long size, long time, string hash)> whole)
    {
        var text = new StringBuilder(Header).Append(recordedAt.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (key, size, time, hash) in whole)
            text.Append(key).Append('\t').Append(size.ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(time.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(hash).Append('\n');
        var path = Path.Combine(outDir, FileName);
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, text.ToString(), new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
