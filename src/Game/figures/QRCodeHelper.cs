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

    /// <summary>The longest side a picture is searched at. A phone photo is several times larger, and a search that
    /// finds nothing tries every crop of it within one frame, so larger pictures are first scaled down by a whole
    /// factor (each pixel the mean of a square of them) until no side exceeds this.</summary>
    public const int MaxReadSide = 2048;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The symbol text found in <paramref name="picture"/>, trying the whole picture, then
    /// <paramref name="retryCount"/> random crops of its lower right, then the screenshot square; null when none.</summary>
    public static string? Read(Texture2D? picture, int retryCount)
    {
        if (picture is null) return null;
        return Read(picture.Pixels, picture.width, picture.height, retryCount, _ => Crop());
    }

    /// <summary>
    /// What <see cref="Read(Texture2D?, int)"/> does, on the thread pool: the crops are drawn here first, in the
    /// order the tries take them, and the picture is read as it is now. The tries, their order and the answer are
    /// those of the frame's own read; only the random draws of crops never tried are spent as well.
    /// </summary>
    public static Task<string?> ReadOffFrame(Texture2D? picture, int retryCount)
    {
        if (picture is null) return Task.FromResult<string?>(null);
        var crops = Enumerable.Range(0, Math.Max(0, retryCount)).Select(_ => Crop()).ToArray();
        var pixels = picture.Pixels;
        int w = picture.width, h = picture.height;
        return Task.Run(() => Read(pixels, w, h, retryCount, i => crops[i - 1]));
    }

    /// <summary>The share of the width and of the height a random crop keeps: one over each.</summary>
    private static (float a, float b) Crop() => (EngineRandom.Range(1f, 3f), EngineRandom.Range(1f, 2.5f));

    private static string? Read(byte[] pixels, int w, int h, int retryCount, Func<int, (float a, float b)> crops)
    {
        var factor = ScaleFactor(w, h);
        if (factor > 1)
        {
            pixels = ScaleDown(pixels, w, h, factor, out var sw, out var sh);
            Log.Info("Read Scale Down : (" + N(w) + ", " + N(h) + ") -> (" + N(sw) + ", " + N(sh) + ")");
            w = sw;
            h = sh;
        }

        Log.Info("Read Original:");
        var result = TryCrop(pixels, w, 0, 0, w, h);
        if (result is not null) return result;

        for (var i = 1; i <= retryCount; i++)
        {
            var (a, b) = crops(i);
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

    /// <summary>The smallest whole factor that brings both sides to <see cref="MaxReadSide"/> or below; 1 for a picture
    /// that needs no scaling.</summary>
    public static int ScaleFactor(int w, int h) => Math.Max(1, (Math.Max(w, h) + MaxReadSide - 1) / MaxReadSide);

    /// <summary>The picture made <paramref name="factor"/> times smaller: each pixel is the mean of a factor x factor
    /// square; columns and rows left over at the right and top edges are dropped.</summary>
    public static byte[] ScaleDown(byte[] pixels, int w, int h, int factor, out int width, out int height)
    {
        width = w / factor;
        height = h / factor;
        var result = new byte[width * height * 4];
        var area = factor * factor;
        var sums = new int[width * 4];
        for (var j = 0; j < height; j++)
        {
            Array.Clear(sums);
            for (var dy = 0; dy < factor; dy++)
            {
                var row = (j * factor + dy) * w * 4;
                for (var i = 0; i < width; i++)
                {
                    var src = row + i * factor * 4;
                    for (var dx = 0; dx < factor; dx++, src += 4)
                    {
                        sums[i * 4] += pixels[src];
                        sums[i * 4 + 1] += pixels[src + 1];
                        sums[i * 4 + 2] += pixels[src + 2];
                        sums[i * 4 + 3] += pixels[src + 3];
                    }
                }
            }
            var dst = j * width * 4;
            for (var k = 0; k < sums.Length; k++) result[dst + k] = (byte)((sums[k] + area / 2) / area);
        }
        return result;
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
