using Kelva.Engine;
using Kelva.Game.DevTools.QRTest;
using Kelva.Game.Figures;

namespace Kelva.ContentKit;

/// <summary>
/// The QR test scene's picture, a package file under "Resources/DevTools/": a light 640 x 480 picture, a soft
/// gradient, with the test record's symbol off-centre, enciphered with the pair the game is built with.
/// </summary>
public static class SampleQRSceneContent
{
    public const int Width = 640, Height = 480;
    public const int CodeX = 320, CodeY = 150;

    public static string PackagePath => Kelva.Engine.Resources.Folder + SampleQRBuilder.TestPicture + ".png";

    public static IReadOnlyDictionary<string, byte[]> PackageFiles()
    {
        using var scope = FigureContent.WorldScope();
        return new Dictionary<string, byte[]> { [PackagePath] = ImageCodec.EncodeToPNG(Picture(QRCodeSettings.Build)) };
    }

    /// <summary>The picture with the test symbol enciphered with <paramref name="pair"/>.</summary>
    public static Texture2D Picture(QRCodeSettings pair)
    {
        var tex = new Texture2D(Width, Height);
        var px = tex.GetPixels32();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var t = (float)(x + y) / (Width + Height);
                px[y * Width + x] = new Color32((byte)(250 - 30 * t), (byte)(246 - 20 * t), (byte)(236 - 10 * t), 255);
            }
        tex.SetPixels32(px);
        var content = SampleQR.TestContent(pair.key, pair.iv);
        SampleQRPictures.Blit(tex, QRCodeHelper.Write(content, QRCode.QRCodeSize, QRCode.QRCodeSize), QRCode.QRCodeSize, CodeX, CodeY);
        return tex;
    }
}
