/*
 * Checks the software canvas that the pictures are drawn with: filled and stroked paths,
 * gradients, texture drawing, compositing, transforms and the conversion to textures. Most tests
 * draw a small scene and read single pixels back, where pixel (x, y) covers the square from x to x
 * + 1 and y to y + 1 with y counted downward, so its centre lies at + 0.5. Colours read back are
 * straight, not premultiplied. The last tests cover canvases whose buffer is pooled or shared, by
 * comparing their bytes with those of a newly made canvas that drew the same scene.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Pictures;

public class PictureCanvasTests
{
    /// <summary>
    /// The default tolerance of 0.02 is about five steps of an 8-bit channel; a difference equal to
    /// the tolerance still passes.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.02f) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    [Fact]
    public void Rectangle_covers_inside_leaves_outside_and_shares_a_half_covered_edge_pixel()
    {
        var c = new PictureCanvas(40, 40);
        // The rectangle spans x 10.5 to 30.5 and y 10 to 30, so columns 10 and 30 are each half
        // covered while column 31 and row 31 are untouched.
        c.Fill(PicturePath.Rect(10.5f, 10, 20, 20), Color.red);
        Assert.Equal(Color.red, c.GetPixel(20, 20));
        Assert.Equal(0f, c.GetPixel(5, 20).a);
        Assert.Equal(0f, c.GetPixel(31, 20).a);
        Assert.Equal(0f, c.GetPixel(20, 31).a);
        Near(0.5f, c.GetPixel(10, 20).a);
        Near(0.5f, c.GetPixel(30, 20).a);
        Near(1f, c.GetPixel(10, 20).r, 0.001f); // straight alpha keeps the colour at partial coverage
    }

    [Fact]
    public void A_texture_drawn_at_twice_its_size_fills_its_place_and_blends_into_clear_without_a_dark_rim()
    {
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, Color.red);
        tex.SetPixel(1, 0, Color.clear); // clear black, as encoders leave it
        var c = new PictureCanvas(10, 4);
        // At scale 2 the two texels span x 2 to 6. Pixel 3 has its centre at 3.5, which is texel
        // position (3.5 - 2) / 2 = 0.75, a quarter of the way from the first texel's centre at 0.5
        // to the second's at 1.5, so its alpha is 0.75. Pixels 2 and 5 fall outside the two
        // centres and take the nearer texel. Mixing the colours without weighting them by alpha
        // would give red 0.75 in pixel 3.
        c.DrawScaled(tex, 2, 1, 2);

        // pixels whose centre lies in x 2..6, y 1..3; the border texels are clamped
        Assert.Equal(0f, c.GetPixel(1, 1).a);
        Assert.Equal(0f, c.GetPixel(2, 0).a);
        Assert.Equal(0f, c.GetPixel(2, 3).a);
        Near(1f, c.GetPixel(2, 1).a, 0.001f);
        Near(1f, c.GetPixel(2, 2).r, 0.001f);
        // between the texels: a quarter of the way to clear, and still pure red
        Near(0.75f, c.GetPixel(3, 1).a, 0.001f);
        Near(1f, c.GetPixel(3, 1).r, 0.001f);
        Near(0f, c.GetPixel(3, 1).g, 0.001f);
        Near(0.25f, c.GetPixel(4, 1).a, 0.001f);
        Assert.Equal(0f, c.GetPixel(5, 1).a);
        Assert.Equal(0f, c.GetPixel(6, 1).a);
    }

    [Fact]
    public void Circle_edge_pixels_are_partly_covered_and_coverage_falls_outward()
    {
        var c = new PictureCanvas(64, 64);
        c.Fill(PicturePath.Circle(32, 32, 20), Color.white);
        Assert.Equal(1f, c.GetPixel(32, 32).a, 3);
        Assert.Equal(0f, c.GetPixel(32 + 22, 32).a);
        // This pixel's centre is 15.5 off on both axes, 21.9 from the middle and so past the
        // radius of 20.
        Assert.Equal(0f, c.GetPixel(32 + 15, 32 + 15).a); // corner of the bounding box lies outside
        var edge = c.GetPixel(32 + 14, 32 + 13).a; // pixel centre 19.8 from the centre
        Assert.InRange(edge, 0.4f, 0.95f);
        Assert.True(c.GetPixel(32 + 18, 32).a > c.GetPixel(32 + 20, 32).a);
    }

    [Fact]
    public void Rounded_rect_corner_is_cut_and_even_odd_ring_leaves_its_hole_empty()
    {
        var c = new PictureCanvas(64, 64);
        c.Fill(PicturePath.RoundedRect(0, 0, 64, 64, 16), Color.white);
        Assert.Equal(0f, c.GetPixel(0, 0).a);
        // Column 16 is the first past the corner's arc, where the straight top edge begins and
        // coverage is full.
        Assert.Equal(1f, c.GetPixel(16, 0).a, 3);
        Assert.Equal(1f, c.GetPixel(0, 32).a, 3);

        var ring = new PictureCanvas(64, 64);
        ring.Fill(new PicturePath().Add(PicturePath.Circle(32, 32, 28)).Add(PicturePath.Circle(32, 32, 14)), Color.white, 1, FillRule.EvenOdd);
        Assert.Equal(0f, ring.GetPixel(32, 32).a);
        // The pixel's centre is 21.5 from the middle, between the hole's radius of 14 and the
        // outer 28.
        Assert.Equal(1f, ring.GetPixel(32 + 21, 32).a, 3);
        // The non-zero rule fills the hole of two circles wound the same way.
        var solid = new PictureCanvas(64, 64);
        solid.Fill(new PicturePath().Add(PicturePath.Circle(32, 32, 28)).Add(PicturePath.Circle(32, 32, 14)), Color.white);
        Assert.Equal(1f, solid.GetPixel(32, 32).a, 3);
    }

    [Fact]
    public void Polygon_with_quadratic_curve_and_stroke_cover_what_they_should()
    {
        var c = new PictureCanvas(100, 100);
        // A dome: flat bottom at y 80, curve pulled up to y 0 (its top reaches y 40).
        c.Fill(new PicturePath().MoveTo(10, 80).QuadTo(50, 0, 90, 80).Close(), Color.white);
        Assert.Equal(1f, c.GetPixel(50, 60).a, 3);
        Assert.Equal(1f, c.GetPixel(50, 42).a, 3);
        Assert.Equal(0f, c.GetPixel(50, 37).a);
        // At x 12.5 the curve has only risen to about y 75, so row 50 is still above the dome.
        Assert.Equal(0f, c.GetPixel(12, 50).a);

        var s = new PictureCanvas(100, 100);
        s.Stroke(new PicturePath().MoveTo(10, 50).LineTo(90, 50).LineTo(90, 90), 6, Color.white);
        Assert.Equal(1f, s.GetPixel(50, 50).a, 3);
        Assert.Equal(1f, s.GetPixel(90, 70).a, 3);
        Assert.Equal(0f, s.GetPixel(50, 55).a);
        Assert.Equal(0f, s.GetPixel(50, 20).a);
        // Pixel (91, 49) lies right of where the first segment ends and above where the second
        // begins, so neither segment's own band reaches it. Its farthest corner is 2.24 from the
        // joint, inside the half width of 3, so a round join covers it whole.
        Assert.Equal(1f, s.GetPixel(91, 49).a, 3); // the round join fills the outer corner
    }

    // strokes whose joins turn both ways, sharply, back on themselves, on segments shorter than the half width,
    // closed and open, thin and thick, and under a mirroring transform
    public static TheoryData<string> StrokeShapes => ["corner", "circle", "thick small circle", "zigzag", "doubling back", "two-point ring",
        "dot", "tight curve", "s-curve", "mirrored"];

    /// <summary>
    /// Gives the path, the width before scaling and the transform for a name in StrokeShapes. The
    /// last arm takes every name without an arm of its own, "mirrored" among them, so a new name
    /// needs its arm here or it will test the mirrored shape again.
    /// </summary>
    private static (PicturePath path, float width, PictureTransform transform) StrokeShape(string name) => name switch
    {
        "corner" => (new PicturePath().MoveTo(10, 50).LineTo(90, 50).LineTo(90, 90), 6, PictureTransform.Identity),
        "circle" => (PicturePath.Circle(50, 50, 30), 5, PictureTransform.Identity),
        "thick small circle" => (PicturePath.Circle(50, 50, 8), 30, PictureTransform.Identity),
        "zigzag" => (new PicturePath().MoveTo(10, 20).LineTo(90, 25).LineTo(12, 32).LineTo(88, 60).LineTo(20, 62).LineTo(21, 63).LineTo(80, 90), 9, PictureTransform.Identity),
        "doubling back" => (new PicturePath().MoveTo(20, 50).LineTo(80, 50).LineTo(40, 50).LineTo(40, 80), 12, PictureTransform.Identity),
        "two-point ring" => (new PicturePath().MoveTo(30, 40).LineTo(70, 60).Close(), 10, PictureTransform.Identity),
        "dot" => (new PicturePath().MoveTo(50, 50), 20, PictureTransform.Identity),
        "tight curve" => (new PicturePath().MoveTo(40, 60).QuadTo(50, 20, 60, 60).QuadTo(50, 70, 45, 62), 16, PictureTransform.Identity),
        "s-curve" => (new PicturePath().MoveTo(10, 80).QuadTo(30, 0, 50, 50).QuadTo(70, 100, 90, 20), 4, PictureTransform.Identity),
        _ => (new PicturePath().MoveTo(-30, -20).QuadTo(0, 30, 30, -20).LineTo(0, -5), 3, new PictureTransform(1.5f, new Vector2(50, 50), MirrorX: true)),
    };

    [Theory]
    [MemberData(nameof(StrokeShapes))]
    public void A_stroke_covers_every_pixel_within_half_its_width_of_the_path_and_nothing_beyond(string name)
    {
        var (path, width, transform) = StrokeShape(name);
        var c = new PictureCanvas(100, 100) { Transform = transform };
        // Half opacity makes double painting visible: a pixel covered by two overlapping pieces
        // drawn in turn would reach 0.5 + 0.5 * 0.5 = 0.75 instead of 0.5.
        c.Stroke(path, width, Color.white, 0.5f);
        // The width grows with the transform: the mirrored shape's 3 at scale 1.5 reaches 2.25
        // pixels to each side.
        var half = width * transform.Scale / 2;
        var segments = new List<(Vector2 a, Vector2 b)>();
        for (var ci = 0; ci < path.Contours.Count; ci++)
        {
            var pts = path.Contours[ci].Select(transform.Apply).ToList();
            // A closed contour gets one more segment, from its last point back to its first. A
            // lone point still counts as one segment, from itself to itself, so that the dot has
            // something to be measured from.
            var count = path.IsClosed(ci) ? pts.Count : Math.Max(pts.Count - 1, 1);
            for (var i = 0; i < count; i++) segments.Add((pts[i], pts[(i + 1) % pts.Count]));
        }
        // Distance to the nearest segment: p is projected onto the segment's line and t is held to
        // 0..1, so past an end the distance is to the end point, which is what round caps and
        // joins cover. A segment of no length takes t as 0, which avoids dividing by zero.
        float Distance(Vector2 p) => segments.Min(s =>
        {
            var d = s.b - s.a;
            var t = d.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - s.a, d) / d.LengthSquared(), 0, 1);
            return Vector2.Distance(p, s.a + t * d);
        });
        // a pixel wholly inside (its centre more than half a diagonal in, less the round parts' chords) is covered
        // once, not twice where pieces overlap; one wholly outside is untouched
        var inside = 0;
        for (var y = 0; y < 100; y++)
            for (var x = 0; x < 100; x++)
            {
                var distance = Distance(new Vector2(x + 0.5f, y + 0.5f));
                var alpha = c.GetPixel(x, y).a;
                if (distance < half - 0.71f - 0.45f)
                {
                    Assert.True(Math.Abs(alpha - 0.5f) < 1e-4f, $"({x}, {y}) at {distance:F2} from the path has alpha {alpha}");
                    inside++;
                }
                else if (distance > half + 0.71f) Assert.True(alpha == 0, $"({x}, {y}) at {distance:F2} from the path has alpha {alpha}");
                else Assert.InRange(alpha, 0f, 0.5001f);
            }
        // Without this a shape too thin to have any wholly covered pixel would pass with its
        // opacity unchecked.
        Assert.True(inside > 0);
    }

    [Fact]
    public void Gradients_reach_their_end_colours_and_clamp_beyond()
    {
        var c = new PictureCanvas(100, 10);
        c.Fill(PicturePath.Rect(0, 0, 100, 10), Paint.Linear(new(0, 0), Color.red, new(100, 0), Color.blue));
        // Colours are taken at pixel centres, so column 0 is 0.5% of the way to blue and column 50
        // is 50.5%; the tolerance leaves room for that.
        Near(1f, c.GetPixel(0, 5).r); Near(0f, c.GetPixel(0, 5).b);
        Near(0f, c.GetPixel(99, 5).r); Near(1f, c.GetPixel(99, 5).b);
        Near(0.5f, c.GetPixel(50, 5).b);

        var r = new PictureCanvas(64, 64);
        r.Fill(PicturePath.Rect(0, 0, 64, 64), Paint.Radial(new(32, 32), 20, Color.white, Color.black));
        Near(1f, r.GetPixel(32, 32).g, 0.05f);
        // The centre of pixel (2, 2) is about 41.7 from the middle, over twice the radius, so the
        // outer colour must carry on beyond it.
        Assert.Equal(Color.black, r.GetPixel(2, 2));
        Near(0.5f, r.GetPixel(32 + 10, 32).g, 0.05f);
    }

    [Fact]
    public void Source_over_compositing_blends_by_alpha()
    {
        var c = new PictureCanvas(4, 4);
        c.Clear(Color.black);
        c.Fill(PicturePath.Rect(0, 0, 4, 4), new Color(1, 1, 1, 0.5f));
        Near(0.5f, c.GetPixel(1, 1).r, 0.001f);
        Near(1f, c.GetPixel(1, 1).a, 0.001f);

        var clear = new PictureCanvas(4, 4);
        clear.Fill(PicturePath.Rect(0, 0, 4, 4), Color.red, 0.5f);
        clear.Fill(PicturePath.Rect(0, 0, 4, 4), new Color(0, 0, 1, 0.5f));
        var p = clear.GetPixel(1, 1);
        // Alpha after the second fill is 0.5 + 0.5 * (1 - 0.5) = 0.75.
        Near(0.75f, p.a, 0.001f);
        Near(1 / 3f, p.r, 0.001f); // straight colour: (0.25 red + 0.5 blue) / 0.75
        Near(2 / 3f, p.b, 0.001f);

        var dst = new PictureCanvas(8, 8);
        dst.Clear(Color.white);
        dst.Draw(clear, 2, 2);
        Assert.Equal(Color.white, dst.GetPixel(1, 1));
        var q = dst.GetPixel(3, 3);
        Near(0.25f + 0.25f, q.r, 0.01f); // 0.25 red premultiplied over 0.25 of white
    }

    [Fact]
    public void Texture_rows_run_bottom_up_and_round_trip_through_FromTexture()
    {
        var c = new PictureCanvas(3, 2);
        c.Fill(PicturePath.Rect(0, 0, 1, 1), Color.red);       // top-left pixel
        c.Fill(PicturePath.Rect(2, 1, 1, 1), new Color(0, 0, 1, 0.5f)); // bottom-right pixel
        var t = c.ToTexture("t");
        // Canvas row 0 is the top and texture row 0 the bottom, so in a picture two rows high the
        // canvas's top-left pixel is read at (0, 1).
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 128), t.GetPixel32(2, 0));
        Assert.Equal(0, t.GetPixel32(0, 0).a);
        var back = PictureCanvas.FromTexture(t).ToTexture("u");
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Texture_bytes_keep_a_partial_alpha_and_the_straight_colour(float alpha)
    {
        // thirteen columns: eight pixels taken at once and the rest one at a time; two clear columns among the eight
        var c = new PictureCanvas(13, 2);
        c.Fill(PicturePath.Rect(0, 0, 3, 2), new Color(0.2f, 0.6f, 1f, alpha));
        c.Fill(PicturePath.Rect(5, 0, 8, 2), new Color(0.2f, 0.6f, 1f, alpha));
        var t = c.ToTexture("t");
        // 0.2, 0.6 and 1 are 51, 153 and 255 exactly, and must come out so at any alpha. Colour
        // kept as premultiplied bytes would not: at alpha 0.05 red would round to 3 of 13, which
        // reads back as 59. Alphas 0.3, 0.7 and 0.9 fall about halfway between two bytes, so the
        // rounding here has to match the canvas's.
        var expected = new Color32(51, 153, 255, (byte)(alpha * 255 + 0.5f));
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 13; x++)
                Assert.Equal(x is 3 or 4 ? new Color32(0, 0, 0, 0) : expected, t.GetPixel32(x, y));
    }

    [Fact]
    public void Transform_scales_moves_and_mirrors_shapes_and_their_paints()
    {
        var c = new PictureCanvas(64, 64) { Transform = new PictureTransform(2, new Vector2(32, 32), MirrorX: true) };
        // The paint is given in the shape's own coordinates and is mirrored with it: red at x 2
        // lands on canvas x 28, blue at x 10 on canvas x 12.
        c.Fill(PicturePath.Rect(2, -1, 8, 2), Paint.Linear(new(2, 0), Color.red, new(10, 0), Color.blue));
        // Mirrored: the rect lies left of x 32, spanning 12..28 after the scale.
        Assert.Equal(0f, c.GetPixel(40, 32).a);
        Assert.Equal(1f, c.GetPixel(20, 32).a, 3);
        Near(1f, c.GetPixel(27, 32).r, 0.1f);
        Near(1f, c.GetPixel(12, 32).b, 0.1f);
    }

    [Fact]
    public void Paths_and_canvases_refuse_bad_input()
    {
        Assert.Throws<InvalidOperationException>(() => new PicturePath().LineTo(1, 1));
        Assert.Throws<ArgumentException>(() => PicturePath.Polygon(new Vector2(1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PictureCanvas(0, 10));
        var c = new PictureCanvas(4, 4);
        // A shape that misses the canvas is no error; it just draws nothing.
        c.Fill(PicturePath.Rect(-100, -100, 50, 50), Color.white); // entirely off the canvas
        Assert.Equal(0f, c.GetPixel(0, 0).a);
    }
    [Fact]
    public void A_rented_canvas_is_clear_and_draws_as_a_new_one_whatever_its_buffer_held()
    {
        static void Scene(PictureCanvas c)
        {
            c.Fill(PicturePath.Circle(c.Width / 2f, c.Height / 2f, 70), Paint.Linear(new(0, 0), Color.red, new(0, c.Height), Color.blue), 0.8f);
            c.Stroke(PicturePath.Rect(5, 5, c.Width - 10, c.Height - 10), 3, Color.green, 0.5f);
        }
        var fresh = new PictureCanvas(250, 240);
        Scene(fresh);
        var expected = fresh.ToTexture("fresh").Pixels;
        // buffers of one size class pass between pictures of different sizes, drawn all over (and past where the
        // next one's rows end) or only in part, and a lease given back twice gives its buffer back once
        for (var round = 0; round < 4; round++)
        {
            var lease = round % 2 == 0 ? PictureCanvas.Rent(300, 200) : PictureCanvas.Rent(256, 256);
            if (round == 0) lease.Canvas.Clear(Color.white);
            else Scene(lease.Canvas);
            lease.Dispose();
            // Were the buffer given back twice, the two canvases rented next could get the same
            // one, and the scene drawn on a would show up in b. That is why b is read only after a
            // has been drawn on.
            lease.Dispose();
            using var a = PictureCanvas.Rent(250, 240);
            using var b = PictureCanvas.Rent(250, 240);
            Assert.All(a.Canvas.ToTexture("a").Pixels, v => Assert.Equal(0, v));
            Scene(a.Canvas);
            Assert.Equal(expected, a.Canvas.ToTexture("a").Pixels);
            Assert.All(b.Canvas.ToTexture("b").Pixels, v => Assert.Equal(0, v));
        }
    }
    [Fact]
    public void A_coverage_mask_tints_as_the_texture_it_was_taken_from()
    {
        // a texture of odd size whose colour channels differ from its alpha, laid partly off the canvas's edges
        var letters = new Texture2D(37, 21);
        for (var y = 0; y < letters.height; y++)
            for (var x = 0; x < letters.width; x++)
                letters.SetPixel(x, y, new Color(x / 37f, 1 - y / 21f, 0.5f, (x * 7 + y * 3) % 11 / 10f));
        // The alphas run from 0 to 1 in tenths and follow no colour channel, so a mask taken from
        // the wrong channel would tint differently.
        letters.Apply();
        var mask = CoverageMask.Of(letters);
        // On the 60 by 40 canvas the first place holds the whole texture, the second runs over the
        // left and bottom edges, and the third over the right and top.
        foreach (var (x, y) in new[] { (5, 4), (-6, 30), (48, -3) })
        {
            var byTexture = new PictureCanvas(60, 40);
            var byMask = new PictureCanvas(60, 40);
            byTexture.Clear(Color.gray);
            byMask.Clear(Color.gray);
            byTexture.DrawTinted(letters, x, y, Color.red, 0.55f);
            byMask.DrawTinted(mask, x, y, Color.red, 0.55f);
            Assert.Equal(byTexture.ToTexture("t").Pixels, byMask.ToTexture("m").Pixels);
        }
        // the mask keeps its alpha when the texture is drawn over afterwards
        var before = new PictureCanvas(60, 40);
        before.DrawTinted(mask, 0, 0, Color.white);
        letters.SetPixels32(new Color32[37 * 21]);
        var after = new PictureCanvas(60, 40);
        after.DrawTinted(mask, 0, 0, Color.white);
        Assert.Equal(before.ToTexture("b").Pixels, after.ToTexture("a").Pixels);
        // Guards the comparison above, which two blank pictures would also pass.
        Assert.Contains(after.ToTexture("a").Pixels, v => v != 0);
    }
    [Fact]
    public void Canvases_over_one_buffer_draw_in_turn_as_new_ones_and_the_one_left_reads_clear()
    {
        static void Scene(PictureCanvas c, float r)
        {
            c.Fill(PicturePath.Circle(c.Width / 2f, c.Height / 2f, r), Paint.Linear(new(0, 0), Color.red, new(0, c.Height), Color.blue), 0.8f);
            c.Stroke(PicturePath.Rect(3, 3, c.Width - 6, c.Height - 6), 2, Color.green, 0.5f);
        }
        static byte[] Fresh(int w, int h, float r)
        {
            var c = new PictureCanvas(w, h);
            Scene(c, r);
            return c.ToTexture("fresh").Pixels;
        }
        // rows of different lengths, so that one's pixels land across the other's rows
        var tall = new PictureCanvas(30, 50);
        // Both canvases write to one buffer, and its contents belong to whichever drew last.
        // Drawing on the other takes the buffer over and must start from clear, while reading the
        // one that lost it must give clear pixels, not the other's.
        var wide = tall.Alternate(48, 20);
        for (var round = 0; round < 2; round++)
        {
            tall.Reset(PictureTransform.Identity);
            Scene(tall, 40);
            Assert.Equal(Fresh(30, 50, 40), tall.ToTexture("tall").Pixels);
            // drawn on without a reset: the tall picture must not show through
            Scene(wide, 9);
            Assert.Equal(Fresh(48, 20, 9), wide.ToTexture("wide").Pixels);
            Assert.All(tall.ToTexture("tall").Pixels, v => Assert.Equal(0, v));
            Assert.Equal(0f, tall.GetPixel(15, 25).a);
        }
        var loaded = new PictureCanvas(48, 20);
        Scene(loaded, 30);
        // Fills the buffer with the tall picture first, so that Load is seen to replace what was
        // there.
        Scene(tall, 40);
        wide.Load(loaded.ToTexture("loaded"));
        Assert.Equal(loaded.ToTexture("loaded").Pixels, wide.ToTexture("wide").Pixels);

        Assert.Throws<ArgumentException>(() => tall.Draw(wide, 0, 0));
        // The shared buffer holds 30 * 50 = 1500 pixels: 48 by 20 needs 960 and fits, 40 by 40
        // needs 1600 and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tall.Alternate(40, 40));
    }
}
