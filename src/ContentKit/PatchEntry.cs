using System.Globalization;

namespace Kelva.ContentKit;

/// <summary>One line of "patchlist.dat" and "streaminglist.patch": seven fields, each followed by a comma.</summary>
public sealed record PatchEntry(int Lv, int Platform, string Name, long Size, string Hash, bool Compress = false, string BaseHash = "")
{
    public const int PlatformCommon = 0;
    public const int PlatformAndroid = 1;

    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Lv},{Platform},{Name},{Size},{Hash},{(Compress ? "1" : "0")},{BaseHash},");

    /// <summary>Reads a line written by <see cref="ToLine"/>; null when it is not one.</summary>
    public static PatchEntry? Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length < 7) return null;
        if (!int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv)) return null;
        if (!int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var platform)) return null;
        if (!long.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size)) return null;
        return new PatchEntry(lv, platform, f[2], size, f[4], f[5] == "1", f[6]);
    }
}
