using System.Runtime.InteropServices;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;
using ZXing.QrCode.Internal;

namespace Kelva.Engine;

public enum QrErrorLevel { L, M, Q, H }

/// <summary>
/// QR codes only: writing a text into 32-bit pixels of a given size, and reading a code out of 32-bit pixels with
/// the thorough search. Pixel buffers are in texture order (rows bottom-up) on the way out; on the way in, rows are
/// read in buffer order, so callers choose the order they try.
/// </summary>
public static class QrCodec
{
    /// <summary>The code's pixels (black on white, rows bottom-up) with the writer's default quiet zone.</summary>
    public static Color32[] Write(string text, int width, int height, QrErrorLevel level = QrErrorLevel.Q)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a QR code needs a positive size");
        var options = new QrCodeEncodingOptions
        {
            Width = width,
            Height = height,
            ErrorCorrection = level switch
            {
                QrErrorLevel.L => ErrorCorrectionLevel.L,
                QrErrorLevel.M => ErrorCorrectionLevel.M,
                QrErrorLevel.H => ErrorCorrectionLevel.H,
                _ => ErrorCorrectionLevel.Q,
            },
        };
        // plain ASCII stays in the reader-default character set; anything else needs UTF-8 declared
        if (text.Any(c => c > 0x7f)) options.CharacterSet = "UTF-8";
        BitMatrix matrix;
        try
        {
            matrix = new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, width, height, options.Hints);
        }
        catch (WriterException e)
        {
            throw new ArgumentException($"text of {text.Length} characters does not fit a QR code: {e.Message}", nameof(text), e);
        }
        if (matrix.Width != width || matrix.Height != height)
            throw new ArgumentException($"a QR code of this text needs at least {matrix.Width}x{matrix.Height} pixels, not {width}x{height}", nameof(text));
        var black = new Color32(0, 0, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = (height - 1 - y) * width; // matrix row 0 is the top
            for (var x = 0; x < width; x++) pixels[row + x] = matrix[x, y] ? black : white;
        }
        return pixels;
    }

    /// <summary>A texture of the code, point filtered so the modules stay sharp.</summary>
    public static Texture2D CreateTexture(string text, int width, int height, QrErrorLevel level = QrErrorLevel.Q)
    {
        var tex = new Texture2D(width, height) { filterMode = FilterMode.Point, name = "QR" };
        tex.SetPixels32(Write(text, width, height, level));
        tex.Apply();
        return tex;
    }

    /// <summary>The text of a QR code found in the pixels, or null.</summary>
    public static string? Read(Color32[] pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException("fewer pixels than the size says", nameof(pixels));
        return Read(MemoryMarshal.AsBytes(pixels.AsSpan(0, width * height)).ToArray(), width, height);
    }

    /// <summary>The text of a QR code found in RGBA32 bytes, or null.</summary>
    public static string? Read(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer bytes than the size says", nameof(rgba));
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = false,
            Options = new DecodingOptions
            {
                PossibleFormats = [BarcodeFormat.QR_CODE],
                TryHarder = true,
            },
        };
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        return reader.Decode(source)?.Text;
    }

    public static string? Read(Texture2D tex) => Read(tex.Pixels, tex.width, tex.height);
}
