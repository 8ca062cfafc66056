namespace Kelva.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>Base of every picture the engine draws from.</summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped whenever the pixels change, so back ends know to upload them again.</summary>
    public int Version { get; protected set; }

    /// <summary>RGBA32 pixels, rows bottom-up (row 0 is the bottom of the picture).</summary>
    public abstract byte[] Pixels { get; }
}

/// <summary>An RGBA32 picture held in memory, rows bottom-up.</summary>
public class Texture2D : Texture
{
    private byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is out of range");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public override byte[] Pixels => pixels;

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var i = (y * width + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Color32 p = c;
        var i = (y * width + x) * 4;
        pixels[i] = p.r; pixels[i + 1] = p.g; pixels[i + 2] = p.b; pixels[i + 3] = p.a;
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[width * height];
        for (var i = 0; i < result.Length; i++)
            result[i] = new Color32(pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != width * height) throw new ArgumentException("pixel count does not match the texture size");
        for (var i = 0; i < colors.Length; i++)
        {
            pixels[i * 4] = colors[i].r; pixels[i * 4 + 1] = colors[i].g; pixels[i * 4 + 2] = colors[i].b; pixels[i * 4 + 3] = colors[i].a;
        }
    }

    /// <summary>Replaces all pixels with RGBA32 bytes, rows bottom-up.</summary>
    public void LoadRawTextureData(byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("byte count does not match the texture size");
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
        Apply();
    }

    public byte[] GetRawTextureData() => (byte[])pixels.Clone();

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        pixels = new byte[newWidth * newHeight * 4];
        Apply();
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public static Texture2D Solid(int width, int height, Color c)
    {
        var t = new Texture2D(width, height);
        Color32 p = c;
        for (var i = 0; i < width * height; i++)
        {
            t.pixels[i * 4] = p.r; t.pixels[i * 4 + 1] = p.g; t.pixels[i * 4 + 2] = p.b; t.pixels[i * 4 + 3] = p.a;
        }
        t.Apply();
        return t;
    }

    public static Texture2D whiteTexture { get; } = Solid(4, 4, Color.white);
    public static Texture2D blackTexture { get; } = Solid(4, 4, Color.black);
}

/// <summary>A texture that cameras and captures draw into.</summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height) : base(width, height) { }

    public void MarkRendered() => Apply();
}
