using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// A part's card art: its unmixed figure (head, body and land of the one part) composed from the part's own
/// pictures exactly as the figure image lays them out at the land's size, so that the graph viewer's blueprint
/// lies over its composed image. The 1024-unit part grid spans twice the land's width and is centred on it; the
/// head's centre texel sits on the body's head anchor; an unmixed figure is never mirrored nor rescaled and keeps
/// to the first head anchor.
/// </summary>
public static class FigureCardArt
{
    public const int Width = (int)UIKelvaGraphImage.LAND_W;
    public const int Height = (int)UIKelvaGraphImage.LAND_H;

    [Flags]
    public enum Layers { Land = 1, Body = 2, Head = 4, All = Land | Body | Head }

    // The part grid's top-left corner on the art (y down): the grid is centred on the land.
    private const float GridLeft = (Width - UIKelvaGraphImage.TEX_W) / 2;
    private const float GridTop = (Height - UIKelvaGraphImage.TEX_H) / 2;
    private const float GridCentre = UIKelvaGraphImage.TEX_W / 2;

    /// <summary>The art of one part, straight from its encoded pictures; <paramref name="layers"/> leaves some out.</summary>
    public static Texture2D Compose(FigureContent.PartPngs pictures, PartLook look, Layers layers = Layers.All)
    {
        var c = new PictureCanvas(Width, Height);
        var headX = GridLeft + look.HeadX - GridCentre;
        var headY = GridTop + look.HeadY - GridCentre;
        void Land(byte[]? png)
        {
            if ((layers & Layers.Land) == 0 || png is null) return;
            var tex = Decode(png);
            c.DrawScaled(tex, 0, 0, Width / (float)tex.width);
        }
        void Body(byte[] png) { if ((layers & Layers.Body) != 0) Part(c, Decode(png), GridLeft, GridTop); }
        void Head(byte[] png) { if ((layers & Layers.Head) != 0) Part(c, Decode(png), headX, headY); }

        // the figure image's drawing order
        Land(pictures.LandB);
        Body(pictures.BodyB);
        Head(pictures.HeadB);
        Body(pictures.BodyM);
        Head(pictures.HeadF);
        Body(pictures.BodyF);
        Land(pictures.LandF);
        return c.ToTexture($"FigureCard{look.Id:000}_Art");
    }

    /// <summary>A head or body layer: its texture stretched over the whole part grid, whatever its pixel size.</summary>
    private static void Part(PictureCanvas c, Texture2D tex, float left, float top) =>
        c.DrawScaled(tex, left, top, UIKelvaGraphImage.TEX_W / tex.width);

    private static Texture2D Decode(byte[] png) =>
        ImageCodec.Decode(png) ?? throw new InvalidDataException("a part picture of the figure content is not a readable PNG");
}
