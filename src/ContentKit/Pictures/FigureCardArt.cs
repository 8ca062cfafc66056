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

    /// <summary>A part's pictures as textures, in the sizes they are encoded at.</summary>
    public sealed record PartTextures(Texture2D HeadB, Texture2D HeadF, Texture2D BodyB, Texture2D BodyM, Texture2D BodyF, Texture2D LandB, Texture2D? LandF);

    /// <summary>The art of one part, straight from its encoded pictures; <paramref name="layers"/> leaves some out.</summary>
    public static Texture2D Compose(FigureContent.PartPngs pictures, PartLook look, Layers layers = Layers.All)
    {
        var c = new PictureCanvas(Width, Height);
        var textures = new PartTextures(Decode(pictures.HeadB), Decode(pictures.HeadF), Decode(pictures.BodyB), Decode(pictures.BodyM),
            Decode(pictures.BodyF), Decode(pictures.LandB), pictures.LandF is null ? null : Decode(pictures.LandF));
        ComposeInto(c, textures, look, layers);
        return c.ToTexture($"FigureCard{look.Id:000}_Art");
    }

    /// <summary>Composes the art over a clear canvas of the art's size, from pictures already decoded; a PNG of a
    /// texture decodes to that texture, so this is the same art as from the encoded pictures.</summary>
    public static void ComposeInto(PictureCanvas c, PartTextures t, PartLook look, Layers layers = Layers.All)
    {
        if (c.Width != Width || c.Height != Height) throw new ArgumentException($"the art is {Width}x{Height}", nameof(c));
        var headX = GridLeft + look.HeadX - GridCentre;
        var headY = GridTop + look.HeadY - GridCentre;
        void Land(Texture2D? tex)
        {
            if ((layers & Layers.Land) == 0 || tex is null) return;
            c.DrawScaled(tex, 0, 0, Width / (float)tex.width);
        }
        void Body(Texture2D tex) { if ((layers & Layers.Body) != 0) Part(c, tex, GridLeft, GridTop); }
        void Head(Texture2D tex) { if ((layers & Layers.Head) != 0) Part(c, tex, headX, headY); }

        // the figure image's drawing order
        Land(t.LandB);
        Body(t.BodyB);
        Head(t.HeadB);
        Body(t.BodyM);
        Head(t.HeadF);
        Body(t.BodyF);
        Land(t.LandF);
    }

    /// <summary>A head or body layer: its texture stretched over the whole part grid, whatever its pixel size.</summary>
    private static void Part(PictureCanvas c, Texture2D tex, float left, float top) =>
        c.DrawScaled(tex, left, top, UIKelvaGraphImage.TEX_W / tex.width);

    private static Texture2D Decode(byte[] png) =>
        ImageCodec.Decode(png) ?? throw new InvalidDataException("a part picture of the figure content is not a readable PNG");
}
