namespace Kelva.ContentKit.Pictures;

/// <summary>
/// Outlines made of straight lines and quadratic curves, flattened to polylines as they are built.
/// Coordinates are picture pixels with y growing downward from the top edge.
/// </summary>
public sealed class PicturePath
{
    private readonly List<List<Vector2>> contours = new();
    private readonly List<bool> closed = new();
    private List<Vector2>? current;

    public IReadOnlyList<IReadOnlyList<Vector2>> Contours => contours;

    public bool IsClosed(int contour) => closed[contour];

    public PicturePath MoveTo(float x, float y)
    {
        current = new List<Vector2> { new(x, y) };
        contours.Add(current);
        closed.Add(false);
        return this;
    }

    public PicturePath LineTo(float x, float y)
    {
        Current().Add(new Vector2(x, y));
        return this;
    }

    /// <summary>A quadratic curve from the current point through the pull of (cx, cy) to (x, y).</summary>
    public PicturePath QuadTo(float cx, float cy, float x, float y)
    {
        var pts = Current();
        var p0 = pts[^1];
        var c = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        var length = Vector2.Distance(p0, c) + Vector2.Distance(c, p1);
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(length) * 1.5f), 4, 64);
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            pts.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
        return this;
    }

    public PicturePath Close()
    {
        if (current is not null) closed[^1] = true;
        current = null;
        return this;
    }

    private List<Vector2> Current() =>
        current ?? throw new InvalidOperationException("a path segment needs a MoveTo first");

    /// <summary>Adds every contour of another path (used to fill several shapes as one).</summary>
    public PicturePath Add(PicturePath other)
    {
        for (var i = 0; i < other.contours.Count; i++)
        {
            contours.Add(new List<Vector2>(other.contours[i]));
            closed.Add(other.closed[i]);
        }
        current = null;
        return this;
    }

    public static PicturePath Polygon(params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a polygon needs at least two points", nameof(points));
        var p = new PicturePath().MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) p.LineTo(points[i].X, points[i].Y);
        return p.Close();
    }

    public static PicturePath Rect(float x, float y, float w, float h) =>
        Polygon(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));

    public static PicturePath RoundedRect(float x, float y, float w, float h, float radius)
    {
        var r = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        if (r <= 0) return Rect(x, y, w, h);
        var p = new PicturePath();
        var n = Segments(r) / 4 + 1;
        void Corner(float cx, float cy, float start)
        {
            for (var i = 0; i <= n; i++)
            {
                var a = start + i * (MathF.PI / 2) / n;
                var px = cx + MathF.Cos(a) * r;
                var py = cy + MathF.Sin(a) * r;
                if (p.current is null) p.MoveTo(px, py); else p.LineTo(px, py);
            }
        }
        Corner(x + w - r, y + r, -MathF.PI / 2);
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, MathF.PI / 2);
        Corner(x + r, y + r, MathF.PI);
        return p.Close();
    }

    public static PicturePath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static PicturePath Ellipse(float cx, float cy, float rx, float ry, float rotation = 0)
    {
        var n = Segments(Math.Max(rx, ry));
        var p = new PicturePath();
        var (s, c) = MathF.SinCos(rotation);
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            var ex = MathF.Cos(a) * rx;
            var ey = MathF.Sin(a) * ry;
            var x = cx + ex * c - ey * s;
            var y = cy + ex * s + ey * c;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        return p.Close();
    }

    /// <summary>A star with the given number of points; the first point looks straight up.</summary>
    public static PicturePath Star(float cx, float cy, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A regular polygon; the first corner looks straight up.</summary>
    public static PicturePath Regular(float cx, float cy, float r, int sides, float rotation = 0)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = -MathF.PI / 2 + rotation + i * 2 * MathF.PI / sides;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    // Fine enough that the chord error stays well under a tenth of a pixel at the drawn size.
    private static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(Math.Max(radius, 1)) * 8), 16, 256);
}
