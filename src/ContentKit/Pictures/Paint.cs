using Kelva.Engine;

namespace Kelva.ContentKit.Pictures;

/// <summary>What a filled shape is coloured with, evaluated per pixel centre (straight alpha, 0..1).</summary>
public abstract class Paint
{
    public abstract Vector4 At(Vector2 p);

    /// <summary>True, with the colour, when the paint is the same everywhere (so a fill need not ask per pixel).</summary>
    internal virtual bool TryConstant(out Vector4 colour)
    {
        colour = default;
        return false;
    }

    /// <summary>The same paint seen through a drawing transform (so gradients follow the shape).</summary>
    internal abstract Paint Transformed(PictureTransform t);

    /// <summary>The colours of a run of pixel centres on one row: into[i] is <see cref="At"/> of
    /// (x + i + 0.5, y), exactly, so that a fill may ask once a row rather than once a pixel.</summary>
    internal virtual void Row(int x, float y, Span<Vector4> into)
    {
        for (var i = 0; i < into.Length; i++) into[i] = At(new Vector2(x + i + 0.5f, y));
    }

    public static Paint Solid(Color c) => new SolidPaint(c);

    /// <summary>Colour c0 at p0 to c1 at p1, clamped beyond both ends.</summary>
    public static Paint Linear(Vector2 p0, Color c0, Vector2 p1, Color c1) => new LinearPaint(p0, p1, c0, c1);

    /// <summary>Colour c0 at the centre to c1 at the radius and beyond.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color c0, Color c1) => new RadialPaint(centre, radius, c0, c1);

    /// <summary>Brightens and darkens this paint by a deterministic value noise (amount 0..1, cell in pixels).</summary>
    public Paint WithNoise(float amount, float cell, uint seed) => new NoisePaint(this, amount, cell, seed);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    private sealed class SolidPaint(Vector4 c) : Paint
    {
        public override Vector4 At(Vector2 p) => c;
        internal override Paint Transformed(PictureTransform t) => this;

        internal override bool TryConstant(out Vector4 colour)
        {
            colour = c;
            return true;
        }
    }

    private sealed class LinearPaint(Vector2 p0, Vector2 p1, Vector4 c0, Vector4 c1) : Paint
    {
        private readonly Vector2 axis = p1 - p0;
        private readonly float lengthSquared = Math.Max((p1 - p0).LengthSquared(), 1e-6f);

        public override Vector4 At(Vector2 p)
        {
            var t = Math.Clamp(Vector2.Dot(p - p0, axis) / lengthSquared, 0, 1);
            return Vector4.Lerp(c0, c1, t);
        }

        internal override Paint Transformed(PictureTransform t) => new LinearPaint(t.Apply(p0), t.Apply(p1), c0, c1);

        internal override void Row(int x, float y, Span<Vector4> into)
        {
            // an upright axis gives every pixel of a row the same colour: the across part of the dot product is zero
            if (axis.X == 0) into.Fill(At(new Vector2(x + 0.5f, y)));
            else base.Row(x, y, into);
        }
    }

    private sealed class RadialPaint(Vector2 centre, float radius, Vector4 c0, Vector4 c1) : Paint
    {
        public override Vector4 At(Vector2 p)
        {
            var t = Math.Clamp(Vector2.Distance(p, centre) / Math.Max(radius, 1e-6f), 0, 1);
            return Vector4.Lerp(c0, c1, t);
        }

        internal override Paint Transformed(PictureTransform t) => new RadialPaint(t.Apply(centre), radius * t.Scale, c0, c1);
    }

    private sealed class NoisePaint(Paint inner, float amount, float cell, uint seed) : Paint
    {
        public override Vector4 At(Vector2 p)
        {
            var c = inner.At(p);
            var f = 1 + amount * (ValueNoise.At(p.X / cell, p.Y / cell, seed) - 0.5f);
            return new Vector4(Math.Clamp(c.X * f, 0, 1), Math.Clamp(c.Y * f, 0, 1), Math.Clamp(c.Z * f, 0, 1), c.W);
        }

        internal override Paint Transformed(PictureTransform t) => new NoisePaint(inner.Transformed(t), amount, cell * t.Scale, seed);

        internal override void Row(int x, float y, Span<Vector4> into)
        {
            inner.Row(x, y, into);
            var noise = new ValueNoise.RowWalker(y / cell, seed);
            for (var i = 0; i < into.Length; i++)
            {
                var c = into[i];
                var f = 1 + amount * (noise.At((x + i + 0.5f) / cell) - 0.5f);
                into[i] = new Vector4(Math.Clamp(c.X * f, 0, 1), Math.Clamp(c.Y * f, 0, 1), Math.Clamp(c.Z * f, 0, 1), c.W);
            }
        }
    }
}

/// <summary>Uniform scale, optional horizontal mirror about x = 0, then a move; keeps gradients and circles round.</summary>
public readonly record struct PictureTransform(float Scale, Vector2 Offset, bool MirrorX = false)
{
    public static PictureTransform Identity => new(1, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => new((MirrorX ? -p.X : p.X) * Scale + Offset.X, p.Y * Scale + Offset.Y);
}

/// <summary>Smooth value noise in 0..1 from integer lattice hashes: the same inputs always give the same value.</summary>
public static class ValueNoise
{
    public static float At(float x, float y, uint seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Lattice(x0, y0, seed);
        var b = Lattice(x0 + 1, y0, seed);
        var c = Lattice(x0, y0 + 1, seed);
        var d = Lattice(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>The noise along one row, left to right: <see cref="At"/> with y fixed, each lattice cell's four corner
    /// hashes taken once for all the points that fall in it.</summary>
    internal struct RowWalker
    {
        private readonly uint seed;
        private readonly int y0;
        private readonly float fy;
        private int cell = int.MinValue;
        private float a, b, c, d;

        public RowWalker(float y, uint seed)
        {
            this.seed = seed;
            y0 = (int)MathF.Floor(y);
            var f = y - y0;
            fy = f * f * (3 - 2 * f);
        }

        public float At(float x)
        {
            var x0 = (int)MathF.Floor(x);
            var fx = x - x0;
            fx = fx * fx * (3 - 2 * fx);
            if (x0 != cell)
            {
                cell = x0;
                a = Lattice(x0, y0, seed);
                b = Lattice(x0 + 1, y0, seed);
                c = Lattice(x0, y0 + 1, seed);
                d = Lattice(x0 + 1, y0 + 1, seed);
            }
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }
    }

    private static float Lattice(int x, int y, uint seed)
    {
        var h = PictureRandom.Hash((uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u ^ seed);
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
