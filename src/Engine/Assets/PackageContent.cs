namespace Kelva.Engine;

/// <summary>
/// The read-only content shipped beside the program (the streaming-assets folder). Paths are relative to it and may
/// never leave it; a file:// URL naming a file inside it reads the same file.
/// </summary>
public static class PackageContent
{
    public static string Root => Application.streamingAssetsPath;

    /// <summary>The full path of a file of the package, or null when the path is unsafe (absolute, "..", backslashes).</summary>
    public static string? FullPath(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || relativePath.IndexOfAny(['\\', '\0']) >= 0 || Path.IsPathRooted(relativePath)) return null;
        var parts = relativePath.Split('/');
        if (parts.Any(p => p is ".." or ".")) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts.Where(p => p.Length > 0).ToArray())));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public static bool Exists(string relativePath) => FullPath(relativePath) is { } p && FileSystem.Current.Exists(p);

    /// <summary>The bytes of a package file; null with a logged reason when it is missing, unsafe or unreadable.</summary>
    public static byte[]? ReadBytes(string relativePath)
    {
        var full = FullPath(relativePath);
        if (full is null) { Log.Warning($"PackageContent.ReadBytes({relativePath}) : not a path inside the package"); return null; }
        return ReadFile(full, relativePath);
    }

    /// <summary>Reads a "file://" URL or an absolute path, as long as it lies inside the package folder.</summary>
    public static byte[]? ReadUrl(string url)
    {
        string path;
        try { path = url.StartsWith("file://", StringComparison.Ordinal) ? new Uri(url).LocalPath : url; }
        catch (UriFormatException) { Log.Warning($"PackageContent.ReadUrl({url}) : not a file URL"); return null; }
        var root = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(root, StringComparison.Ordinal)) { Log.Warning($"PackageContent.ReadUrl({url}) : outside the package"); return null; }
        return ReadFile(full, url);
    }

    /// <summary>The file:// URL of a package file.</summary>
    public static string? Url(string relativePath) => FullPath(relativePath) is { } p ? new Uri(p).AbsoluteUri : null;

    private static byte[]? ReadFile(string full, string label)
    {
        var fs = FileSystem.Current;
        if (!fs.Exists(full)) return null;
        try { return fs.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PackageContent.ReadBytes({label}) : {e.Message}");
            return null;
        }
    }
}
