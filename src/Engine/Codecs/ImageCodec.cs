using StbImageSharp;

namespace Kelva.Engine;

/// <summary>PNG and JPEG to and from textures. Textures keep rows bottom-up; image files store them top-down.</summary>
public static class ImageCodec
{
    /// <summary>Largest picture accepted from a file (each side).</summary>
    public const int MaxSide = 8192;

    /// <summary>Decodes a PNG or JPEG; null with a logged reason when the data is not a readable picture.</summary>
    public static Texture2D? Decode(byte[] data, string? name = null)
    {
        var shown = string.IsNullOrEmpty(name) ? "image" : name;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data));
            if (info is null || info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
            {
                Log.Warning($"ImageCodec: {shown} is not a picture of a supported size");
                return null;
            }
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // the decoder's own array becomes the texture, turned over where it lies: one picture's worth of memory
            FlipRowsInPlace(img.Data, img.Width, img.Height);
            var tex = new Texture2D(img.Width, img.Height, img.Data) { name = name ?? "" };
            tex.Apply();
            return tex;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or NotSupportedException)
        {
            Log.Warning($"ImageCodec: {shown} could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Width times height of the PNG or JPEG whose file begins with <paramref name="head"/>, read from its
    /// header alone; 0 when the beginning does not tell (not a picture, or its size stands further in).</summary>
    public static long PixelCount(ReadOnlySpan<byte> head)
    {
        try
        {
            return ImageInfo.FromStream(new MemoryStream(head.ToArray())) is { Width: > 0, Height: > 0 } info ? (long)info.Width * info.Height : 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or NotSupportedException or EndOfStreamException)
        {
            return 0;
        }
    }

    /// <summary>Decodes a PNG or JPEG into an existing texture, which takes the picture's size; false (the texture
    /// unchanged) when the data is not a readable picture.</summary>
    public static bool LoadImage(Texture2D tex, byte[] data)
    {
        var decoded = Decode(data, tex.name);
        if (decoded is null) return false;
        if (tex.width != decoded.width || tex.height != decoded.height) tex.Resize(decoded.width, decoded.height);
        tex.LoadRawTextureData(decoded.Pixels);
        return true;
    }

    public static byte[] EncodeToPNG(Texture2D tex) => PngWriter.ForThisThread.Encode(tex);

    public static byte[] EncodeToJPG(Texture2D tex, int quality = 75) => JpegWriter.ForThisThread.Encode(tex, quality);

    /// <summary>Turns RGBA rows over (top-down to bottom-up and back) inside one array.</summary>
    public static void FlipRowsInPlace(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        var spare = System.Buffers.ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
            {
                Buffer.BlockCopy(rgba, top * stride, spare, 0, stride);
                Buffer.BlockCopy(rgba, bottom * stride, rgba, top * stride, stride);
                Buffer.BlockCopy(spare, 0, rgba, bottom * stride, stride);
            }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(spare); }
    }

    /// <summary>Copies RGBA rows from one order to the other (top-down to bottom-up and back).</summary>
    public static void FlipRows(byte[] src, byte[] dst, int width, int height)
    {
        var stride = width * 4;
        for (var y = 0; y < height; y++)
            Buffer.BlockCopy(src, y * stride, dst, (height - 1 - y) * stride, stride);
    }
}
