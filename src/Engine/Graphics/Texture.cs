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

/// <summary>Whoever holds a texture's pixels besides its own array (a GPU): asked for them when they are read.</summary>
public interface IPixelHolder
{
    /// <summary>Copies the held pixels (RGBA32, rows bottom-up) into <paramref name="into"/>, which has the size of
    /// the texture.</summary>
    void ReadBack(Texture2D texture, byte[] into);
}

/// <summary>An RGBA32 picture held in memory, rows bottom-up.</summary>
public class Texture2D : Texture
{
    private byte[] pixels;
    private IPixelHolder? heldBy;

    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture over RGBA32 bytes, rows bottom-up, that it takes over without copying.</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("byte count does not match the texture size");
        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is out of range");
    }

    /// <summary>The pixels; when a holder has the newer (or the only) copy, it is fetched first.</summary>
    public override byte[] Pixels
    {
        get
        {
            if (heldBy is { } holder)
            {
                heldBy = null;
                if (pixels.Length != width * height * 4) pixels = new byte[width * height * 4];
                holder.ReadBack(this, pixels);
            }
            return pixels;
        }
    }

    /// <summary>False lets a drawing back end drop the in-memory copy once it holds the pixels itself (a read then
    /// fetches them back). Pictures that are only drawn are loaded so.</summary>
    public bool isReadable { get; set; } = true;

    /// <summary>Tells the texture that <paramref name="holder"/> now has its newest pixels; with
    /// <paramref name="release"/> the in-memory copy goes until they are read.</summary>
    public void HeldBy(IPixelHolder holder, bool release)
    {
        heldBy = holder;
        if (release) pixels = Array.Empty<byte>();
    }

    /// <summary>True while <paramref name="holder"/> has the newest pixels and nobody read or wrote them since.</summary>
    public bool IsHeldBy(IPixelHolder holder) => ReferenceEquals(heldBy, holder);

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var px = Pixels;
        var i = (y * width + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Color32 p = c;
        var px = Pixels;
        var i = (y * width + x) * 4;
        px[i] = p.r; px[i + 1] = p.g; px[i + 2] = p.b; px[i + 3] = p.a;
    }

    public Color32[] GetPixels32()
    {
        var px = Pixels;
        var result = new Color32[width * height];
        for (var i = 0; i < result.Length; i++)
            result[i] = new Color32(px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]);
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != width * height) throw new ArgumentException("pixel count does not match the texture size");
        var px = Whole();
        for (var i = 0; i < colors.Length; i++)
        {
            px[i * 4] = colors[i].r; px[i * 4 + 1] = colors[i].g; px[i * 4 + 2] = colors[i].b; px[i * 4 + 3] = colors[i].a;
        }
    }

    /// <summary>Replaces all pixels with RGBA32 bytes, rows bottom-up.</summary>
    public void LoadRawTextureData(byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("byte count does not match the texture size");
        Buffer.BlockCopy(rgba, 0, Whole(), 0, rgba.Length);
        Apply();
    }

    /// <summary>The array for a write of every pixel: what a holder has is not fetched, since it is overwritten.</summary>
    private byte[] Whole()
    {
        heldBy = null;
        if (pixels.Length != width * height * 4) pixels = new byte[width * height * 4];
        return pixels;
    }

    public byte[] GetRawTextureData() => (byte[])Pixels.Clone();

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        heldBy = null;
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
