namespace Kelva.Engine.Raylib;

/// <summary>
/// Finds the commands of a list that a later opaque rectangle paints over whole: an axis-aligned quad whose vertices
/// are all fully opaque and whose picture is opaque wherever it is sampled leaves nothing of what lay under it, so
/// drawing what lies wholly under it only costs the filling of its pixels. Work is in window pixels (y down), as
/// the commands are placed for drawing; a pixel counts as covered only when its centre is strictly inside the
/// quad and inside the quad's scissor, and a command as hidden when every pixel it could touch is covered. A command
/// whose quads lay their picture's texels on the pixels one for one, centre on centre, reads the same colours with a
/// nearest lookup as with a smooth one, which costs more. A command made only of such opaque quads gives every pixel
/// it draws an opaque colour, which blending would only read the pixel under to throw away.
/// </summary>
internal static class Overdraw
{
    /// <summary>Pixels whose texels are asked about: quads smaller than this are not worth a look.</summary>
    private const float LeastCoverArea = 32 * 32;

    private const int MostCovers = 16;

    /// <summary>Whether every texel of <paramref name="texture"/> (null: the plain white one) from (x0, y0) to
    /// (x1, y1), included, is opaque.</summary>
    public delegate bool TexelsOpaque(Texture? texture, int x0, int y0, int x1, int y1);

    /// <summary>Pixel rectangle, both ends included.</summary>
    public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public bool Contains(PixelBox b) => b.X0 >= X0 && b.X1 <= X1 && b.Y0 >= Y0 && b.Y1 <= Y1;
        public PixelBox Intersect(PixelBox b) => new(Math.Max(X0, b.X0), Math.Max(Y0, b.Y0), Math.Min(X1, b.X1), Math.Min(Y1, b.Y1));
        public bool IsEmpty => X1 < X0 || Y1 < Y0;
        public long Area => IsEmpty ? 0 : (long)(X1 - X0 + 1) * (Y1 - Y0 + 1);
    }

    /// <summary>How a command is drawn: blended and looked up as its picture says unless told otherwise
    /// (<see cref="OverBlack"/>: only opaque black lies under it, so it is drawn as blending over that comes out).</summary>
    [Flags]
    public enum Drawing : byte { AsItSays = 0, TexelForTexel = 1, Hidden = 2, Opaque = 4, OverBlack = 8 }

    /// <summary>Tells in <paramref name="how"/> (one per command) what later commands paint over and which
    /// pictures lie texel for texel; returns how many commands are hidden, and in <paramref name="wholeCovered"/>
    /// whether the list paints every pixel of <paramref name="whole"/>. <paramref name="scissor"/> gives a command's
    /// scissor in pixels (null: the command draws nothing).</summary>
    public static int Find(List<DrawCommand> commands, Func<Vector3, Vector2> place, Func<DrawCommand, PixelBox?> scissor, TexelsOpaque opaque, Drawing[] how,
        PixelBox whole, out bool wholeCovered)
    {
        var covers = new List<PixelBox>();
        var count = 0;
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            var cmd = commands[i];
            how[i] = Drawing.AsItSays;
            if (scissor(cmd) is not { } box) continue;
            if (covers.Count > 0 && Touched(cmd, place) is { } touched)
            {
                var reach = touched.Intersect(box);
                if (reach.IsEmpty || covers.Exists(c => c.Contains(reach)))
                {
                    how[i] = Drawing.Hidden;
                    count++;
                    continue;
                }
            }
            if (AddCovers(cmd, place, box, opaque, covers)) how[i] = Drawing.Opaque;
            if (TexelForTexel(cmd, place)) how[i] |= Drawing.TexelForTexel;
        }
        wholeCovered = covers.Exists(c => c.Contains(whole));
        return count;
    }

    /// <summary>Every pixel whose centre may lie inside one of the command's triangles (edges included).</summary>
    private static PixelBox? Touched(DrawCommand cmd, Func<Vector3, Vector2> place)
    {
        if (cmd.Vertices.Length == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in cmd.Vertices)
        {
            var p = place(v.position);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new PixelBox((int)MathF.Ceiling(x0 - 0.5f), (int)MathF.Ceiling(y0 - 0.5f), (int)MathF.Floor(x1 - 0.5f), (int)MathF.Floor(y1 - 0.5f));
    }

    /// <summary>Adds the command's opaque rectangles to <paramref name="covers"/>; true when the command is made of
    /// nothing else, so that every pixel it draws is opaque.</summary>
    private static bool AddCovers(DrawCommand cmd, Func<Vector3, Vector2> place, PixelBox scissor, TexelsOpaque opaque, List<PixelBox> covers)
    {
        if (cmd.Material is not null) return false;
        var v = cmd.Vertices;
        var idx = cmd.Indices;
        var all = idx.Length > 0 && idx.Length % 6 == 0;
        Span<int> corner = stackalloc int[4];
        for (var q = 0; q + 5 < idx.Length; q += 6)
        {
            // a quad as the kit builds them: a b c, c d a
            if (idx[q + 3] != idx[q + 2] || idx[q + 5] != idx[q]) { all = false; continue; }
            corner[0] = idx[q]; corner[1] = idx[q + 1]; corner[2] = idx[q + 2]; corner[3] = idx[q + 4];
            if (Cover(v, corner, place, cmd.Texture, opaque) is not { } cover) { all = false; continue; }
            var inside = cover.Intersect(scissor);
            if (inside.IsEmpty) continue;
            if (covers.Count < MostCovers) covers.Add(inside);
            else
            {
                var least = 0;
                for (var k = 1; k < covers.Count; k++) if (covers[k].Area < covers[least].Area) least = k;
                if (covers[least].Area < inside.Area) covers[least] = inside;
            }
        }
        return all;
    }

    /// <summary>An axis-aligned quad in window pixels with its picture laid straight along its sides: the
    /// texture coordinates at its left, right, top and bottom sides.</summary>
    private readonly record struct Laid(float X0, float Y0, float X1, float Y1, float U0, float U1, float V0, float V1);

    private static Laid? Rectangle(DrawVertex[] v, ReadOnlySpan<int> corner, Func<Vector3, Vector2> place, bool opaque)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        for (var k = 0; k < 4; k++)
        {
            if ((uint)corner[k] >= (uint)v.Length || (opaque && v[corner[k]].color.a != 255)) return null;
            p[k] = place(v[corner[k]].position);
            if (!float.IsFinite(p[k].X) || !float.IsFinite(p[k].Y)) return null;
        }
        float x0 = MathF.Min(MathF.Min(p[0].X, p[1].X), MathF.Min(p[2].X, p[3].X)), x1 = MathF.Max(MathF.Max(p[0].X, p[1].X), MathF.Max(p[2].X, p[3].X));
        float y0 = MathF.Min(MathF.Min(p[0].Y, p[1].Y), MathF.Min(p[2].Y, p[3].Y)), y1 = MathF.Max(MathF.Max(p[0].Y, p[1].Y), MathF.Max(p[2].Y, p[3].Y));
        // every corner on the rectangle's corners, each corner once, and uv straight along the rectangle's sides
        float ux0 = float.NaN, ux1 = float.NaN, vy0 = float.NaN, vy1 = float.NaN;
        var seen = 0;
        for (var k = 0; k < 4; k++)
        {
            bool left = p[k].X == x0, right = p[k].X == x1, top = p[k].Y == y0, bottom = p[k].Y == y1;
            if (left == right || top == bottom) return null;
            seen |= 1 << ((left ? 0 : 1) + (top ? 0 : 2));
            var uv = v[corner[k]].uv;
            ref var u = ref left ? ref ux0 : ref ux1;
            ref var w = ref top ? ref vy0 : ref vy1;
            if (!Same(ref u, uv.X) || !Same(ref w, uv.Y)) return null;
        }
        return seen == 0b1111 ? new Laid(x0, y0, x1, y1, ux0, ux1, vy0, vy1) : null;
    }

    /// <summary>Whether every quad of a smoothly looked-up picture lays a texel on each pixel, centre on centre.</summary>
    private static bool TexelForTexel(DrawCommand cmd, Func<Vector3, Vector2> place)
    {
        if (cmd.Texture is not { } t || t.filterMode == FilterMode.Point || cmd.Material is not null) return false;
        var idx = cmd.Indices;
        if (idx.Length == 0 || idx.Length % 6 != 0) return false;
        Span<int> corner = stackalloc int[4];
        for (var q = 0; q < idx.Length; q += 6)
        {
            if (idx[q + 3] != idx[q + 2] || idx[q + 5] != idx[q]) return false;
            corner[0] = idx[q]; corner[1] = idx[q + 1]; corner[2] = idx[q + 2]; corner[3] = idx[q + 4];
            if (Rectangle(cmd.Vertices, corner, place, opaque: false) is not { } r
                || !OneForOne(r.X0, r.X1, r.U0, r.U1, t.width) || !OneForOne(r.Y0, r.Y1, r.V0, r.V1, t.height))
                return false;
        }
        return true;
    }

    /// <summary>A side from <paramref name="p0"/> to <paramref name="p1"/> (texture coordinates
    /// <paramref name="t0"/> to <paramref name="t1"/>) one texel a pixel, texel centres on pixel centres.</summary>
    private static bool OneForOne(float p0, float p1, float t0, float t1, int size)
    {
        const float tolerance = 1e-3f;
        var texels = (t1 - t0) * size;
        if (MathF.Abs(MathF.Abs(texels) - (p1 - p0)) > tolerance) return false;
        // the texel coordinate at pixel centre k + 0.5 is t0 * size + (k + 0.5 - p0) * direction; its texel centre
        // lies on it when that less a half is whole
        var offset = t0 * size - MathF.Sign(texels) * p0;
        return MathF.Abs(offset - MathF.Round(offset)) <= tolerance;
    }

    /// <summary>The pixels an opaque axis-aligned quad surely paints, or null.</summary>
    private static PixelBox? Cover(DrawVertex[] v, ReadOnlySpan<int> corner, Func<Vector3, Vector2> place, Texture? texture, TexelsOpaque opaque)
    {
        if (Rectangle(v, corner, place, opaque: true) is not var (x0, y0, x1, y1, ux0, ux1, vy0, vy1)) return null;
        if ((x1 - x0) * (y1 - y0) < LeastCoverArea) return null;
        // pixels whose centres lie strictly inside
        var box = new PixelBox((int)MathF.Floor(x0 - 0.5f) + 1, (int)MathF.Floor(y0 - 0.5f) + 1, (int)MathF.Ceiling(x1 - 0.5f) - 1, (int)MathF.Ceiling(y1 - 0.5f) - 1);
        if (box.IsEmpty) return null;
        if (texture is null) return opaque(null, 0, 0, 0, 0) ? box : null;
        // the texels sampled at those centres, with the neighbours a smooth lookup blends in
        // (the quad also draws pixels whose centres lie on its edges, and those read texels too)
        var smooth = texture.filterMode != FilterMode.Point;
        var (tx0, tx1) = Texels(ux0, ux1, x0, x1, MathF.Ceiling(x0 - 0.5f) + 0.5f, MathF.Floor(x1 - 0.5f) + 0.5f, texture.width, texture.wrapMode, smooth);
        var (ty0, ty1) = Texels(vy0, vy1, y0, y1, MathF.Ceiling(y0 - 0.5f) + 0.5f, MathF.Floor(y1 - 0.5f) + 0.5f, texture.height, texture.wrapMode, smooth);
        return opaque(texture, tx0, ty0, tx1, ty1) ? box : null;
    }

    private static bool Same(ref float kept, float value)
    {
        if (float.IsNaN(kept)) { kept = value; return true; }
        return kept == value;
    }

    /// <summary>Texels from first to last (included) that samples at pixel centres from <paramref name="c0"/> to
    /// <paramref name="c1"/> on a side from <paramref name="p0"/> (coordinate <paramref name="t0"/>) to
    /// <paramref name="p1"/> (<paramref name="t1"/>) read; a <paramref name="smooth"/> lookup blends the nearest
    /// two.</summary>
    private static (int, int) Texels(float t0, float t1, float p0, float p1, float c0, float c1, int size, TextureWrapMode wrap, bool smooth)
    {
        var shift = smooth ? 0.5f : 0f;
        var a = (t0 + (t1 - t0) * (c0 - p0) / (p1 - p0)) * size - shift;
        var b = (t0 + (t1 - t0) * (c1 - p0) / (p1 - p0)) * size - shift;
        if (a > b) (a, b) = (b, a);
        // a margin against the rounding of the interpolation
        var first = (int)MathF.Floor(a - 0.01f);
        var last = (int)MathF.Floor(b + 0.01f) + (smooth ? 1 : 0);
        if (wrap != TextureWrapMode.Clamp && (first < 0 || last > size - 1)) return (0, size - 1);
        return (Math.Max(0, first), Math.Min(size - 1, last));
    }
}
