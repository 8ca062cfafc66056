using BenchmarkDotNet.Attributes;
using Kelva.ContentKit;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;

namespace Kelva.Benchmarks;

/// <summary>
/// Loading the figure icon atlas of the default content (one 4096-wide picture of every part's icon) from its
/// bundle, as the title's data loading takes it: the bundle opened and the atlas template taken out of it.
/// </summary>
[MemoryDiagnoser]
public class IconAtlasBenchmarks
{
    private HeadlessHost host = null!;
    private byte[] bundle = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        bundle = Bundle();
    }

    /// <summary>The default content's icon atlas bundle, with the components its template names registered.</summary>
    internal static byte[] Bundle()
    {
        var sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("run from the repository: no content sources found");
        var bundle = FigureContent.IconAtlasBundle(DefaultPictures.FigureIconAtlas(FigureContent.ReadParts(sources)));
        FigureContent.RegisterComponents();
        return bundle;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int LoadIconAtlas()
    {
        var b = AssetBundle.Open(bundle, "championiconatlas.abd");
        var template = b.LoadAsset<GameObject>(FigureContent.IconAtlasTemplate) ?? throw new InvalidOperationException("no atlas template");
        var atlas = template.GetComponent<Kelva.Game.Scenes.Common.SpriteAtlasHolder>()!.atlas!;
        var n = atlas.spriteCount;
        b.Unload(true);
        return n;
    }
}
