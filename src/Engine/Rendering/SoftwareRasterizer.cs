namespace Kelva.Engine;

/// <summary>
/// Draws frames in managed code: textured, coloured triangles with alpha blending and clip rectangles, into an
/// RGBA32 texture with rows bottom-up. A camera's commands are drawn with perspective-correct uv and colour and
/// take part in a depth buffer that lives for one list. Headless runs, captures and pixel tests use it.
/// </summary>
public sealed class SoftwareRasterizer : IDrawBackend
{
    private Texture2D? screen;
    private List<DrawList>? pendingScreen;

    /// <summary>
    /// The screen as last drawn (null before the first frame). It is rasterised when first asked for after a
    /// frame, so headless runs that never look at it pay nothing for it.
    /// </summary>
    public Texture2D? Screen
    {
        get
        {
            if (pendingScreen is { } lists)
            {
                pendingScreen = null;
                var w = lists.Count > 0 ? lists[0].Width : screen?.width ?? 1;
                var h = lists.Count > 0 ? lists[0].Height : screen?.height ?? 1;
                if (screen is null || screen.width != w || screen.height != h) screen = new Texture2D(w, h);
                Array.Clear(screen.Pixels);
                foreach (var l in lists) DrawList(l, screen);
                screen.Apply();
            }
            return screen;
        }
    }

    /// <summary>Render textures are drawn at once (the game reads them); the screen when asked for.</summary>
    public void Draw(FrameDrawing frame)
    {
        var screenLists = new List<DrawList>();
        foreach (var list in frame.Lists)
        {
            if (list.Target is { } rt)
            {
                DrawList(list, rt);
                rt.MarkRendered();
            }
            else screenLists.Add(list);
        }
        pendingScreen = screenLists;
    }

    /// <summary>Draws one list into a texture of the list's size or larger (extra area is left alone).</summary>
    public static void DrawList(DrawList list, Texture2D target)
    {
        if (list.Clear is { } clear) Fill(target, clear);
        var depth = list.Commands.Exists(c => c.Depth != DepthMode.Off) ? DepthBuffer(target.width * target.height) : null;
        // bands of rows are independent (each runs every command in order), so large targets draw in parallel
        var rows = target.height;
        var bands = rows >= 256 && list.Commands.Count > 0 ? Math.Min(Environment.ProcessorCount, rows / 64) : 1;
        if (bands <= 1)
        {
            foreach (var c in list.Commands) DrawCommand(c, target, 0, rows - 1, depth);
            return;
        }
        // pixels a GPU holds are fetched on this thread, before the bands read them
        _ = target.Pixels;
        foreach (var c in list.Commands) _ = c.Texture?.Pixels;
        var per = (rows + bands - 1) / bands;
        Parallel.For(0, bands, b =>
        {
            var y0 = b * per;
            var y1 = Math.Min(rows - 1, y0 + per - 1);
            foreach (var c in list.Commands) DrawCommand(c, target, y0, y1, depth);
        });
    }

    // one buffer per drawing thread, kept between frames: lists are drawn one after another on it
    [ThreadStatic] private static float[]? depthBuffer;

    /// <summary>A depth buffer of at least <paramref name="pixels"/> entries, every one empty (infinitely far).</summary>
    private static float[] DepthBuffer(int pixels)
    {
        var d = depthBuffer;
        if (d is null || d.Length < pixels) depthBuffer = d = new float[pixels];
        Array.Fill(d, float.PositiveInfinity, 0, pixels);
        return d;
    }

    public static void Fill(Texture2D target, Color c)
    {
        Color32 p = c;
        var px = target.Pixels;
        for (var i = 0; i < px.Length; i += 4) { px[i] = p.r; px[i + 1] = p.g; px[i + 2] = p.b; px[i + 3] = p.a; }
    }

    /// <summary>Draws one command alone (a command that tests depth sees nothing in front of it).</summary>
    public static void DrawCommand(DrawCommand c, Texture2D target) =>
        DrawCommand(c, target, 0, target.height - 1, c.Depth != DepthMode.Off ? DepthBuffer(target.width * target.height) : null);

    private static void DrawCommand(DrawCommand c, Texture2D target, int rowMin, int rowMax, float[]? depth)
    {
        var tex = c.Texture;
        var v = c.Vertices;
        var idx = c.Indices;
        var spatial = c.Perspective || (c.Depth != DepthMode.Off && depth is not null);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = idx[i]; var b = idx[i + 1]; var d = idx[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)d >= (uint)v.Length) continue;
            if (spatial) Triangle3D(target, tex, v[a], v[b], v[d], c.Clip, rowMin, rowMax, c.Perspective, depth, c.Depth);
            else Triangle(target, tex, v[a], v[b], v[d], c.Clip, rowMin, rowMax);
        }
    }

    /// <summary>
    /// The triangle's signed area and the pixels whose centres it may cover, inside the target, the clip and the
    /// band of rows; false when it is degenerate or covers none.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Cover(Texture2D target, in DrawVertex v0, in DrawVertex v1, in DrawVertex v2, Rect? clip, int rowMin, int rowMax,
        out float area, out int px0, out int px1, out int py0, out int py1)
    {
        float x0 = v0.position.X, y0 = v0.position.Y, x1 = v1.position.X, y1 = v1.position.Y, x2 = v2.position.X, y2 = v2.position.Y;
        area = (x1 - x0) * (y2 - y0) - (x2 - x0) * (y1 - y0);
        px0 = px1 = py0 = py1 = 0;
        if (MathF.Abs(area) < 1e-8f || float.IsNaN(area)) return false;
        float minX = MathF.Min(x0, MathF.Min(x1, x2)), maxX = MathF.Max(x0, MathF.Max(x1, x2));
        float minY = MathF.Min(y0, MathF.Min(y1, y2)), maxY = MathF.Max(y0, MathF.Max(y1, y2));
        if (clip is { } cr)
        {
            minX = MathF.Max(minX, cr.xMin); maxX = MathF.Min(maxX, cr.xMax);
            minY = MathF.Max(minY, cr.yMin); maxY = MathF.Min(maxY, cr.yMax);
        }
        px0 = Math.Max(0, (int)MathF.Ceiling(minX - 0.5f));
        px1 = Math.Min(target.width - 1, (int)MathF.Ceiling(maxX - 0.5f) - 1);
        py0 = Math.Max(rowMin, (int)MathF.Ceiling(minY - 0.5f));
        py1 = Math.Min(Math.Min(target.height - 1, rowMax), (int)MathF.Ceiling(maxY - 0.5f) - 1);
        return px0 <= px1 && py0 <= py1;
    }

    private static unsafe void Triangle(Texture2D target, Texture? tex, DrawVertex v0, DrawVertex v1, DrawVertex v2, Rect? clip, int rowMin, int rowMax)
    {
        var w = target.width;
        float x0 = v0.position.X, y0 = v0.position.Y, x1 = v1.position.X, y1 = v1.position.Y, x2 = v2.position.X, y2 = v2.position.Y;
        if (!Cover(target, v0, v1, v2, clip, rowMin, rowMax, out var area, out var px0, out var px1, out var py0, out var py1)) return;

        var inv = 1f / area;
        var pixelArray = target.Pixels;
        var srcArray = tex?.Pixels;
        var tw = tex?.width ?? 1; var th = tex?.height ?? 1;
        if (srcArray is not null && srcArray.Length < tw * th * 4) srcArray = null;
        var point = tex is null || tex.filterMode == FilterMode.Point;
        var repeat = tex?.wrapMode == TextureWrapMode.Repeat;
        var sameColor = v0.color == v1.color && v1.color == v2.color;

        // barycentrics are affine in x and y: step them per pixel instead of recomputing
        var dB0x = -(y2 - y1) * inv; var dB1x = -(y0 - y2) * inv; var dB2x = -(y1 - y0) * inv;
        var white = ReferenceEquals(tex, Texture2D.whiteTexture);
        fixed (byte* pixels = pixelArray)
        fixed (byte* src = srcArray)
        for (var py = py0; py <= py1; py++)
        {
            var cy = py + 0.5f;
            var row = py * w;
            var cx0 = px0 + 0.5f;
            var b0 = ((x2 - x1) * (cy - y1) - (y2 - y1) * (cx0 - x1)) * inv;
            var b1 = ((x0 - x2) * (cy - y2) - (y0 - y2) * (cx0 - x2)) * inv;
            var b2 = ((x1 - x0) * (cy - y0) - (y1 - y0) * (cx0 - x0)) * inv;
            for (var pxl = px0; pxl <= px1; pxl++, b0 += dB0x, b1 += dB1x, b2 += dB2x)
            {
                if (b0 < -1e-5f || b1 < -1e-5f || b2 < -1e-5f) continue;
                if ((b0 <= 1e-5f && !Owns(x1, y1, x2, y2, area)) || (b1 <= 1e-5f && !Owns(x2, y2, x0, y0, area)) || (b2 <= 1e-5f && !Owns(x0, y0, x1, y1, area))) continue;
                Shade(v0, v1, v2, sameColor, src, white, tw, th, point, repeat, b0, b1, b2, out var r, out var g, out var bl, out var al);
                if (al <= 0.5f) continue;
                Blend(pixels, (row + pxl) * 4, r, g, bl, al);
            }
        }
    }

    /// <summary>The colour at barycentric weights (<paramref name="w0"/>, <paramref name="w1"/>, <paramref name="w2"/>), 0 to 255
    /// per channel: the corners' colours mixed, times the texture's texel there unless the texture is plain white.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void Shade(in DrawVertex v0, in DrawVertex v1, in DrawVertex v2, bool sameColor, byte* src, bool white, int tw, int th, bool point, bool repeat,
        float w0, float w1, float w2, out float r, out float g, out float bl, out float al)
    {
        var c0 = v0.color; var c1 = v1.color; var c2 = v2.color;
        if (sameColor) { r = c0.r; g = c0.g; bl = c0.b; al = c0.a; }
        else
        {
            r = c0.r * w0 + c1.r * w1 + c2.r * w2;
            g = c0.g * w0 + c1.g * w1 + c2.g * w2;
            bl = c0.b * w0 + c1.b * w1 + c2.b * w2;
            al = c0.a * w0 + c1.a * w1 + c2.a * w2;
        }
        if (src == null || white) return;
        var u = v0.uv.X * w0 + v1.uv.X * w1 + v2.uv.X * w2;
        var vv = v0.uv.Y * w0 + v1.uv.Y * w1 + v2.uv.Y * w2;
        Sample(src, tw, th, u, vv, point, repeat, out var tr, out var tg, out var tb, out var ta);
        const float k255 = 1f / 255f;
        r *= tr * k255; g *= tg * k255; bl *= tb * k255; al *= ta * k255;
    }

    /// <summary>Blends a colour of 0 to 255 per channel over the pixel at byte <paramref name="i"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe void Blend(byte* pixels, int i, float r, float g, float bl, float al)
    {
        if (al >= 254.5f)
        {
            pixels[i] = (byte)(r + 0.5f); pixels[i + 1] = (byte)(g + 0.5f); pixels[i + 2] = (byte)(bl + 0.5f); pixels[i + 3] = 255;
            return;
        }
        var sa = al / 255f;
        var k = 1f - sa;
        pixels[i] = (byte)(r * sa + pixels[i] * k + 0.5f);
        pixels[i + 1] = (byte)(g * sa + pixels[i + 1] * k + 0.5f);
        pixels[i + 2] = (byte)(bl * sa + pixels[i + 2] * k + 0.5f);
        pixels[i + 3] = (byte)(al + pixels[i + 3] * k + 0.5f);
    }

    // A depth within this share of the stored one counts as level with it: the layers of one picture lie in one
    // plane and are drawn in order, each over the one before.
    public const float DepthTolerance = 1e-4f;

    /// <summary>
    /// A camera's triangle: the screen-linear barycentrics are weighted by each corner's 1 / distance when the camera
    /// has perspective, which keeps textures straight on large quads seen at a slant; with a depth buffer, pixels
    /// behind what is already there are skipped and (for <see cref="DepthMode.Write"/>) opaque ones are recorded.
    /// </summary>
    private static unsafe void Triangle3D(Texture2D target, Texture? tex, DrawVertex v0, DrawVertex v1, DrawVertex v2, Rect? clip, int rowMin, int rowMax,
        bool perspective, float[]? depthArray, DepthMode mode)
    {
        var w = target.width;
        float x0 = v0.position.X, y0 = v0.position.Y, x1 = v1.position.X, y1 = v1.position.Y, x2 = v2.position.X, y2 = v2.position.Y;
        if (!Cover(target, v0, v1, v2, clip, rowMin, rowMax, out var area, out var px0, out var px1, out var py0, out var py1)) return;

        // per-corner weights: 1 / distance with perspective (distances are positive after the near-plane clip)
        float z0 = v0.position.Z, z1 = v1.position.Z, z2 = v2.position.Z;
        if (perspective && (z0 <= 0 || z1 <= 0 || z2 <= 0)) perspective = false;
        float q0 = perspective ? 1f / z0 : 1f, q1 = perspective ? 1f / z1 : 1f, q2 = perspective ? 1f / z2 : 1f;
        var test = depthArray is not null && mode != DepthMode.Off;
        var write = test && mode == DepthMode.Write;

        var inv = 1f / area;
        var pixelArray = target.Pixels;
        var srcArray = tex?.Pixels;
        var tw = tex?.width ?? 1; var th = tex?.height ?? 1;
        if (srcArray is not null && srcArray.Length < tw * th * 4) srcArray = null;
        var point = tex is null || tex.filterMode == FilterMode.Point;
        var repeat = tex?.wrapMode == TextureWrapMode.Repeat;
        var sameColor = v0.color == v1.color && v1.color == v2.color;
        var white = ReferenceEquals(tex, Texture2D.whiteTexture);
        var dB0x = -(y2 - y1) * inv; var dB1x = -(y0 - y2) * inv; var dB2x = -(y1 - y0) * inv;
        fixed (byte* pixels = pixelArray)
        fixed (byte* src = srcArray)
        fixed (float* depth = depthArray)
        for (var py = py0; py <= py1; py++)
        {
            var cy = py + 0.5f;
            var row = py * w;
            var cx0 = px0 + 0.5f;
            var b0 = ((x2 - x1) * (cy - y1) - (y2 - y1) * (cx0 - x1)) * inv;
            var b1 = ((x0 - x2) * (cy - y2) - (y0 - y2) * (cx0 - x2)) * inv;
            var b2 = ((x1 - x0) * (cy - y0) - (y1 - y0) * (cx0 - x0)) * inv;
            for (var pxl = px0; pxl <= px1; pxl++, b0 += dB0x, b1 += dB1x, b2 += dB2x)
            {
                if (b0 < -1e-5f || b1 < -1e-5f || b2 < -1e-5f) continue;
                if ((b0 <= 1e-5f && !Owns(x1, y1, x2, y2, area)) || (b1 <= 1e-5f && !Owns(x2, y2, x0, y0, area)) || (b2 <= 1e-5f && !Owns(x0, y0, x1, y1, area))) continue;
                // the corners' shares of this pixel, and its distance
                float w0 = b0 * q0, w1 = b1 * q1, w2 = b2 * q2;
                var sum = w0 + w1 + w2;
                if (sum <= 0f) continue;
                var k1 = 1f / sum;
                w0 *= k1; w1 *= k1; w2 *= k1;
                var pi = row + pxl;
                var z = perspective ? k1 : z0 * b0 + z1 * b1 + z2 * b2;
                if (test && z > depth[pi] * (1f + DepthTolerance)) continue;
                Shade(v0, v1, v2, sameColor, src, white, tw, th, point, repeat, w0, w1, w2, out var r, out var g, out var bl, out var al);
                if (al <= 0.5f) continue;
                Blend(pixels, pi * 4, r, g, bl, al);
                if (write && al >= 127.5f && z < depth[pi]) depth[pi] = z;
            }
        }
    }

    /// <summary>On an edge exactly, only the top or left edge owns the pixel.</summary>
    private static bool Owns(float ax, float ay, float bx, float by, float area)
    {
        var dx = bx - ax; var dy = by - ay;
        if (area < 0) { dx = -dx; dy = -dy; }
        // counter-clockwise winding in y-up space: a left edge goes down, a top edge goes left
        return dy < 0 || (dy == 0 && dx < 0);
    }

    private static unsafe void Sample(byte* src, int w, int h, float u, float v, bool point, bool repeat, out float r, out float g, out float b, out float a)
    {
        if (repeat) { u -= MathF.Floor(u); v -= MathF.Floor(v); }
        var fx = u * w - 0.5f;
        var fy = v * h - 0.5f;
        if (point)
        {
            var x = Math.Clamp((int)MathF.Floor(fx + 0.5f), 0, w - 1);
            var y = Math.Clamp((int)MathF.Floor(fy + 0.5f), 0, h - 1);
            var i = (y * w + x) * 4;
            r = src[i]; g = src[i + 1]; b = src[i + 2]; a = src[i + 3];
            return;
        }
        var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0; var ty = fy - y0;
        var xa = Math.Clamp(x0, 0, w - 1); var xb = Math.Clamp(x0 + 1, 0, w - 1);
        var ya = Math.Clamp(y0, 0, h - 1); var yb = Math.Clamp(y0 + 1, 0, h - 1);
        int i00 = (ya * w + xa) * 4, i10 = (ya * w + xb) * 4, i01 = (yb * w + xa) * 4, i11 = (yb * w + xb) * 4;
        float w00 = (1 - tx) * (1 - ty), w10 = tx * (1 - ty), w01 = (1 - tx) * ty, w11 = tx * ty;
        r = src[i00] * w00 + src[i10] * w10 + src[i01] * w01 + src[i11] * w11;
        g = src[i00 + 1] * w00 + src[i10 + 1] * w10 + src[i01 + 1] * w01 + src[i11 + 1] * w11;
        b = src[i00 + 2] * w00 + src[i10 + 2] * w10 + src[i01 + 2] * w01 + src[i11 + 2] * w11;
        a = src[i00 + 3] * w00 + src[i10 + 3] * w10 + src[i01 + 3] * w01 + src[i11 + 3] * w11;
    }
}
