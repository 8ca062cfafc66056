using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.InteropServices;
using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

public enum FillRule { NonZero, EvenOdd }

/// <summary>
/// A deterministic software painter: anti-aliased shapes composited source-over into premultiplied float
/// pixels. Drawing coordinates have y growing downward from the top edge (as picture anchors are given);
/// <see cref="ToTexture"/> turns the result into the engine's bottom-up RGBA32 rows.
/// </summary>
public sealed class PictureCanvas
{
    // Sub-scanlines per pixel row; horizontal coverage is exact, vertical coverage steps by 1/SubRows.
    private const int SubRows = 5;

    // premultiplied RGBA, row by row; a rented canvas's buffer may run on past its last pixel
    private readonly float[] px;

    // the box of pixels drawn on since the canvas was last clear (none while inkBottom < inkTop): every other pixel
    // is clear, so clearing and copying out leave them to a plain fill
    private int inkLeft = int.MaxValue, inkTop = int.MaxValue, inkRight = -1, inkBottom = -1;

    // the scan converter's work lists, kept between shapes (a canvas is drawn on one thread)
    private readonly List<Edge> shape = new();
    private readonly List<Vector2> strokePoints = new();
    private Edge[] active = new Edge[16];
    private float[] edgeTops = new float[16];
    private float[] crossX = new float[16];
    private int[] crossDir = new int[16];
    private float[] cover = [];
    private float[] runs = [];
    private Vector4[] rowColours = [];

    public PictureCanvas(int width, int height) : this(width, height, null) { }

    private PictureCanvas(int width, int height, float[]? buffer)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"canvas size {width}x{height} is out of range");
        Width = width;
        Height = height;
        px = buffer ?? FreshBuffer.Floats(width * height * 4);
    }

    private const long MaxPixels = 16L * 1024 * 1024;

    public int Width { get; }
    public int Height { get; }

    // the floats of the canvas's own pixels (its buffer may be longer)
    private int Floats => Width * Height * 4;

    // buffers given back, by size class, every one clear all through: four classes to each doubling of size (a
    // buffer is at most a fifth larger than its picture needs), and a picture takes one of its own class or of the
    // next three, up to twice its size, so that pictures drawn one after another on a thread share one
    private static readonly int[] ClassSizes = Enumerable.Range(8, 19).SelectMany(e => Enumerable.Range(4, 4).Select(q => (1 << e) / 4 * q)).ToArray();

    private static readonly System.Collections.Concurrent.ConcurrentBag<float[]>[] spares =
        ClassSizes.Select(_ => new System.Collections.Concurrent.ConcurrentBag<float[]>()).ToArray();

    /// <summary>The smallest class whose buffers hold <paramref name="floats"/> floats.</summary>
    private static int SizeClass(int floats)
    {
        var k = Array.BinarySearch(ClassSizes, floats);
        return k >= 0 ? k : ~k;
    }

    private int released;

    /// <summary>A clear canvas of that size on a buffer given back earlier when there is one: pictures that are
    /// drawn, turned into a texture and dropped, by the hundred, need not each cost a fresh buffer of several
    /// megabytes. Dispose the lease to give the buffer back; the canvas must not be used after that.</summary>
    public static Lease Rent(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"canvas size {width}x{height} is out of range");
        var size = SizeClass(width * height * 4);
        float[]? buffer = null;
        for (var k = size; k <= size + 3 && k < spares.Length && buffer is null; k++) spares[k].TryTake(out buffer);
        return new Lease(new PictureCanvas(width, height, buffer ?? FreshBuffer.Floats(ClassSizes[size])));
    }

    public readonly struct Lease(PictureCanvas canvas) : IDisposable
    {
        public PictureCanvas Canvas => canvas;

        public void Dispose() => canvas.GiveBack();
    }

    private void GiveBack()
    {
        if (Interlocked.Exchange(ref released, 1) != 0) return;
        // what was drawn is cleared here: every buffer among the spares is clear
        Reset(PictureTransform.Identity);
        spares[SizeClass(px.Length)].Add(px);
    }

    /// <summary>Applied to every shape and paint drawn from now on.</summary>
    public PictureTransform Transform { get; set; } = PictureTransform.Identity;

    /// <summary>Straight-alpha colour of a pixel, (0, 0) being the top-left one.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Displaced) return Color.clear;
        var i = (y * Width + x) * 4;
        var a = px[i + 3];
        return a <= 0 ? Color.clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Makes the canvas clear and sets its transform, so that one canvas serves picture after picture.</summary>
    public void Reset(PictureTransform transform)
    {
        ClearInk();
        Transform = transform;
    }

    private void ClearInk()
    {
        if (inkBottom >= inkTop)
        {
            if (inkLeft == 0 && inkRight == Width - 1) Array.Clear(px, inkTop * Width * 4, (inkBottom - inkTop + 1) * Width * 4);
            else
                for (var y = inkTop; y <= inkBottom; y++) Array.Clear(px, (y * Width + inkLeft) * 4, (inkRight - inkLeft + 1) * 4);
        }
        inkLeft = inkTop = int.MaxValue;
        inkRight = inkBottom = -1;
    }

    // canvases over one buffer (Alternate), and which of them drew on it last
    private sealed class Sharers
    {
        public PictureCanvas? Holder;
    }

    private Sharers? sharers;

    /// <summary>A clear canvas of another size over this one's buffer (which must hold it), for pictures drawn in turn
    /// with this canvas's, never at once: whichever of the two is drawn on takes the buffer, and the other is left
    /// clear, as after <see cref="Reset"/>. Not for a rented canvas, whose buffer goes back to the pool.</summary>
    public PictureCanvas Alternate(int width, int height)
    {
        if ((long)width * height * 4 > px.Length)
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} canvas does not fit the buffer of a {Width}x{Height} one");
        sharers ??= new Sharers { Holder = this };
        return new PictureCanvas(width, height, px) { sharers = sharers };
    }

    // a canvas whose buffer the other one of its pair has taken reads as clear
    private bool Displaced => sharers is { } s && !ReferenceEquals(s.Holder, this);

    // called before any pixel is written
    private void Hold()
    {
        if (sharers is not { } s || ReferenceEquals(s.Holder, this)) return;
        s.Holder?.ClearInk();
        s.Holder = this;
    }

    /// <summary>Notes that the pixels from (<paramref name="left"/>, <paramref name="top"/>) to (<paramref name="right"/>,
    /// <paramref name="bottom"/>), inclusive and clipped to the canvas, may be drawn on.</summary>
    private void Ink(int left, int top, int right, int bottom)
    {
        Hold();
        left = Math.Max(left, 0);
        top = Math.Max(top, 0);
        right = Math.Min(right, Width - 1);
        bottom = Math.Min(bottom, Height - 1);
        if (left > right || top > bottom) return;
        inkLeft = Math.Min(inkLeft, left);
        inkTop = Math.Min(inkTop, top);
        inkRight = Math.Max(inkRight, right);
        inkBottom = Math.Max(inkBottom, bottom);
    }

    private void InkAll() => Ink(0, 0, Width - 1, Height - 1);

    public void Clear(Color c)
    {
        InkAll();
        for (var i = 0; i < Floats; i += 4)
        {
            px[i] = c.r * c.a; px[i + 1] = c.g * c.a; px[i + 2] = c.b * c.a; px[i + 3] = c.a;
        }
    }

    public void Fill(PicturePath path, Paint paint, float opacity = 1, FillRule rule = FillRule.NonZero)
    {
        var edges = shape;
        edges.Clear();
        foreach (var contour in path.Contours) AddContour(edges, contour, true);
        Rasterize(edges, paint.Transformed(Transform), opacity, rule);
    }

    /// <summary>Strokes every contour with round joins and caps.</summary>
    public void Stroke(PicturePath path, float width, Paint paint, float opacity = 1)
    {
        var edges = shape;
        edges.Clear();
        var half = width * Transform.Scale / 2;
        if (half <= 0) return;
        var pts = strokePoints;
        Span<Vector2> disc = stackalloc Vector2[MaxDiscPoints];
        for (var ci = 0; ci < path.Contours.Count; ci++)
        {
            pts.Clear();
            foreach (var p in path.Contours[ci])
            {
                var q = Transform.Apply(p);
                if (pts.Count == 0 || (q - pts[^1]).LengthSquared() >= 1e-8f) pts.Add(q);
            }
            var closed = path.IsClosed(ci);
            if (closed && pts.Count > 1 && (pts[0] - pts[^1]).LengthSquared() < 1e-8f) pts.RemoveAt(pts.Count - 1);
            if (pts.Count == 1) AddOriented(edges, Disc(pts[0], half, disc));
            else if (pts.Count > 1) AddStrokeOutline(edges, pts, closed, half);
        }
        Rasterize(edges, paint.Transformed(Transform), opacity, FillRule.NonZero);
    }

    /// <summary>
    /// The outline of a stroked polyline as one ring (open) or two (closed): each side offset by the half width,
    /// round arcs on the outer side of every join and round caps, and on the inner side a detour through the joint.
    /// Edge for edge this is the sum of the pieces a stroke is made of (a rectangle per segment, the wedge of
    /// circle a join leaves open, a half disc per cap), all wound one way, so its winding at any point counts the
    /// pieces that cover it and the non-zero rule fills exactly their union: with a few edges a point, where
    /// drawing the pieces themselves costs a rectangle and a disc at every point (a long stroke's rows then hold
    /// dozens of crossings to sort). The inner detour is left out where both segments' rectangles cover it.
    /// </summary>
    private void AddStrokeOutline(List<Edge> edges, List<Vector2> pts, bool closed, float half)
    {
        var n = pts.Count;
        var segments = closed ? n : n - 1;
        var step = 2 * MathF.PI / DiscPointCount(half);
        if (strokeDirs.Length < n)
        {
            strokeDirs = new Vector2[n * 2];
            strokeLengths = new float[n * 2];
        }
        for (var i = 0; i < segments; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            strokeLengths[i] = d.Length();
            strokeDirs[i] = d / strokeLengths[i];
        }
        var ring = strokeRing;
        Vector2 Normal(Vector2 d) => new Vector2(-d.Y, d.X) * half;
        void Close()
        {
            for (var i = 0; i < ring.Count; i++) AddEdge(edges, ring[i], ring[(i + 1) % ring.Count]);
            ring.Clear();
        }
        ring.Clear();
        if (closed)
        {
            for (var j = 0; j < n; j++)
            {
                int a = (j + n - 1) % n, b = j;
                Join(ring, pts[j], strokeDirs[a], strokeDirs[b], Normal(strokeDirs[a]), Normal(strokeDirs[b]), strokeLengths[a], strokeLengths[b], half, step, true);
            }
            Close();
            for (var j = n - 1; j >= 0; j--)
            {
                int a = j, b = (j + n - 1) % n;
                Join(ring, pts[j], -strokeDirs[a], -strokeDirs[b], -Normal(strokeDirs[a]), -Normal(strokeDirs[b]), strokeLengths[a], strokeLengths[b], half, step, false);
            }
            Close();
            return;
        }
        var last = segments - 1;
        ring.Add(pts[0] + Normal(strokeDirs[0]));
        for (var j = 1; j < n - 1; j++)
            Join(ring, pts[j], strokeDirs[j - 1], strokeDirs[j], Normal(strokeDirs[j - 1]), Normal(strokeDirs[j]), strokeLengths[j - 1], strokeLengths[j], half, step, true);
        Cap(ring, pts[n - 1], Normal(strokeDirs[last]), step);
        for (var j = n - 2; j >= 1; j--)
            Join(ring, pts[j], -strokeDirs[j], -strokeDirs[j - 1], -Normal(strokeDirs[j]), -Normal(strokeDirs[j - 1]), strokeLengths[j], strokeLengths[j - 1], half, step, false);
        Cap(ring, pts[0], -Normal(strokeDirs[0]), step);
        // the start cap ends where the ring began
        ring.RemoveAt(ring.Count - 1);
        Close();
    }

    private Vector2[] strokeDirs = new Vector2[16];
    private float[] strokeLengths = new float[16];
    private readonly List<Vector2> strokeRing = new();

    /// <summary>One side of a join at <paramref name="b"/>, walking from the offset <paramref name="u"/> of the segment
    /// coming in along <paramref name="dIn"/> to the offset <paramref name="v"/> of the one going out along
    /// <paramref name="dOut"/> (each offset the left normal of its direction). A turn away from this side opens a
    /// wedge, rounded with an arc turning the same way as the walk; a turn toward it goes through the joint, unless
    /// both segments are long enough to cover that corner. A path that doubles back has both sides open: the
    /// forward walk (<paramref name="forward"/>) takes the arc round the tip.</summary>
    private static void Join(List<Vector2> ring, Vector2 b, Vector2 dIn, Vector2 dOut, Vector2 u, Vector2 v, float lenIn, float lenOut,
        float half, float step, bool forward)
    {
        var cross = dIn.X * dOut.Y - dIn.Y * dOut.X;
        var dot = Vector2.Dot(dIn, dOut);
        ring.Add(b + u);
        if (cross < 0 || (cross == 0 && dot < 0 && forward))
        {
            var angle = cross == 0 ? -MathF.PI : MathF.Atan2(cross, dot);
            var m = (int)MathF.Ceiling(-angle / step);
            for (var k = 1; k < m; k++) ring.Add(b + Rotate(u, angle * k / m));
        }
        else if (!(dot > 0 && Math.Abs(cross) * half <= Math.Min(lenIn, lenOut))) ring.Add(b);
        ring.Add(b + v);
    }

    /// <summary>A round cap at the end <paramref name="b"/> of a side offset by <paramref name="u"/>: half a turn
    /// round the end to the other side, the same way as the joins' arcs.</summary>
    private static void Cap(List<Vector2> ring, Vector2 b, Vector2 u, float step)
    {
        ring.Add(b + u);
        var m = (int)MathF.Ceiling(MathF.PI / step);
        for (var k = 1; k < m; k++) ring.Add(b + Rotate(u, -MathF.PI * k / m));
        ring.Add(b - u);
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// The house style: a soft dark rim (a faint wide stroke under a firmer narrow one) with the fill on top,
    /// so that half the rim shows outside the shape.
    /// </summary>
    public void FillOutlined(PicturePath path, Paint paint, Color outline, float outlineWidth, FillRule rule = FillRule.NonZero)
    {
        Stroke(path, outlineWidth * 2f, outline, 0.3f);
        Stroke(path, outlineWidth, outline, 0.85f);
        Fill(path, paint, 1, rule);
    }

    /// <summary>Source-over of another canvas with its top-left corner at (x, y), whole pixels.</summary>
    public void Draw(PictureCanvas src, int x, int y, float opacity = 1)
    {
        if (sharers is not null && ReferenceEquals(src.sharers, sharers)) throw new ArgumentException("a canvas cannot be drawn on the one that shares its buffer", nameof(src));
        if (src.Displaced) return;
        Ink(x, y, x + src.Width - 1, y + src.Height - 1);
        for (var sy = 0; sy < src.Height; sy++)
        {
            var dy = y + sy;
            if ((uint)dy >= (uint)Height) continue;
            for (var sx = 0; sx < src.Width; sx++)
            {
                var dx = x + sx;
                if ((uint)dx >= (uint)Width) continue;
                var si = (sy * src.Width + sx) * 4;
                var di = (dy * Width + dx) * 4;
                var a = src.px[si + 3] * opacity;
                if (a <= 0) continue;
                var k = 1 - a;
                px[di] = src.px[si] * opacity + px[di] * k;
                px[di + 1] = src.px[si + 1] * opacity + px[di + 1] * k;
                px[di + 2] = src.px[si + 2] * opacity + px[di + 2] * k;
                px[di + 3] = a + px[di + 3] * k;
            }
        }
    }

    /// <summary>Scales every pixel by the coverage of <paramref name="mask"/> (a canvas of the same size): what the mask
    /// leaves clear becomes clear, so a picture can be cut to a shape.</summary>
    public void MultiplyAlpha(PictureCanvas mask)
    {
        if (mask.Width != Width || mask.Height != Height) throw new ArgumentException("the mask must have the canvas's size", nameof(mask));
        Hold();
        if (mask.Displaced)
        {
            ClearInk();
            return;
        }
        for (var i = 0; i < Floats; i += 4)
        {
            var a = mask.px[i + 3];
            if (a >= 1) continue;
            px[i] *= a; px[i + 1] *= a; px[i + 2] *= a; px[i + 3] *= a;
        }
    }

    /// <summary>
    /// Source-over of a texture drawn <paramref name="scale"/> times its size with its top-left corner at (x, y):
    /// every pixel whose centre falls inside takes the bilinear mix of the four nearest texels (premultiplied, so
    /// no dark rim grows round transparent edges), clamped at the texture's border as a drawn quad would be.
    /// </summary>
    // Compiled optimised at the first call: in the game's own process the tiered JIT would otherwise run this loop
    // and the vector helpers it inlines on quick, uninlined code for most of a content build.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawScaled(Texture2D src, float x, float y, float scale)
    {
        if (scale <= 0) throw new ArgumentOutOfRangeException(nameof(scale), "the scale must be positive");
        int sw = src.width, sh = src.height;
        if (scale == 1 && x == MathF.Floor(x) && y == MathF.Floor(y) && Math.Abs(x) < Width + sw && Math.Abs(y) < Height + sh)
        {
            DrawWhole(src, (int)x, (int)y);
            return;
        }
        // the texels a pixel of this canvas can sample: the mix of its first and last pixels' neighbours, clamped
        int left = Math.Clamp((int)MathF.Floor(SampleAt(0, x, scale)), 0, sw - 1), right = Math.Clamp((int)MathF.Floor(SampleAt(Width - 1, x, scale)) + 1, 0, sw - 1);
        int top = Math.Clamp((int)MathF.Floor(SampleAt(0, y, scale)), 0, sh - 1), bottom = Math.Clamp((int)MathF.Floor(SampleAt(Height - 1, y, scale)) + 1, 0, sh - 1);
        var texels = Premultiplied(src, new TexelBox(left, top, right, bottom), out var used);
        if (used.IsEmpty) return;
        // one texel more on every side: no rounding at the box's edge can leave out a pixel that a texel reaches
        used = new TexelBox(used.Left - 1, used.Top - 1, used.Right + 1, used.Bottom + 1);
        // pixels whose centre falls inside the drawn rectangle and near enough to a texel that is not clear
        var dx0 = Math.Max(0, (int)MathF.Ceiling(Math.Max(x, x + (used.Left - 0.5f) * scale) - 0.5f));
        var dx1 = Math.Min(Width - 1, (int)MathF.Ceiling(Math.Min(x + sw * scale, x + (used.Right + 1.5f) * scale) - 0.5f) - 1);
        var dy0 = Math.Max(0, (int)MathF.Ceiling(Math.Max(y, y + (used.Top - 0.5f) * scale) - 0.5f));
        var dy1 = Math.Min(Height - 1, (int)MathF.Ceiling(Math.Min(y + sh * scale, y + (used.Bottom + 1.5f) * scale) - 0.5f) - 1);
        if (dx0 > dx1) return;
        Ink(dx0, dy0, dx1, dy1);
        // every row samples the same columns: their texels and weights once
        var n = dx1 - dx0 + 1;
        var colA = new int[n];
        var colB = new int[n];
        var colT = new float[n];
        for (var i = 0; i < n; i++)
        {
            var fx = SampleAt(dx0 + i, x, scale);
            var tx0 = (int)MathF.Floor(fx);
            colT[i] = fx - tx0;
            colA[i] = Math.Clamp(tx0, 0, sw - 1) * 4;
            colB[i] = Math.Clamp(tx0 + 1, 0, sw - 1) * 4;
        }
        for (var dy = dy0; dy <= dy1; dy++)
        {
            var fy = SampleAt(dy, y, scale);
            var ty0 = (int)MathF.Floor(fy);
            var ty = fy - ty0;
            var ra = Math.Clamp(ty0, 0, sh - 1) * sw * 4;
            var rb = Math.Clamp(ty0 + 1, 0, sh - 1) * sw * 4;
            var di = (dy * Width + dx0) * 4;
            for (var i = 0; i < n; i++, di += 4)
            {
                int i00 = ra + colA[i], i10 = ra + colB[i], i01 = rb + colA[i], i11 = rb + colB[i];
                if (texels[i00 + 3] <= 0 && texels[i10 + 3] <= 0 && texels[i01 + 3] <= 0 && texels[i11 + 3] <= 0) continue;
                var tx = colT[i];
                float w00 = (1 - tx) * (1 - ty), w10 = tx * (1 - ty), w01 = (1 - tx) * ty, w11 = tx * ty;
                // the four channels at once, each summed in the same order as one at a time
                var mix = Vector128.LoadUnsafe(ref texels[i00]) * w00 + Vector128.LoadUnsafe(ref texels[i10]) * w10
                          + Vector128.LoadUnsafe(ref texels[i01]) * w01 + Vector128.LoadUnsafe(ref texels[i11]) * w11;
                var k = 1 - mix.GetElement(3);
                (mix + Vector128.LoadUnsafe(ref px[di]) * k).StoreUnsafe(ref px[di]);
            }
        }
    }

    /// <summary>Where the centre of pixel <paramref name="d"/> falls among the texels of a texture drawn from
    /// <paramref name="origin"/> at <paramref name="scale"/>: texel centres are whole numbers.</summary>
    private static float SampleAt(int d, float origin, float scale) => (d + 0.5f - origin) / scale - 0.5f;

    /// <summary>A texture at its own size on whole pixels: every pixel centre falls on a texel's, so the bilinear mix
    /// is that one texel (its weight 1, the others' 0) and each texel is taken once, straight from its bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawWhole(Texture2D src, int x, int y)
    {
        int sw = src.width, sh = src.height;
        int dx0 = Math.Max(0, x), dx1 = Math.Min(Width, x + sw) - 1, dy0 = Math.Max(0, y), dy1 = Math.Min(Height, y + sh) - 1;
        if (dx0 > dx1 || dy0 > dy1) return;
        Ink(dx0, dy0, dx1, dy1);
        var bytes = src.Pixels;
        for (var dy = dy0; dy <= dy1; dy++)
        {
            // texture rows are bottom-up
            var from = bytes.AsSpan((sh - 1 - (dy - y)) * sw * 4, sw * 4);
            var di = (dy * Width + dx0) * 4;
            var dx = dx0;
            if (Vector256.IsHardwareAccelerated)
                // two at once: a clear texel of the two is nothing (0) over the pixel kept by 1, the pixel itself
                for (; dx < dx1; dx += 2, di += 8)
                {
                    var i = (dx - x) * 4;
                    if (from[i + 3] == 0 && from[i + 7] == 0) continue;
                    var texels = Texels(from, i);
                    var k = Vector256<float>.One - Vector256.Shuffle(texels, Vector256.Create(3, 3, 3, 3, 7, 7, 7, 7));
                    (texels + Vector256.LoadUnsafe(ref px[di]) * k).StoreUnsafe(ref px[di]);
                }
            for (; dx <= dx1; dx++, di += 4)
            {
                var i = (dx - x) * 4;
                if (from[i + 3] == 0) continue;
                var texel = Texel(from, i);
                var k = 1 - texel.GetElement(3);
                (texel + Vector128.LoadUnsafe(ref px[di]) * k).StoreUnsafe(ref px[di]);
            }
        }
    }

    /// <summary>The texels that are not clear: a box of columns and rows (top-down), inclusive.</summary>
    private readonly record struct TexelBox(int Left, int Top, int Right, int Bottom)
    {
        public bool IsEmpty => Right < Left;
    }

    // One buffer per thread for the premultiplied texels of the texture being drawn: canvases draw on one thread
    // each, and a picture's worth of floats is several megabytes.
    [ThreadStatic] private static float[]? texelScratch;

    private static readonly Vector128<float> ByteScale = Vector128.Create(255f);

    /// <summary>A texel's premultiplied floats: each channel over 255, the colour then times alpha.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Texel(ReadOnlySpan<byte> from, int i)
    {
        var v = Vector128.ConvertToSingle(Vector128.Create(from[i], from[i + 1], from[i + 2], from[i + 3])) / ByteScale;
        var a = v.GetElement(3);
        return v * Vector128.Create(a, a, a, 1f);
    }

    /// <summary><see cref="Texel"/> of two texels side by side, lane by lane the same arithmetic.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Texels(ReadOnlySpan<byte> from, int i)
    {
        var shorts = Vector128.WidenLower(Vector128.CreateScalarUnsafe(MemoryMarshal.Read<ulong>(from[i..])).AsByte());
        var v = Vector256.ConvertToSingle(Vector256.Create(Vector128.WidenLower(shorts), Vector128.WidenUpper(shorts)).AsInt32()) / Vector256.Create(255f);
        return v * Vector256.ConditionalSelect(Vector256.Create(AlphaLane, AlphaLane), Vector256<float>.One, Vector256.Shuffle(v, Vector256.Create(3, 3, 3, 3, 7, 7, 7, 7)));
    }

    /// <summary>A texture's texels within <paramref name="window"/> as premultiplied floats, rows top-down, in the
    /// calling thread's scratch buffer (valid until the thread's next call) at their places in the whole texture;
    /// outside the window the buffer holds whatever it held. <paramref name="used"/> is the window's texels that
    /// are not clear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Span<float> Premultiplied(Texture2D tex, TexelBox window, out TexelBox used)
    {
        var src = tex.Pixels;
        var n = tex.width * tex.height * 4;
        if (texelScratch is null || texelScratch.Length < n) texelScratch = new float[n];
        var result = texelScratch.AsSpan(0, n);
        int left = tex.width, top = tex.height, right = -1, bottom = -1;
        for (var y = window.Top; y <= window.Bottom; y++)
        {
            var from = src.AsSpan((tex.height - 1 - y) * tex.width * 4, tex.width * 4);
            var into = result.Slice(y * tex.width * 4, tex.width * 4);
            int first = -1, last = -1;
            var x = window.Left;
            if (Vector256.IsHardwareAccelerated)
                for (; x < window.Right; x += 2)
                {
                    var i = x * 4;
                    Texels(from, i).StoreUnsafe(ref into[i]);
                    if (from[i + 3] != 0)
                    {
                        if (first < 0) first = x;
                        last = x;
                    }
                    if (from[i + 7] != 0)
                    {
                        if (first < 0) first = x + 1;
                        last = x + 1;
                    }
                }
            for (; x <= window.Right; x++)
            {
                var i = x * 4;
                if (from[i + 3] == 0)
                {
                    Vector128<float>.Zero.StoreUnsafe(ref into[i]);
                    continue;
                }
                if (first < 0) first = x;
                last = x;
                Texel(from, i).StoreUnsafe(ref into[i]);
            }
            if (first < 0) continue;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            if (top > y) top = y;
            bottom = y;
        }
        used = new TexelBox(left, top, right, bottom);
        return result;
    }

    /// <summary>A canvas holding a texture's pixels (for composing finished pictures).</summary>
    public static PictureCanvas FromTexture(Texture2D tex)
    {
        var c = new PictureCanvas(tex.width, tex.height);
        c.Load(tex);
        return c;
    }

    /// <summary>Replaces the pixels with a texture's of the canvas's size (the transform is left as it is).</summary>
    public void Load(Texture2D tex)
    {
        if (tex.width != Width || tex.height != Height) throw new ArgumentException($"a {tex.width}x{tex.height} texture does not fit a {Width}x{Height} canvas", nameof(tex));
        InkAll();
        Premultiplied(tex, new TexelBox(0, 0, Width - 1, Height - 1), out _).CopyTo(px);
    }

    /// <summary>Source-over of <paramref name="colour"/> through a texture's alpha, its top-left corner at (x, y) in
    /// whole pixels: what drawing a canvas of the texture tinted with that colour would give.</summary>
    public void DrawTinted(Texture2D coverage, int x, int y, Color colour, float opacity = 1) =>
        DrawTinted(coverage.Pixels, 4, 3, coverage.width, coverage.height, x, y, colour, opacity);

    /// <summary>The same through a mask that kept only a texture's alpha.</summary>
    public void DrawTinted(CoverageMask coverage, int x, int y, Color colour, float opacity = 1) =>
        DrawTinted(coverage.Alpha, 1, 0, coverage.Width, coverage.Height, x, y, colour, opacity);

    // a source pixel's alpha is src[(row * width + column) * step + offset], rows bottom-up
    private void DrawTinted(byte[] src, int step, int offset, int width, int height, int x, int y, Color colour, float opacity)
    {
        Color32 c = colour;
        Ink(x, y, x + width - 1, y + height - 1);
        for (var sy = 0; sy < height; sy++)
        {
            var dy = y + sy;
            if ((uint)dy >= (uint)Height) continue;
            var row = (height - 1 - sy) * width * step + offset;
            for (var sx = 0; sx < width; sx++)
            {
                var dx = x + sx;
                if ((uint)dx >= (uint)Width) continue;
                var alpha = src[row + sx * step];
                if (alpha == 0) continue;
                // the premultiplied texel the tinted texture would hold, then the canvas's source-over
                var ta = alpha / 255f;
                var a = ta * opacity;
                if (a <= 0) continue;
                var di = (dy * Width + dx) * 4;
                var k = 1 - a;
                px[di] = c.r / 255f * ta * opacity + px[di] * k;
                px[di + 1] = c.g / 255f * ta * opacity + px[di + 1] * k;
                px[di + 2] = c.b / 255f * ta * opacity + px[di + 2] * k;
                px[di + 3] = a + px[di + 3] * k;
            }
        }
    }

    /// <summary>Copies the pixels into a new texture (rows bottom-up, straight alpha, rounded to bytes).</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height) { name = name };
        CopyTo(tex);
        return tex;
    }

    /// <summary>Copies the pixels into a texture of the canvas's size, replacing all of its own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(Texture2D tex)
    {
        if (tex.width != Width || tex.height != Height) throw new ArgumentException($"a {tex.width}x{tex.height} texture does not take a {Width}x{Height} canvas", nameof(tex));
        var dst = tex.Pixels;
        var stride = Width * 4;
        for (var y = 0; y < Height; y++)
        {
            var row = dst.AsSpan((Height - 1 - y) * stride, stride);
            if (y < inkTop || y > inkBottom)
            {
                row.Clear();
                continue;
            }
            row[..(inkLeft * 4)].Clear();
            row[((inkRight + 1) * 4)..].Clear();
            var x = inkLeft;
            if (Vector256.IsHardwareAccelerated)
                // eight pixels at once, two to a vector: lane by lane the same operations as one at a time
                for (; x + 7 <= inkRight; x += 8)
                {
                    ref var from = ref px[(y * Width + x) * 4];
                    var words = Vector256.Narrow(Bytes(Vector256.LoadUnsafe(ref from)), Bytes(Vector256.LoadUnsafe(ref from, 8))).AsUInt16();
                    var more = Vector256.Narrow(Bytes(Vector256.LoadUnsafe(ref from, 16)), Bytes(Vector256.LoadUnsafe(ref from, 24))).AsUInt16();
                    Vector256.Narrow(words, more).StoreUnsafe(ref row[x * 4]);
                }
            for (; x <= inkRight; x++) CopyPixel(row, x, (y * Width + x) * 4);
        }
        tex.Apply();
    }

    private static readonly Vector128<float> AlphaLane = Vector128.Create(0, 0, 0, -1).AsSingle();

    /// <summary>Two pixels' bytes as ints: <see cref="CopyPixel"/>'s arithmetic on both at once, a pixel without
    /// alpha (whose colour over it is no number) masked to zero.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Bytes(Vector256<float> pixels)
    {
        var a = Vector256.Min(Vector256.Max(Vector256.Shuffle(pixels, Vector256.Create(3, 3, 3, 3, 7, 7, 7, 7)), Vector256<float>.Zero), Vector256<float>.One);
        var v = Vector256.ConditionalSelect(Vector256.Create(AlphaLane, AlphaLane), a, pixels / a);
        var n = Vector256.Min(Vector256.Max(Vector256.ConvertToInt32(v * 255f + Vector256.Create(0.5f)), Vector256<int>.Zero), Vector256.Create(255));
        return n & Vector256.GreaterThan(a, Vector256<float>.Zero).AsInt32();
    }

    /// <summary>One pixel into its 4 bytes at column <paramref name="x"/> of a texture row: colour over alpha, and
    /// alpha itself, each rounded to a byte.</summary>
    private void CopyPixel(Span<byte> row, int x, int si)
    {
        var a = Math.Clamp(px[si + 3], 0, 1);
        if (a <= 0)
        {
            MemoryMarshal.Write(row[(x * 4)..], 0u);
            return;
        }
        var av = Vector128.Create(a);
        var v = Vector128.ConditionalSelect(AlphaLane, av, Vector128.LoadUnsafe(ref px[si]) / av);
        var n = Vector128.Min(Vector128.Max(Vector128.ConvertToInt32(v * 255f + Vector128.Create(0.5f)), Vector128<int>.Zero), Vector128.Create(255));
        var words = Vector128.Narrow(n, n);
        MemoryMarshal.Write(row[(x * 4)..], Vector128.Narrow(words, words).AsUInt32().ToScalar());
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Crossings of one sub-row by x, their directions alongside: mostly a handful, for which an insertion
    /// sort is quickest; a stroke's many pieces give long rows, which the general sort takes. Equal crossings may
    /// come out in any order: between equal x there is no coverage, and past them the winding is the same.</summary>
    private static void SortByX(Span<float> xs, Span<int> dirs)
    {
        if (xs.Length > 24)
        {
            xs.Sort(dirs);
            return;
        }
        for (var i = 1; i < xs.Length; i++)
        {
            var x = xs[i];
            var dir = dirs[i];
            var j = i - 1;
            while (j >= 0 && xs[j] > x)
            {
                xs[j + 1] = xs[j];
                dirs[j + 1] = dirs[j];
                j--;
            }
            xs[j + 1] = x;
            dirs[j + 1] = dir;
        }
    }

    private readonly record struct Edge(float X0, float Y0, float X1, float Y1, int Dir)
    {
        /// <summary>x per unit of y; edges run downward (Y1 above Y0 in value), so never a division by zero.</summary>
        public float Slope { get; } = (X1 - X0) / (Y1 - Y0);

        public float YMin => Math.Min(Y0, Y1);
        public float YMax => Math.Max(Y0, Y1);
    }

    private void AddContour(List<Edge> edges, IReadOnlyList<Vector2> contour, bool transform)
    {
        for (var i = 0; i < contour.Count; i++)
        {
            var a = contour[i];
            var b = contour[(i + 1) % contour.Count];
            if (transform) { a = Transform.Apply(a); b = Transform.Apply(b); }
            AddEdge(edges, a, b);
        }
    }

    private static void AddEdge(List<Edge> edges, Vector2 a, Vector2 b)
    {
        if (a.Y == b.Y) return;
        edges.Add(a.Y < b.Y ? new Edge(a.X, a.Y, b.X, b.Y, 1) : new Edge(b.X, b.Y, a.X, a.Y, -1));
    }

    // Stroke pieces overlap; giving them all one orientation makes the non-zero rule their union.
    private static void AddOriented(List<Edge> edges, Span<Vector2> pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) pts.Reverse();
        for (var i = 0; i < pts.Length; i++) AddEdge(edges, pts[i], pts[(i + 1) % pts.Length]);
    }

    private const int MaxDiscPoints = 48;

    /// <summary>How many corners a round dot of radius <paramref name="r"/> pixels is drawn with (its arcs in step).</summary>
    private static int DiscPointCount(float r) => Math.Clamp((int)MathF.Ceiling(r * 1.5f), 8, MaxDiscPoints);

    /// <summary>A round dot as a polygon, in <paramref name="into"/>.</summary>
    private static Span<Vector2> Disc(Vector2 c, float r, Span<Vector2> into)
    {
        var n = DiscPointCount(r);
        var pts = into[..n];
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rasterize(List<Edge> edges, Paint paint, float opacity, FillRule rule)
    {
        if (edges.Count == 0 || opacity <= 0) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var e in edges)
        {
            minX = Math.Min(minX, Math.Min(e.X0, e.X1)); maxX = Math.Max(maxX, Math.Max(e.X0, e.X1));
            minY = Math.Min(minY, e.Y0); maxY = Math.Max(maxY, e.Y1);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        if (x0 > x1 || y0 > y1) return;
        Ink(x0, y0, x1, y1);

        // by top: edges that start level may come in any order, which only orders their crossings, equal or sorted
        var sorted = CollectionsMarshal.AsSpan(edges);
        if (edgeTops.Length < sorted.Length) edgeTops = new float[Math.Max(sorted.Length, edgeTops.Length * 2)];
        var tops = edgeTops.AsSpan(0, sorted.Length);
        for (var i = 0; i < sorted.Length; i++) tops[i] = sorted[i].Y0;
        tops.Sort(sorted);
        var span = x1 - x0 + 1;
        // kept clear between rows: a row clears only the columns it touched
        if (cover.Length < span + 1) cover = new float[span + 1];
        if (runs.Length < span + 2) runs = new float[span + 2];
        var live = 0;
        var next = 0;
        const float w = 1f / SubRows;

        for (var y = y0; y <= y1; y++)
        {
            while (next < sorted.Length && sorted[next].Y0 < y + 1)
            {
                if (live == active.Length)
                {
                    Array.Resize(ref active, live * 2);
                    Array.Resize(ref crossX, live * 2);
                    Array.Resize(ref crossDir, live * 2);
                }
                active[live++] = sorted[next++];
            }
            var kept = 0;
            for (var i = 0; i < live; i++)
                if (active[i].Y1 > y) active[kept++] = active[i];
            live = kept;
            if (live == 0) continue;
            // the columns the row's crossings reach: outside them cover and runs stay zero
            int lo = span, hi = -1;
            for (var s = 0; s < SubRows; s++)
            {
                var sy = y + (s + 0.5f) * w;
                var count = 0;
                for (var i = 0; i < live; i++)
                {
                    ref readonly var e = ref active[i];
                    if (sy < e.Y0 || sy >= e.Y1) continue;
                    crossX[count] = e.X0 + (sy - e.Y0) * e.Slope;
                    crossDir[count++] = e.Dir;
                }
                if (count < 2) continue;
                SortByX(crossX.AsSpan(0, count), crossDir.AsSpan(0, count));
                var winding = 0;
                for (var i = 0; i < count - 1; i++)
                {
                    winding += crossDir[i];
                    var inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    if (!inside) continue;
                    var a = Math.Max(crossX[i], x0) - x0;
                    var b = Math.Min(crossX[i + 1], x1 + 1) - x0;
                    if (b <= a) continue;
                    var ia = (int)a;
                    var ib = (int)b;
                    lo = Math.Min(lo, ia);
                    hi = Math.Max(hi, ib);
                    if (ia == ib) { cover[ia] += (b - a) * w; continue; }
                    cover[ia] += (ia + 1 - a) * w;
                    // the whole pixels between the ends, as a run: added up once per row below
                    runs[ia + 1] += w;
                    runs[ib] -= w;
                    if (ib <= span) cover[ib] += (b - ib) * w;
                }
            }
            if (hi < 0) continue;
            // runs start after lo and end by hi + 1; past span nothing is drawn
            var end = Math.Min(hi + 1, span);
            var running = 0f;
            for (var i = lo; i < end; i++)
            {
                running += runs[i];
                cover[i] += running;
            }
            var row = y * Width;
            var constant = paint.TryConstant(out var solid);
            Span<Vector4> colours = default;
            if (!constant && lo < end)
            {
                if (rowColours.Length < span) rowColours = new Vector4[span];
                colours = rowColours.AsSpan(0, end - lo);
                paint.Row(x0 + lo, y + 0.5f, colours);
            }
            var first = lo;
            if (constant && Vector256.IsHardwareAccelerated)
            {
                // one colour: two pixels at once, a pixel left alone taking weight 0 (itself times 1, plus nothing)
                var source = solid.AsVector128().WithElement(3, 1f);
                var sources = Vector256.Create(source, source);
                for (; first + 1 < end; first += 2)
                {
                    float c0 = Math.Min(cover[first], 1f), c1 = Math.Min(cover[first + 1], 1f);
                    var a0 = c0 <= 1e-4f ? 0 : solid.W * c0 * opacity;
                    var a1 = c1 <= 1e-4f ? 0 : solid.W * c1 * opacity;
                    if (!(a0 > 0) && !(a1 > 0)) continue;
                    var di = (row + x0 + first) * 4;
                    // wholly covered by an opaque colour: the source times 1 plus the pixel times 0 is the source
                    if (a0 == 1 && a1 == 1)
                    {
                        sources.StoreUnsafe(ref px[di]);
                        continue;
                    }
                    var weights = Vector256.Create(Vector128.Create(a0 > 0 ? a0 : 0), Vector128.Create(a1 > 0 ? a1 : 0));
                    (sources * weights + Vector256.LoadUnsafe(ref px[di]) * (Vector256<float>.One - weights)).StoreUnsafe(ref px[di]);
                }
            }
            for (var i = first; i < end; i++)
            {
                var c = Math.Min(cover[i], 1f);
                if (c <= 1e-4f) continue;
                var x = x0 + i;
                var colour = constant ? solid : colours[i - lo];
                var a = colour.W * c * opacity;
                if (a <= 0) continue;
                var di = (row + x) * 4;
                if (a == 1)
                {
                    colour.AsVector128().WithElement(3, 1f).StoreUnsafe(ref px[di]);
                    continue;
                }
                // colour times a, and a itself (one times a), over the pixel kept by 1 - a
                (colour.AsVector128().WithElement(3, 1f) * a + Vector128.LoadUnsafe(ref px[di]) * (1 - a)).StoreUnsafe(ref px[di]);
            }
            Array.Clear(cover, lo, hi - lo + 1);
            Array.Clear(runs, lo, hi - lo + 1);
        }
    }
}
