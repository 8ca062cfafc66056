using Kelva.Engine;

namespace Kelva.ContentKit.Ending;

/// <summary>
/// One opaque video frame being composed: RGB floats from 0 to 1, rows top-down. Layers are laid over it source-over at
/// any sub-pixel position (bilinear), so slow motion glides instead of stepping a pixel at a time. A frame is
/// reused for frame after frame on one thread.
/// </summary>
public sealed class VideoFrame
{
    private readonly float[] rgb;

    public VideoFrame(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a frame has a size");
        Width = width;
        Height = height;
        rgb = new float[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Colour of a pixel, (0, 0) being the top-left one.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 3;
        return new Color(rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>Fills the whole frame with a vertical gradient through <paramref name="stops"/> (row, colour),
    /// given top to bottom; rows above the first and below the last stop take its colour.</summary>
    public void VerticalGradient(ReadOnlySpan<(float Y, Color Colour)> stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a stop", nameof(stops));
        var k = 0;
        for (var y = 0; y < Height; y++)
        {
            var row = y + 0.5f;
            while (k < stops.Length - 1 && row > stops[k + 1].Y) k++;
            Color c;
            if (row <= stops[0].Y) c = stops[0].Colour;
            else if (k == stops.Length - 1) c = stops[k].Colour;
            else c = Color.Lerp(stops[k].Colour, stops[k + 1].Colour, (row - stops[k].Y) / Math.Max(stops[k + 1].Y - stops[k].Y, 1e-6f));
            var i = y * Width * 3;
            for (var x = 0; x < Width; x++, i += 3)
            {
                rgb[i] = c.r; rgb[i + 1] = c.g; rgb[i + 2] = c.b;
            }
        }
    }

    /// <summary>A soft round light: <paramref name="colour"/> at the centre falling off smoothly to nothing at the radius.</summary>
    public void Glow(float cx, float cy, float radius, Color colour, float opacity)
    {
        if (opacity <= 0 || radius <= 0) return;
        var x0 = Math.Max(0, (int)MathF.Floor(cx - radius));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius));
        var y0 = Math.Max(0, (int)MathF.Floor(cy - radius));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius));
        var inv = 1f / (radius * radius);
        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - cy;
            var i = (y * Width + x0) * 3;
            for (var x = x0; x <= x1; x++, i += 3)
            {
                var dx = x + 0.5f - cx;
                var d = (dx * dx + dy * dy) * inv;
                if (d >= 1) continue;
                var f = 1 - d;
                var a = f * f * opacity * colour.a;
                var k = 1 - a;
                rgb[i] = colour.r * a + rgb[i] * k;
                rgb[i + 1] = colour.g * a + rgb[i + 1] * k;
                rgb[i + 2] = colour.b * a + rgb[i + 2] * k;
            }
        }
    }

    /// <summary>Lays <paramref name="layer"/> over the frame with its top-left corner at (x, y), faded by
    /// <paramref name="opacity"/> and its colour multiplied by <paramref name="tint"/> when one is given.</summary>
    public void Draw(FrameLayer layer, float x, float y, float opacity = 1, Color? tint = null)
    {
        if (opacity <= 0 || layer.IsEmpty) return;
        var t = tint ?? Color.white;
        var (tr, tg, tb) = (t.r * opacity, t.g * opacity, t.b * opacity);
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        var (_, by0, _, by1) = layer.Bounds;
        var dy0 = Math.Max(0, iy + by0);
        var dy1 = Math.Min(Height - 1, iy + by1 + 1);
        var src = layer.Pixels;
        var lw = layer.Width;
        var lh = layer.Height;
        // the pixel at sx takes (1 - fx) of source column sx and fx of column sx - 1; rows likewise
        var wx0 = 1 - fx;
        var wy0 = 1 - fy;
        for (var dy = dy0; dy <= dy1; dy++)
        {
            var sy = dy - iy;
            if ((uint)sy > (uint)lh) continue;
            var upper = sy < lh && wy0 > 0 ? sy * lw * 4 : -1;
            var lower = sy > 0 && fy > 0 ? (sy - 1) * lw * 4 : -1;
            var runs = layer.Footprint[sy];
            for (var r = 0; r < runs.Length; r += 2)
            {
                var from = Math.Max(0, ix + runs[r]);
                var to = Math.Min(Width - 1, ix + runs[r + 1]);
                var di = (dy * Width + from) * 3;
                for (var dx = from; dx <= to; dx++, di += 3)
                {
                    var sx = dx - ix;
                    float cr = 0, cg = 0, cb = 0, ca = 0;
                    var here = (uint)sx < (uint)lw;
                    var left = fx > 0 && (uint)(sx - 1) < (uint)lw;
                    if (upper >= 0)
                    {
                        var w = wy0;
                        if (here) Tap(src, upper + sx * 4, w * wx0, ref cr, ref cg, ref cb, ref ca);
                        if (left) Tap(src, upper + (sx - 1) * 4, w * fx, ref cr, ref cg, ref cb, ref ca);
                    }
                    if (lower >= 0)
                    {
                        if (here) Tap(src, lower + sx * 4, fy * wx0, ref cr, ref cg, ref cb, ref ca);
                        if (left) Tap(src, lower + (sx - 1) * 4, fy * fx, ref cr, ref cg, ref cb, ref ca);
                    }
                    var a = ca * opacity;
                    if (a <= 0) continue;
                    var k = 1 - a;
                    rgb[di] = cr * tr + rgb[di] * k;
                    rgb[di + 1] = cg * tg + rgb[di + 1] * k;
                    rgb[di + 2] = cb * tb + rgb[di + 2] * k;
                }
            }
        }
    }

    private static void Tap(float[] src, int i, float w, ref float r, ref float g, ref float b, ref float a)
    {
        r += src[i] * w;
        g += src[i + 1] * w;
        b += src[i + 2] * w;
        a += src[i + 3] * w;
    }

    /// <summary>Paints the rectangle from (<paramref name="x"/>, <paramref name="y"/>), the top-left pixel, in one
    /// opaque colour; the part outside the frame is left out.</summary>
    public void Fill(int x, int y, int width, int height, Color colour)
    {
        var x0 = Math.Max(0, x);
        var x1 = Math.Min(Width, x + width);
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
            for (int col = x0, i = (row * Width + x0) * 3; col < x1; col++, i += 3)
            {
                rgb[i] = colour.r; rgb[i + 1] = colour.g; rgb[i + 2] = colour.b;
            }
    }

    /// <summary>Darkens the whole frame toward black: 1 leaves it, 0 makes it black.</summary>
    public void Brightness(float k)
    {
        if (k >= 1) return;
        k = Math.Max(k, 0);
        for (var i = 0; i < rgb.Length; i++) rgb[i] *= k;
    }

    /// <summary>Writes the frame into <paramref name="tex"/> (its size, rows bottom-up, opaque).</summary>
    public void CopyTo(Texture2D tex)
    {
        if (tex.width != Width || tex.height != Height) throw new ArgumentException("the texture is not the frame's size", nameof(tex));
        var dst = tex.Pixels;
        for (var y = 0; y < Height; y++)
        {
            var si = y * Width * 3;
            var di = (Height - 1 - y) * Width * 4;
            for (var x = 0; x < Width; x++, si += 3, di += 4)
            {
                dst[di] = ToByte(rgb[si]);
                dst[di + 1] = ToByte(rgb[si + 1]);
                dst[di + 2] = ToByte(rgb[si + 2]);
                dst[di + 3] = 255;
            }
        }
        tex.Apply();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
