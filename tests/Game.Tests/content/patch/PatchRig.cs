using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Tests.Scenes;

namespace Kelva.Game.Tests.Content.Patch;

/// <summary>The sample content built once for every test of its collection: the patch server's tree and the package
/// part.</summary>
public sealed class BuiltContent : IDisposable
{
    public const string Collection = "Sample content";

    public BuiltContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kelva-patch-" + Guid.NewGuid().ToString("N"));
        string sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content sources");
        ContentBuilder.Build(Path.Combine(Dir, "v1"), sources, samplesOnly: true);
    }

    public string Dir { get; }
    public string Server => Path.Combine(Dir, "v1", ContentBuilder.ServerFolder);
    public string Package => Path.Combine(Dir, "v1", ContentBuilder.PackageFolder);

    public IReadOnlyList<PatchEntry> Entries(string server) =>
        File.ReadAllLines(Path.Combine(server, ContentBuilder.PatchListFile)).Select(l => PatchEntry.Parse(l)!).ToList();

    /// <summary>A copy of the server tree in which <paramref name="change"/> may rewrite entries and their files
    /// (by name, returning the entry to list and the file's bytes); the list and the version follow.</summary>
    public string Variant(string label, Func<PatchEntry, byte[], (PatchEntry entry, byte[] bytes)?> change)
    {
        string dir = Path.Combine(Dir, label);
        foreach (var file in Directory.GetFiles(Server, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(Server, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
        var lines = new StringBuilder();
        foreach (var entry in Entries(Server))
        {
            string path = Path.Combine(dir, entry.Name);
            var result = change(entry, File.ReadAllBytes(path));
            if (result is null)
            {
                File.Delete(path);
                continue;
            }
            File.WriteAllBytes(path, result.Value.bytes);
            lines.Append(result.Value.entry.ToLine()).Append('\n');
        }
        byte[] list = Encoding.UTF8.GetBytes(lines.ToString());
        File.WriteAllBytes(Path.Combine(dir, ContentBuilder.PatchListFile), list);
        File.WriteAllText(Path.Combine(dir, ContentBuilder.VersionFile), ContentBuilder.Md5(list) + "\n");
        return dir;
    }

    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
}

/// <summary>One device: its data folder survives restarts of the game, each a new headless host with the save
/// store and the patcher on a root object.</summary>
public sealed class Device : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kelva-device-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; private set; } = null!;

    public PatchManager Patcher => PatchManager.Instance!;

    public HeadlessHost Start(string package, string baseUrl, FileSystem? fs = null)
    {
        Host?.Dispose();
        Host = new HeadlessHost(new HostOptions
        {
            Paths = new EnginePaths(Path.Combine(dataDir, "data"), Path.Combine(dataDir, "cache"), package),
            FileSystem = fs,
        });
        var root = new GameObject("SystemRoot");
        root.AddComponent<NetworkManager>().patchURL = baseUrl;
        root.AddComponent<SaveData>();
        root.AddComponent<PatchManager>();
        return Host;
    }

    /// <summary>Steps frames until the condition holds. HTTP answers arrive on other threads while frames step as
    /// fast as they can, so the bound is on the wall clock.</summary>
    public void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") =>
        Assert.True(Host.RunUntil(done, SceneRig.WallLimit), what + ": not reached within the wall-clock bound");


    public bool LoginPatch()
    {
        bool? result = null;
        PatchManager.StartLoginPatch(ok => result = ok);
        Run(() => result is not null);
        return result!.Value;
    }

    public (int download, int copy) Size(PatchManager.PatchLevel level)
    {
        (int, int)? result = null;
        PatchManager.GetPatchSize(level, (d, c) => result = (checked((int)d), checked((int)c))); // the sample content is small
        Run(() => result is not null);
        return result!.Value;
    }

    /// <summary>The files fetched from the server since the start, in order.</summary>
    public List<string> Fetched() => Host.LogLines(LogLevel.Info)
        .Select(l => Regex.Match(l, @"^patch download success\. File\[(.*)\] Size\[")).Where(m => m.Success)
        .Select(m => m.Groups[1].Value).ToList();

    /// <summary>The files copied out of the package since the start (the list included).</summary>
    public List<string> Copied() => Host.LogLines(LogLevel.Warning)
        .Select(l => Regex.Match(l, @"^CopyStreamingFile\[(.*)\]$")).Where(m => m.Success)
        .Select(m => m.Groups[1].Value).ToList();

    public string PatchPath(string key) => Path.Combine(dataDir, "data", "Patch", key);

    public byte[]? CacheList() => File.Exists(PatchPath(".cache.dat")) ? File.ReadAllBytes(PatchPath(".cache.dat")) : null;

    public void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
