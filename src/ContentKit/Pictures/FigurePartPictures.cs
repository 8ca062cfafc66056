using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// One part's row as the pictures need it: class and rarity choose colours and ornament; the head anchor
/// (where the head's centre sits on the body) and the body anchor (the chest ornament) are texels of the
/// 1024 x 1024 part textures, x to the right and y down from the top edge, as the part sheet gives them.
/// </summary>
public readonly record struct PartLook(int Id, int ClassType, int Rarity, int HeadX = 512, int HeadY = 350, int BodyX = 512, int BodyY = 610);

public sealed record HeadPictures(Texture2D HeadB, Texture2D HeadF);

public sealed record BodyPictures(Texture2D BodyB, Texture2D BodyM, Texture2D BodyF);

/// <summary>The land's back picture and, for lands that have one, its front layer of props.</summary>
public sealed record LandPictures(Texture2D Back, Texture2D? Front);

/// <summary>
/// Part textures. Heads and bodies are 1024 x 1024 with a transparent field; the head is centred on texel
/// (512, 512) so that the figure image can put that texel on the body's head anchor. Bodies stand on the
/// visible land area (texels 256..768 across, 152..872 down) and end at its bottom edge. Lands are 512 x 720
/// and opaque; their front layer is transparent except for the props.
/// </summary>
public static class FigurePartPictures
{
    public const int TextureSize = 1024;
    public const int LandWidth = 512;
    public const int LandHeight = 720;

    /// <summary>Bottom edge of the land area inside a part texture (texels from the top).</summary>
    public const int BodyBottom = (TextureSize + LandHeight) / 2;

    public const int IconSize = 128;

    public static HeadPictures Head(PartLook part)
    {
        var style = HeadStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var centre = new PictureTransform(1, new Vector2(TextureSize / 2f, TextureSize / 2f));
        var back = new PictureCanvas(TextureSize, TextureSize) { Transform = centre };
        FigureDrawing.HeadBack(back, style);
        var front = new PictureCanvas(TextureSize, TextureSize) { Transform = centre };
        FigureDrawing.HeadFront(front, style);
        return new HeadPictures(back.ToTexture($"Svh{part.Id:000}_HeadB"), front.ToTexture($"Svh{part.Id:000}_HeadF"));
    }

    public static BodyPictures Body(PartLook part)
    {
        var style = FigureDrawing.BodyStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var b = new PictureCanvas(TextureSize, TextureSize);
        FigureDrawing.BodyBack(b, style, part.HeadX, part.HeadY, BodyBottom);
        var m = new PictureCanvas(TextureSize, TextureSize);
        FigureDrawing.BodyMiddle(m, style, part.HeadX, part.HeadY, BodyBottom);
        var f = new PictureCanvas(TextureSize, TextureSize);
        FigureDrawing.BodyFront(f, style, part.HeadX, part.HeadY, part.BodyX, part.BodyY);
        return new BodyPictures(b.ToTexture($"Svb{part.Id:000}_BodyB"), m.ToTexture($"Svb{part.Id:000}_BodyM"), f.ToTexture($"Svb{part.Id:000}_BodyF"));
    }

    /// <summary>The id of the event boss, whose land is the eclipse and whose front layer is the eclipse lantern.</summary>
    public const int EclipseLand = 408;

    /// <summary>The scenery a part's land pictures are drawn from.</summary>
    internal static LandScenery LandSceneOf(PartLook part) => LandScenery.ForPart(part.Id, part.ClassType, new PictureRandom(part.Id, "land"));

    public static LandPictures Land(PartLook part)
    {
        var back = new PictureCanvas(LandWidth, LandHeight);
        var scene = LandSceneOf(part);
        scene.DrawBack(back);
        Texture2D? frontTexture = null;
        if (scene.HasFront)
        {
            var front = new PictureCanvas(LandWidth, LandHeight);
            scene.DrawFront(front);
            frontTexture = front.ToTexture($"Svl{part.Id:000}_F");
        }
        return new LandPictures(back.ToTexture($"Svl{part.Id:000}_B"), frontTexture);
    }

    /// <summary>The part's icon for the figure icon atlas: its head over its shoulders on a class-coloured plate.</summary>
    public static Texture2D Icon(PartLook part)
    {
        var tones = ClassTones(part.ClassType);
        using var lease = PictureCanvas.Rent(IconSize, IconSize);
        var c = lease.Canvas;
        c.Fill(PicturePath.RoundedRect(2, 2, IconSize - 4, IconSize - 4, 18),
            Paint.Linear(new(0, 0), tones.Light, new(0, IconSize), tones.Base));
        var head = HeadStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var body = FigureDrawing.BodyStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var k = 40f / head.Radius;
        c.Transform = new PictureTransform(k, new Vector2(IconSize / 2f, IconSize * 0.5f));
        FigureDrawing.HeadBack(c, head);
        c.Transform = new PictureTransform(k * 0.75f, new Vector2(IconSize / 2f - 512 * k * 0.75f, IconSize * 0.5f - 350 * k * 0.75f));
        FigureDrawing.BodyMiddle(c, body, 512, 350, 350 + 420);
        c.Transform = new PictureTransform(k, new Vector2(IconSize / 2f, IconSize * 0.5f));
        FigureDrawing.HeadFront(c, head);
        c.Transform = PictureTransform.Identity;
        c.Stroke(PicturePath.RoundedRect(2, 2, IconSize - 4, IconSize - 4, 18), 3, tones.Outline);
        return c.ToTexture($"icon_champion_{part.Id:D3}");
    }
}
