using System.Diagnostics;
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Tests.Content.Assets;

/// <summary>A loader whose patch folder and on-demand fetch are the test's: fetches answer at once unless held.</summary>
public class TestLoader : AssetLoader
{
    public string folder = "";
    public readonly List<string> fetches = new();
    public bool holdFetches;
    public readonly List<(string name, Action<bool> done)> held = new();

    protected override string PatchFolder => folder;

    protected override void FetchOnDemand(string patchName, Action<bool> done)
    {
        fetches.Add(patchName);
        if (holdFetches) held.Add((patchName, done));
        else done(true);
    }
}

/// <summary>A headless world with a loader, a patch folder and a package folder on disk (paths with a space, so
/// that file URLs and file paths differ).</summary>
public sealed class LoaderWorld : IDisposable
{
    public LoaderWorld(double frameSeconds = 1.0 / 60.0)
    {
        Root = Path.Combine(Path.GetTempPath(), "kelva assets " + Guid.NewGuid().ToString("N"));
        var paths = new EnginePaths(Path.Combine(Root, "data"), Path.Combine(Root, "cache"), Path.Combine(Root, "package"));
        Host = new HeadlessHost(new HostOptions { Paths = paths }, frameSeconds);
        World.Current.Time.maximumDeltaTime = 1f;
        Directory.CreateDirectory(paths.PersistentDataPath);
        Directory.CreateDirectory(paths.StreamingAssetsPath);
        PatchFolder = paths.PersistentDataPath + "/Patch/";
        Loader = new GameObject("AssetLoader", typeof(TestLoader)).GetComponent<TestLoader>()!;
        Loader.folder = PatchFolder;
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public TestLoader Loader { get; }
    public string PatchFolder { get; }
    public string PackageBundles => Application.streamingAssetsPath + "/AssetBundles/Android/";

    /// <summary>Writes a bundle file below the patch folder's "AssetBundles/".</summary>
    public string PutPatch(string relative, byte[] data) => Put(PatchFolder + "AssetBundles/" + relative, data);

    public string PutPackage(string relative, byte[] data) => Put(Application.streamingAssetsPath + "/" + relative, data);

    private static string Put(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>Steps frames until the condition holds; file reads finish off the frame, so this waits on the wall clock.</summary>
    public void Pump(Func<bool> done, double wallSeconds = 180)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < wallSeconds, "timed out waiting");
            Host.Step();
        }
    }

    /// <summary>Queues a load and waits for its answer.</summary>
    public EngineObject? LoadNow(string path, Type? type = null, AssetLoader.Target target = AssetLoader.Target.Auto)
    {
        var answered = false;
        EngineObject? result = null;
        AssetLoader.Load(path, o => { answered = true; result = o; }, type, target);
        Pump(() => answered);
        return result;
    }

    /// <summary>Runs frames until the game clock reaches <paramref name="time"/> (the frame at that time has not run yet).</summary>
    public void StepTo(double time)
    {
        while (Time.timeAsDouble < time - 1e-9) Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
