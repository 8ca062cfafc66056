using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// Where every picture of an atlas goes (<see cref="AtlasPacker.Lay"/>), before a pixel is copied. The atlas's
/// texture is made only when asked for (<see cref="Compose"/>); a bundle needs only its PNG, which
/// <see cref="EncodePng"/> writes a row at a time straight from the pictures, the atlas never whole in memory.
/// </summary>
public sealed class AtlasLayout
{
    /// <summary>A picture and its rectangle in the atlas (rows bottom-up, as textures keep them).</summary>
    private readonly record struct Placed(string Name, Texture2D Picture, int X, int Bottom, Vector4 Border);

    // in the order the pictures were given
    private readonly IReadOnlyList<Placed> placed;

    internal AtlasLayout(string name, int width, int height, IEnumerable<(string name, Texture2D picture, int x, int bottom, Vector4 border)> pictures)
    {
        Name = name;
        Width = width;
        Height = height;
        placed = pictures.Select(p => new Placed(p.name, p.picture, p.x, p.bottom, p.border)).ToList();
        Sprites = placed.Select(p => new AtlasSprite(p.Name, Rect(p), new Vector2(0.5f, 0.5f), p.Border)).ToList();
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The sprites, in the order their pictures were given.</summary>
    public IReadOnlyList<AtlasSprite> Sprites { get; }

    public AtlasSprite? Find(string spriteName) => Sprites.Where(s => s.Name == spriteName).Select(s => (AtlasSprite?)s).FirstOrDefault();

    private static Rect Rect(Placed p) => new(p.X, p.Bottom, p.Picture.width, p.Picture.height);

    /// <summary>The atlas's texture with every picture copied in, clear between them.</summary>
    public PictureAtlas Compose()
    {
        var tex = new Texture2D(Width, Height) { name = Name };
        var dst = tex.Pixels;
        foreach (var p in placed)
        {
            var src = p.Picture.Pixels;
            var w = p.Picture.width;
            for (var row = 0; row < p.Picture.height; row++)
                Buffer.BlockCopy(src, row * w * 4, dst, ((p.Bottom + row) * Width + p.X) * 4, w * 4);
        }
        tex.Apply();
        return new PictureAtlas(Name, tex, placed.Select(p => new GeneratedSprite(p.Name, tex, Rect(p), new Vector2(0.5f, 0.5f), p.Border)).ToList());
    }

    /// <summary>The PNG of the texture <see cref="Compose"/> makes, the same bytes, each row put together from the
    /// pictures that cross it.</summary>
    public byte[] EncodePng()
    {
        void Row(int row, Span<byte> rgba)
        {
            rgba.Clear();
            foreach (var p in placed)
            {
                if (row < p.Bottom || row >= p.Bottom + p.Picture.height) continue;
                var w = p.Picture.width * 4;
                p.Picture.Pixels.AsSpan((row - p.Bottom) * w, w).CopyTo(rgba[(p.X * 4)..]);
            }
        }
        // every pixel no picture covers is clear: an atlas with any is not opaque
        var covered = placed.Sum(p => (long)p.Picture.width * p.Picture.height);
        return PngWriter.ForThisThread.Encode(Width, Height, covered < (long)Width * Height ? false : null, Row);
    }
}
