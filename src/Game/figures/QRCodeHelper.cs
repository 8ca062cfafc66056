using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>
/// Writing and reading figure QR symbols. Photos seldom show a code on their own, so a picture is searched with a
/// run of crops, each tried at half size first (cheapest), then as it is, then upside down. Its log lines bypass
/// the game's log gate so that a failed reading can be diagnosed from a release build's device log.
/// </summary>
public static class QRCodeHelper
{
    /// <summary>The fixed square a 1280 x 720 screenshot of the game's share card puts the code in.</summary>
    private const int ShotWidth = 1280, ShotHeight = 720;
    private const int ShotX = 1000, ShotY = 40, ShotSize = 240;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The symbol text found in <paramref name="picture"/>, trying the whole picture, then
    /// <paramref name="retryCount"/> random crops of its lower right, then the screenshot square; null when none.</summary>
    public static string? Read(Texture2D? picture, int retryCount)
    {
        if (picture is null) return null;
        var pixels = picture.Pixels;
        int w = picture.width, h = picture.height;

        Log.Info("Read Original:");
        var result = TryCrop(pixels, w, 0, 0, w, h);
        if (result is not null) return result;

        for (var i = 1; i <= retryCount; i++)
        {
            var a = EngineRandom.Range(1f, 3f);
            var b = EngineRandom.Range(1f, 2.5f);
            var cw = (int)(w / a);
            var ch = (int)(h / b);
            var x = w - cw;
            Log.Info("Retry " + N(i) + " : (" + N(x) + ", 0, " + N(cw) + ", " + N(ch) + ", " + N(a) + ", " + N(b) + ")");
            result = TryCrop(pixels, w, x, 0, cw, ch);
            if (result is not null) return result;
        }

        if (w == ShotWidth && h == ShotHeight)
        {
            Log.Info("Retry QR Only : (" + N(ShotX) + ", " + N(ShotY) + ", " + N(ShotSize) + ", " + N(ShotSize) + ")");
            result = TryCrop(pixels, w, ShotX, ShotY, ShotSize, ShotSize);
        }
        return result;
    }

    /// <summary>The symbol text of the camera's current frame in one plain attempt; null when none.</summary>
    public static string? Read(CameraFeed? camera)
    {
        if (camera is null) return null;
        return Decode(camera.texture.Pixels, camera.width, camera.height);
    }

    /// <summary>A point-filtered texture of the symbol of <paramref name="text"/> at error correction level Q.</summary>
    public static Texture2D CreateQRCode(string text, int width, int height)
    {
        var pixels = Write(text, width, height);
        var texture = new Texture2D(width, height) { filterMode = FilterMode.Point, name = "QRCode" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The symbol's pixels, rows bottom-up, with the writer's default quiet zone.</summary>
    public static Color32[] Write(string text, int width, int height)
    {
        Log.Info(text + " / " + N(width) + " / " + N(height));
        return QrCodec.Write(text, width, height, QrErrorLevel.Q);
    }

    /// <summary>One crop in its three variants; the first that decodes wins.</summary>
    private static string? TryCrop(byte[] pixels, int stride, int x, int y, int cw, int ch)
    {
        var crop = " : (" + N(x) + ", " + N(y) + ", " + N(cw) + ", " + N(ch) + ")";

        Log.Info("Read Half" + crop);
        var half = HalfCrop(pixels, stride, x, y, cw, ch, out var hw, out var hh);
        var result = Decode(half, hw, hh);
        if (result is not null) return result;

        Log.Info("Read" + crop);
        result = Decode(PlainCrop(pixels, stride, x, y, cw, ch), cw, ch);
        if (result is not null) return result;

        Log.Info("Read Reverse" + crop);
        return Decode(ReversedCrop(pixels, stride, x, y, cw, ch), cw, ch);
    }

    /// <summary>Every second pixel of every second row of the crop, starting at its corner (x, y); the size is
    /// rounded up, so a 5 x 3 crop gives 3 x 2.</summary>
    public static byte[] HalfCrop(byte[] pixels, int stride, int x, int y, int cw, int ch, out int width, out int height)
    {
        width = (cw + 1) / 2;
        height = (ch + 1) / 2;
        var buffer = new byte[width * height * 4];
        for (var j = 0; j < height; j++)
        {
            var row = (y + 2 * j) * stride;
            for (var i = 0; i < width; i++)
                Buffer.BlockCopy(pixels, (row + x + 2 * i) * 4, buffer, (j * width + i) * 4, 4);
        }
        return buffer;
    }

    /// <summary>The crop's rows in buffer order (bottom row first).</summary>
    public static byte[] PlainCrop(byte[] pixels, int stride, int x, int y, int cw, int ch)
    {
        var buffer = new byte[cw * ch * 4];
        for (var j = 0; j < ch; j++)
            Buffer.BlockCopy(pixels, ((y + j) * stride + x) * 4, buffer, j * cw * 4, cw * 4);
        return buffer;
    }

    /// <summary>The crop's rows top row first; pixels within a row keep their order.</summary>
    public static byte[] ReversedCrop(byte[] pixels, int stride, int x, int y, int cw, int ch)
    {
        var buffer = new byte[cw * ch * 4];
        for (var j = 0; j < ch; j++)
            Buffer.BlockCopy(pixels, ((y + ch - 1 - j) * stride + x) * 4, buffer, j * cw * 4, cw * 4);
        return buffer;
    }

    private static string? Decode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        try
        {
            return QrCodec.Read(rgba, width, height);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            // the decoder trips over some degenerate pictures; for the reader that is simply no code
            Log.Warning("QR decode failed on " + N(width) + "x" + N(height) + ": " + e.GetType().Name);
            return null;
        }
    }
}
