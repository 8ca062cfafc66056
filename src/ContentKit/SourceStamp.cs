namespace Kelva.ContentKit;

/// <summary>
/// What a set of source files looks like on disk (their full paths, lengths and last-write times), so that work made
/// from them can be reused until one changes without reading them again: the build asks once per bundle, for
/// hundreds of bundles.
/// </summary>
public readonly record struct SourceStamp(string Text)
{
    public static SourceStamp Of(IEnumerable<string> paths) => new(string.Join("|", paths.Select(p =>
    {
        var f = new FileInfo(p);
        return f.Exists ? $"{f.FullName}:{f.Length}:{f.LastWriteTimeUtc.Ticks}" : $"{f.FullName}:none";
    })));
}
