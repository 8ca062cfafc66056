namespace Kelva.ContentKit;

/// <summary>
/// Writes a built tree file by file, as each file's bytes are known, so that most of the writing is done while the
/// build still makes other files. A file whose bytes are already on disk is left alone; one that replaces another
/// goes to a temporary name first, so a crash never leaves half of it where a whole file stood. <see cref="Finish"/>
/// removes every file of the tree's folders that was not handed over. Safe to use from several threads at once.
/// </summary>
internal sealed class TreeWriter(string outDir, IReadOnlyList<string> folders)
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> files = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> madeFolders = new(StringComparer.Ordinal);
    private List<string>[]? surveyed;

    /// <summary>Notes the files the tree's folders hold now, so that <see cref="Finish"/> need not list them again
    /// at the end of the build; call it before the first <see cref="Write"/>. Every file not among them is one this
    /// writer put there.</summary>
    public void Survey() => surveyed = folders.Select(Existing).ToArray();

    private List<string> Existing(string folder)
    {
        var root = Path.Combine(outDir, folder);
        return Directory.Exists(root)
            ? Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(path => folder + "/" + Path.GetRelativePath(root, path).Replace('\\', '/')).ToList()
            : [];
    }

    /// <summary>Writes <paramref name="rel"/> below <paramref name="folder"/> (one of the tree's folders) unless it
    /// already holds exactly these bytes.</summary>
    public void Write(string folder, string rel, byte[] data)
    {
        var key = folder + "/" + rel;
        if (!files.TryAdd(key, false)) throw new InvalidOperationException($"{key} is written twice");
        var path = Path.Combine(outDir, folder, rel);
        var dir = Path.GetDirectoryName(path)!;
        madeFolders.GetOrAdd(dir, static d => Directory.CreateDirectory(d) is not null);
        var old = new FileInfo(path);
        if (old.Exists)
        {
            if (old.Length == data.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return;
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, data);
            File.Move(tmp, path, overwrite: true);
        }
        // nothing stood there: a crash in the middle leaves a file the next check finds damaged, never a good one lost
        else File.WriteAllBytes(path, data);
        files[key] = true;
    }

    /// <summary>Removes the files no longer part of the tree; the files written and removed, each folder's in
    /// ordinal order, the folders in the order given.</summary>
    public (List<string> written, List<string> removed) Finish()
    {
        var written = new List<string>();
        var removed = new List<string>();
        for (var f = 0; f < folders.Count; f++)
        {
            var folder = folders[f];
            written.AddRange(files.Where(e => e.Value && e.Key.StartsWith(folder + "/", StringComparison.Ordinal)).Select(e => e.Key).Order(StringComparer.Ordinal));
            foreach (var key in (surveyed?[f] ?? Existing(folder)).Order(StringComparer.Ordinal))
            {
                if (files.ContainsKey(key)) continue;
                File.Delete(Path.Combine(outDir, key));
                removed.Add(key);
            }
        }
        return (written, removed);
    }
}
