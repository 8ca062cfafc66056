using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.Tests.Figures;

/// <summary>
/// The composed figure as the software rasteriser draws it over a dark backdrop: a 100 x 140 widget in the middle
/// of the screen, whose part layers are twice as wide (200 x 199) as the widget.
/// </summary>
public sealed class FigureImagePixelTests : IDisposable
{
    private static readonly Color32 Backdrop = new(10, 20, 60, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255), Yellow = new(255, 255, 0, 255);

    private readonly FigureImageWorld f = new(100, 140);
    private UIKelvaGraphImage Image => f.Image;

    public FigureImagePixelTests()
    {
        var canvas = Image.transform.parent!;
        var back = new GameObject("Backdrop", typeof(RectTransform));
        back.transform.SetParent(canvas, false);
        back.transform.SetAsFirstSibling();
        ((RectTransform)back.transform).sizeDelta = new Vector2(4000, 4000);
        back.AddComponent<Image>().color = Backdrop;
    }

    public void Dispose() => f.Dispose();

    private static Texture2D Paint(int w, int h, Func<int, int, Color32> colour)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, colour(x, y));
        t.Apply();
        return t;
    }

    private static byte[] Png(Texture2D t) => ImageCodec.EncodeToPNG(t);

    private static byte[] Clear() => Png(Paint(4, 4, (_, _) => new Color32(0, 0, 0, 0)));

    /// <summary>A part whose front head layer is red on its left half and blue on its right, whose middle body layer
    /// is green in a band across the middle of the texture, and whose land is yellow.</summary>
    private void PutPaintedPart(int id)
    {
        var head = Png(Paint(64, 64, (x, _) => x < 32 ? Red : Blue));
        var body = Png(Paint(64, 64, (_, y) => y is >= 24 and < 40 ? Green : new Color32(0, 0, 0, 0)));
        var land = Png(Paint(8, 8, (_, _) => Yellow));
        var p = new FigureContent.PartPngs(id, Clear(), head, Clear(), body, Clear(), land, null);
        f.W.PutPatch(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(p));
        f.W.PutPatch(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(p));
        f.W.PutPatch(FigureContent.LandBundlePath(id), FigureContent.LandBundle(p));
    }

    private Texture2D Draw(int head, int body, int land)
    {
        bool? answer = null;
        Image.Load(head, body, land, ok => answer = ok);
        f.W.Pump(() => answer is not null);
        f.W.Host.Step();
        return f.W.Host.Rasterizer.Screen!;
    }

    /// <summary>The pixel at an offset from the widget's centre (x to the right, y up).</summary>
    private static Color32 At(Texture2D screen, int dx, int dy) => screen.GetPixel32(screen.width / 2 + dx, screen.height / 2 + dy);

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_head_facing_the_other_way_is_drawn_mirrored(int headFacing, bool mirrored)
    {
        FigureImageWorld.Parts($"5,5,{headFacing},1,512,512,0,0,0,0\n6,6,0,1,512,512,0,0,0,0\n");
        PutPaintedPart(5);
        PutPaintedPart(6);

        var screen = Draw(5, 6, 6);

        Assert.Equal(mirrored ? Blue : Red, At(screen, -25, 0));
        Assert.Equal(mirrored ? Red : Blue, At(screen, 25, 0));
    }

    [Fact]
    public void With_its_land_the_figure_is_clipped_to_its_rectangle()
    {
        FigureImageWorld.Parts("");
        PutPaintedPart(7);
        Image.displayHead = false;

        var screen = Draw(7, 7, 7);
        // the body band is 200 wide; inside the widget it covers the land, outside it is cut away
        Assert.Equal(Green, At(screen, 40, 0));
        Assert.Equal(Backdrop, At(screen, 80, 0));
        Assert.Equal(Yellow, At(screen, 0, 60));
        Assert.Equal(Backdrop, At(screen, 0, 80));

        Image.displayLand = false;
        f.W.Host.Step();
        screen = f.W.Host.Rasterizer.Screen!;
        Assert.Equal(Green, At(screen, 80, 0));
        Assert.Equal(Backdrop, At(screen, 0, 60));
    }

    [Fact]
    public void Layers_whose_parts_failed_draw_nothing()
    {
        FigureImageWorld.Parts("");
        f.W.Host.Step();
        Assert.Equal(Backdrop, At(f.W.Host.Rasterizer.Screen!, 0, 0)); // nothing loaded yet

        var screen = Draw(9, 9, 9);

        Assert.True(Image.loadError);
        Assert.True(Image.imageLandB!.gameObject.activeSelf);
        foreach (var (dx, dy) in new[] { (0, 0), (-45, 65), (45, -65), (20, 30) })
            Assert.Equal(Backdrop, At(screen, dx, dy));
    }
}
