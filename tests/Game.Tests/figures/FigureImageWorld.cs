using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.MasterData;

namespace Kelva.Game.Tests.Figures;

/// <summary>
/// A loader world with part bundles made by the content kit from tiny one-colour pictures (each picture's width
/// tells which part and layer it is), a part sheet the test writes, and a figure image on a canvas.
/// </summary>
public sealed class FigureImageWorld : IDisposable
{
    public const string PartsHeader = "id,champion_id,direction,scale,head_x,head_y,body_x,body_y,head_x2,head_y2\n";

    public readonly LoaderWorld W = new();
    public readonly UIKelvaGraphImage Image;

    public FigureImageWorld(float width = 512, float height = 720)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var go = new GameObject("Figure", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(width, height);
        Image = FigureWidgetBuilder.FigureImage((RectTransform)go.transform);
        W.Host.Step();
    }

    /// <summary>The width of the picture of one layer of part <paramref name="id"/>: id x 10 + the layer's number.</summary>
    public static int Mark(int id, int layer) => id * 10 + layer;

    private static byte[] Png(int width) => ImageCodec.EncodeToPNG(new Texture2D(width, 2));

    /// <summary>Puts the head, body and land bundles of the part below the patch folder; without a front land picture when asked.</summary>
    public void PutPart(int id, bool head = true, bool body = true, bool land = true, bool landFront = true)
    {
        var p = Pictures(id, landFront);
        if (head) W.PutPatch(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(p));
        if (body) W.PutPatch(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(p));
        if (land) W.PutPatch(FigureContent.LandBundlePath(id), FigureContent.LandBundle(p));
    }

    /// <summary>The tiny pictures of part <paramref name="id"/>, each as wide as its <see cref="Mark"/>.</summary>
    public static FigureContent.PartPngs Pictures(int id, bool landFront = true) =>
        new(id, Png(Mark(id, 1)), Png(Mark(id, 2)), Png(Mark(id, 3)), Png(Mark(id, 4)), Png(Mark(id, 5)), Png(Mark(id, 6)), landFront ? Png(Mark(id, 7)) : null);

    public static void Parts(string rows)
    {
        foreach (var db in EngineObject.FindObjectsOfType<ChampionDB>()) EngineObject.DestroyImmediate(db.gameObject);
        Sets.Make<ChampionDB>(("ChampionDB-Parts", PartsHeader + rows));
    }

    /// <summary>Width of the layer's texture, 0 for none; -1 when its object is off.</summary>
    public static int Shown(RawImage? layer) => layer is null || !layer.gameObject.activeSelf ? -1 : layer.texture?.width ?? 0;

    public void Dispose() => W.Dispose();
}
