namespace Kelva.Engine.Raylib;

/// <summary>
/// Finds the commands of a list that a later opaque rectangle paints over whole: an axis-aligned quad whose vertices
/// are all fully opaque and whose picture is opaque wherever it is sampled leaves nothing of what lay under it, so
/// drawing what lies wholly under it only costs the filling of its pixels. Work is in window pixels (y down), as
/// the commands are placed for drawing; a pixel counts as covered only when its centre is strictly inside the
/// quad and inside the quad's scissor, and a command as hidden when every pixel it could touch is covered. A command
/// made of such quads alone needs no blending either: what it draws replaces what is there.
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

    /// <summary>How a command is drawn.</summary>
    public enum Drawing : byte { Blended, Opaque, Hidden }

    /// <summary>Tells in <paramref name="how"/> (one per command) what later commands paint over and what paints
    /// over everything under it; returns how many are hidden. <paramref name="scissor"/> gives a command's scissor
    /// in pixels (null: the command draws nothing).</summary>
    public static int Find(List<DrawCommand> commands, Func<Vector3, Vector2> place, Func<DrawCommand, PixelBox?> scissor, TexelsOpaque opaque, Drawing[] how)
    {
        var covers = new List<PixelBox>();
        var count = 0;
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            var cmd = commands[i];
            how[i] = Drawing.Blended;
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
        }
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

    /// <summary>Adds the command's opaque rectangles to <paramref name="covers"/>; true when it is made of them
    /// alone.</summary>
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

    /// <summary>The pixels an opaque axis-aligned quad surely paints, or null.</summary>
    private static PixelBox? Cover(DrawVertex[] v, ReadOnlySpan<int> corner, Func<Vector3, Vector2> place, Texture? texture, TexelsOpaque opaque)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        for (var k = 0; k < 4; k++)
        {
            if ((uint)corner[k] >= (uint)v.Length || v[corner[k]].color.a != 255) return null;
            p[k] = place(v[corner[k]].position);
            if (!float.IsFinite(p[k].X) || !float.IsFinite(p[k].Y)) return null;
        }
        float x0 = MathF.Min(MathF.Min(p[0].X, p[1].X), MathF.Min(p[2].X, p[3].X)), x1 = MathF.Max(MathF.Max(p[0].X, p[1].X), MathF.Max(p[2].X, p[3].X));
        float y0 = MathF.Min(MathF.Min(p[0].Y, p[1].Y), MathF.Min(p[2].Y, p[3].Y)), y1 = MathF.Max(MathF.Max(p[0].Y, p[1].Y), MathF.Max(p[2].Y, p[3].Y));
        if ((x1 - x0) * (y1 - y0) < LeastCoverArea) return null;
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
        if (seen != 0b1111) return null;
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
