using BenchmarkDotNet.Attributes;
using Kelva.ContentKit;
using Kelva.Engine;

namespace Kelva.Benchmarks;

/// <summary>
/// What the frame itself pays for the figure icon atlas when the title's data loading takes it as the game does:
/// the bundle is opened and the atlas picture decoded on the thread pool beforehand (not timed), and the frame
/// makes the template and its atlas from the decoded picture.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class IconAtlasFrameBenchmarks
{
    private HeadlessHost host = null!;
    private byte[] bundle = [];
    private AssetBundle? opened;
    private AssetBundleRequest? request;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        bundle = IconAtlasBenchmarks.Bundle();
    }

    [IterationSetup]
    public void Decode()
    {
        opened = AssetBundle.Open(bundle, "championiconatlas.abd");
        request = opened.LoadAssetAsync<GameObject>(FigureContent.IconAtlasTemplate);
        while (request.KeepWaiting) Thread.Sleep(1);
    }

    [IterationCleanup]
    public void Unload() => opened?.Unload(true);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int TakeDecodedIconAtlas()
    {
        var template = request!.asset as GameObject ?? throw new InvalidOperationException("no atlas template");
        return template.GetComponent<Kelva.Game.Scenes.Common.SpriteAtlasHolder>()!.atlas!.spriteCount;
    }
}
