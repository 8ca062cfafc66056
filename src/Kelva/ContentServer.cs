using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Network;

namespace Kelva;

/// <summary>
/// Without --status-url the program plays against its own default content: built into the cache folder when missing
/// or stale, its package part copied beside the program, and served from inside the process on a free loopback port.
/// </summary>
internal sealed class ContentServer : IDisposable
{
    private readonly LoopbackServer server;

    private ContentServer(LoopbackServer server) => this.server = server;

    public string StatusUrl => server.BaseUrl;

    /// <summary>Builds if needed and serves; the status file reports release phase <paramref name="phase"/> (0 to 3).
    /// <paramref name="progress"/> hears how far the check and the build are.</summary>
    public static ContentServer Start(EnginePaths paths, int phase = 1, StartupProgress? progress = null)
    {
        var outDir = Path.Combine(paths.TemporaryCachePath, "content");
        var sources = ContentBuilder.FindSources();
        if (sources is not null)
        {
            progress?.Begin("checking the default content");
            var (r, damage) = ContentBuilder.BuildChecked(outDir, sources,
                progress: progress is null ? null : (done, total) => progress.Step("building the default content", done, total));
            if (damage.Count > 0) Console.Error.WriteLine($"kelva: the built content in {outDir} was damaged ({string.Join("; ", damage.Take(3))}); built it again");
            if (!r.UpToDate) Console.Error.WriteLine($"kelva: built the default content in {outDir} ({r.Written.Count} files written)");
        }
        else if (!File.Exists(Path.Combine(outDir, ContentBuilder.ServerFolder, ContentBuilder.PatchListFile)))
        {
            throw new DirectoryNotFoundException("no content sources found and no built content; run from the repository or give --status-url");
        }
        else if (ContentBuilder.Verify(outDir) is { Count: > 0 } damage)
        {
            throw new IOException($"the built content in {outDir} is damaged ({string.Join("; ", damage.Take(3))}) and there are no sources to build it again; run from the repository or give --status-url");
        }
        CopyPackage(Path.Combine(outDir, ContentBuilder.PackageFolder), paths.StreamingAssetsPath);
        var overrides = new Dictionary<string, byte[]>();
        var s = new LoopbackServer(Path.Combine(outDir, ContentBuilder.ServerFolder), 0, overrides);
        // The port is known only now, so the status file served names this server.
        overrides[ContentBuilder.StatusFile] = ContentBuilder.StatusJson(s.BaseUrl, NetworkSettings.StatusCodeOfPhase(phase));
        return new ContentServer(s);
    }

    /// <summary>Lays the package part beside the program. A copy takes its source's last write time, so that a copy
    /// of the same size and time is known as done without reading either (any write moves the time); the game
    /// checks every packaged file by its digest as it takes it anyway.</summary>
    internal static void CopyPackage(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            var source = new FileInfo(file);
            var copy = new FileInfo(dest);
            if (copy.Exists && copy.Length == source.Length && copy.LastWriteTimeUtc == source.LastWriteTimeUtc) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, overwrite: true);
            File.SetLastWriteTimeUtc(dest, source.LastWriteTimeUtc);
        }
    }

    public void Dispose() => server.Dispose();
}
