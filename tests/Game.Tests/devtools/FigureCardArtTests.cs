using Kelva.ContentKit;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Tests.Figures;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The card art lies under the graph viewer's composed image: the same part's figure image, loaded unmixed
/// from the part's real bundles and captured headless at the land's size, shows the same picture.</summary>
public sealed class FigureCardArtTests : IDisposable
{
    private readonly FigureImageWorld f = new(FigureCardArt.Width, FigureCardArt.Height);
    private readonly string sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content sources");

    public void Dispose() => f.Dispose();

    /// <summary>The smallest box of pixels at least half opaque: (left, top, right, bottom), y down.</summary>
    private static (int, int, int, int) OpaqueBox(Texture2D t)
    {
        int l = int.MaxValue, top = int.MaxValue, r = -1, b = -1;
        for (var y = 0; y < t.height; y++)
            for (var x = 0; x < t.width; x++)
            {
                if (t.GetPixel32(x, y).a < 128) continue;
                var down = t.height - 1 - y;
                (l, r, top, b) = (Math.Min(l, x), Math.Max(r, x), Math.Min(top, down), Math.Max(b, down));
            }
        return (l, top, r, b);
    }

    private static double MeanDifference(Texture2D a, Texture2D b)
    {
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++) if (i % 4 != 3) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return sum / (a.Pixels.Length * 0.75);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)] // faces direction 2: an unmixed figure is never mirrored
    [InlineData(4)] // has a second head anchor, which only a head on another part's body takes
    public void The_art_agrees_with_the_figure_image_of_the_unmixed_part(int id)
    {
        var look = FigureContent.ReadParts(sources).Single(p => p.Id == id);
        var row = File.ReadAllLines(Path.Combine(sources, "masterdata", "ChampionDB-Parts.csv")).Skip(1).Single(l => l.Split(',')[1] == id.ToString());
        FigureImageWorld.Parts(row + "\n");
        var pictures = FigureContent.Draw(look);
        f.W.PutPatch(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(pictures));
        f.W.PutPatch(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(pictures));
        f.W.PutPatch(FigureContent.LandBundlePath(id), FigureContent.LandBundle(pictures));
        bool? loaded = null;
        Assert.True(f.Image.Load(id, id, id, ok => loaded = ok));
        f.W.Pump(() => loaded is not null);
        Assert.True(loaded);
        f.W.Host.Step();

        var art = FigureCardArt.Compose(pictures, look);
        var shown = Capture.CanvasSubtree(f.Image.rectTransform, FigureCardArt.Width, FigureCardArt.Height);
        Assert.Equal((FigureCardArt.Width, FigureCardArt.Height), (art.width, art.height));
        var difference = MeanDifference(art, shown);
        Assert.True(difference < 1, $"mean colour difference {difference:0.00} of 255");

        f.Image.displayBody = false;
        f.Image.displayLand = false;
        var (al, at, ar, ab) = OpaqueBox(FigureCardArt.Compose(pictures, look, FigureCardArt.Layers.Head));
        var (sl, st, sr, sb) = OpaqueBox(Capture.CanvasSubtree(f.Image.rectTransform, FigureCardArt.Width, FigureCardArt.Height));
        Assert.True(Math.Abs(al - sl) <= 2 && Math.Abs(at - st) <= 2 && Math.Abs(ar - sr) <= 2 && Math.Abs(ab - sb) <= 2,
            $"head box of the art ({al}, {at})-({ar}, {ab}), of the figure image ({sl}, {st})-({sr}, {sb})");
    }
}
