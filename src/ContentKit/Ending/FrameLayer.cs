using Kelva.ContentKit.Pictures;
using Kelva.Engine;

namespace Kelva.ContentKit.Ending;

/// <summary>
/// A finished picture kept for compositing video frames: premultiplied RGBA floats, rows top-down, with the box
/// that holds every pixel that is not transparent, so that a frame only touches what the layer covers. Layers
/// are made once and then only read, so frames may be composed from them on any number of threads.
/// </summary>
public sealed class FrameLayer
{
    private FrameLayer(int width, int height, float[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        var (x0, y0, x1, y1) = (width, height, -1, -1);
        var runs = new List<int>[height];
        for (var y = 0; y < height; y++)
        {
            runs[y] = [];
            for (var x = 0; x < width; x++)
            {
                if (pixels[(y * width + x) * 4 + 3] <= 0) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                AddRun(runs[y], x, x);
            }
        }
        Bounds = x1 < 0 ? (0, 0, -1, -1) : (x0, y0, x1, y1);
        // A layer drawn at a fractional place reaches from each pixel into the next column and row, so the row
        // drawn from row y also needs row y - 1 and one more column on the right.
        Footprint = new int[height + 1][];
        for (var y = 0; y <= height; y++)
        {
            var merged = new List<int>();
            var pieces = new List<(int a, int b)>();
            foreach (var r in new[] { y < height ? runs[y] : null, y > 0 ? runs[y - 1] : null })
                if (r is not null)
                    for (var i = 0; i < r.Count; i += 2) pieces.Add((r[i], r[i + 1] + 1));
            foreach (var (a, b) in pieces.OrderBy(p => p.a)) AddRun(merged, a, b);
            Footprint[y] = merged.ToArray();
        }
    }

    // Runs closer than this are joined: walking a few clear pixels costs less than starting a new run.
    private const int RunGap = 6;

    private static void AddRun(List<int> runs, int a, int b)
    {
        if (runs.Count > 0 && a <= runs[^1] + RunGap) runs[^1] = Math.Max(runs[^1], b);
        else { runs.Add(a); runs.Add(b); }
    }

    /// <summary>Per row 0 to <see cref="Height"/>: pairs of first and last column (inclusive) that a draw of the
    /// row must visit; everything else is clear in it and in the row above.</summary>
    internal int[][] Footprint { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied r, g, b, a per pixel, (0, 0) being the top-left one.</summary>
    internal float[] Pixels { get; }

    /// <summary>First and last column and row holding any colour; an empty layer has x1 below x0.</summary>
    public (int X0, int Y0, int X1, int Y1) Bounds { get; }

    public bool IsEmpty => Bounds.X1 < Bounds.X0;

    public static FrameLayer FromCanvas(PictureCanvas canvas) => FromTexture(canvas.ToTexture(""));

    /// <summary>A texture's picture (rows bottom-up, straight alpha) as a layer.</summary>
    public static FrameLayer FromTexture(Texture2D tex)
    {
        int w = tex.width, h = tex.height;
        var src = tex.Pixels;
        var px = new float[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var si = row + x * 4;
                var di = (y * w + x) * 4;
                var a = src[si + 3] / 255f;
                px[di] = src[si] / 255f * a;
                px[di + 1] = src[si + 1] / 255f * a;
                px[di + 2] = src[si + 2] / 255f * a;
                px[di + 3] = a;
            }
        }
        return new FrameLayer(w, h, px);
    }

    /// <summary>The layer made smaller by <paramref name="scale"/> (below 1), each new pixel the area average of
    /// what it covers, so fine strokes thin out instead of flickering.</summary>
    public FrameLayer Reduced(float scale)
    {
        if (!(scale > 0 && scale <= 1)) throw new ArgumentOutOfRangeException(nameof(scale), "a layer is only made smaller");
        var w = Math.Max(1, (int)MathF.Ceiling(Width * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(Height * scale));
        var across = Resample(Pixels, Width, Height, w, scale, horizontal: true);
        return new FrameLayer(w, h, Resample(across, w, Height, h, scale, horizontal: false));
    }

    private static float[] Resample(float[] src, int sw, int sh, int size, float scale, bool horizontal)
    {
        var (dw, dh) = horizontal ? (size, sh) : (sw, size);
        var dst = FreshBuffer.Floats(dw * dh * 4);
        var srcLength = horizontal ? sw : sh;
        var lines = horizontal ? sh : sw;
        for (var d = 0; d < size; d++)
        {
            // the source interval [d, d + 1) / scale, with partial pixels at both ends
            var start = d / scale;
            var end = Math.Min((d + 1) / scale, srcLength);
            var total = end - start;
            if (total <= 0) continue;
            for (var s = (int)start; s < end; s++)
            {
                var weight = (Math.Min(s + 1, end) - Math.Max(s, start)) / total;
                if (weight <= 0) continue;
                for (var line = 0; line < lines; line++)
                {
                    var si = (horizontal ? line * sw + s : s * sw + line) * 4;
                    var di = (horizontal ? line * dw + d : d * dw + line) * 4;
                    dst[di] += src[si] * weight;
                    dst[di + 1] += src[si + 1] * weight;
                    dst[di + 2] += src[si + 2] * weight;
                    dst[di + 3] += src[si + 3] * weight;
                }
            }
        }
        return dst;
    }

    /// <summary>The coverage alone, as white: composited with a tint it becomes a silhouette of that colour.</summary>
    public FrameLayer Silhouette()
    {
        var px = new float[Pixels.Length];
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = Pixels[i + 3];
            px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
        }
        return new FrameLayer(Width, Height, px);
    }

    /// <summary>A thin white edge along the top and the sides of the coverage: the light that catches a shape
    /// standing against a bright sky. <paramref name="reach"/> is the edge's width in pixels.</summary>
    public FrameLayer Rim(int reach)
    {
        if (reach < 1) throw new ArgumentOutOfRangeException(nameof(reach));
        var px = new float[Pixels.Length];
        float A(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[(y * Width + x) * 4 + 3] : 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var a = A(x, y);
                if (a <= 0) continue;
                var inner = Math.Min(Math.Min(A(x - reach, y), A(x + reach, y)), A(x, y - reach));
                var r = a * (1 - inner);
                var i = (y * Width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = r;
            }
        return new FrameLayer(Width, Height, px);
    }
}
