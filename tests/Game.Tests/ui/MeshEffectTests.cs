/*
 * Checks components that rewrite a graphic's mesh: circle, outline, colour gradients, text
 * decoration and text fitting. A test builds a MeshGraphic through Quad or a Text through Label,
 * adds the effect to the same game object and reads the resulting mesh back. Verts returns the
 * stored vertices and Stream the vertices expanded by the index list, so one quad gives 4 from the
 * first and 6 from the second. Many expected values lean on the corner order that Quad lays down,
 * so a change there shifts the vertex indices used in the assertions.
 */
using Kelva.Engine;
using Kelva.Game.UI.Effects;
using Kelva.Game.UI.Texts;

namespace Kelva.Game.Tests.UI;

public sealed class MeshEffectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so hosts and canvases are not shared
    /// between cases. Field initialisers run in textual order, which puts the host up before the
    /// canvas is built.
    /// </summary>
    private readonly HeadlessHost host = UITrees.Host();
    private readonly Canvas canvas = UITrees.Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Uneven colour channels and an alpha below 255 make a swapped channel or an ignored vertex
    /// alpha visible in the outline and blending results.
    /// </summary>
    private static readonly Color32 Grey = new(200, 100, 50, 200);

    /// <summary>A code-built graphic of one 100 x 40 rectangle, its lower-left corner at its local origin.</summary>
    private MeshGraphic Quad(Color32? colour = null, float w = 100, float h = 40)
    {
        var rt = UITrees.Place("Quad", canvas.transform, 0, 0, w, h);
        var g = rt.gameObject.AddComponent<MeshGraphic>();
        var c = colour ?? Grey;
        // Corners run lower left, upper left, upper right, lower right, and the two triangles
        // share the diagonal from 0 to 2. Tests that speak of a left side mean vertices 0 and 1; a
        // top side means 1 and 2.
        g.SetMesh(
        [
            V(0, 0, c, 0, 0), V(0, h, c, 0, 1), V(w, h, c, 1, 1), V(w, 0, c, 1, 0),
        ], [0, 1, 2, 2, 3, 0]);
        return g;
    }

    private static UIVertex V(float x, float y, Color32 c, float u, float v)
    {
        var vert = UIVertex.simpleVert;
        vert.position = new Vector3(x, y, 0);
        vert.color = c;
        vert.uv0 = new Vector4(u, v, 0, 0);
        return vert;
    }

    private static List<UIVertex> Verts(Graphic g)
    {
        var vh = g.GetMesh();
        var list = new List<UIVertex>();
        var v = new UIVertex();
        // PopulateUIVertex refills the same local at each index, and the list keeps the value as
        // it stood at that moment.
        for (var i = 0; i < vh.currentVertCount; i++) { vh.PopulateUIVertex(ref v, i); list.Add(v); }
        return list;
    }

    private static List<UIVertex> Stream(Graphic g)
    {
        var list = new List<UIVertex>();
        g.GetMesh().GetUIVertexStream(list);
        return list;
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because positions that went through sine and
    /// cosine do not come out exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Circle_fans_triangles_over_the_rectangle_in_the_target_colour_and_raises_too_few_divisions()
    {
        var g = Quad();
        var target = Quad();
        target.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var circle = g.gameObject.AddComponent<Circle>();
        circle.targetGraphic = target;
        // Two divisions cannot enclose an area, so the value reads back as 3. The mesh then holds
        // 3 triangles of 3 unshared vertices, which gives 9 vertices and 9 indices.
        circle.division = 2;
        var verts = Verts(g);
        Assert.Equal(3, circle.division);
        Assert.Equal(9, verts.Count);
        Assert.Equal(9, g.GetMesh().currentIndexCount);
        // The graphic's own vertices are Grey, so this shows that the colour comes from the target
        // and replaces them.
        Assert.All(verts, v => Assert.Equal((Color32)target.color, v.color));
        // triangle k: centre, point k-1, point k; the rectangle is 100 x 40 with its centre at (50, 20)
        Near(new Vector3(50, 20, 0), verts[0].position);
        Near(new Vector3(100, 20, 0), verts[1].position);
        // Point 1 stands at 120 degrees on an ellipse with half axes 50 and 20, which is about
        // (25, 37.32). Vertex 4 repeats it as the start of the second triangle, and vertex 8
        // closes the fan at the angle where vertex 1 began.
        Near(new Vector3(50 + 50 * MathF.Cos(2 * MathF.PI / 3), 20 + 20 * MathF.Sin(2 * MathF.PI / 3), 0), verts[2].position);
        Near(verts[2].position, verts[4].position);
        Near(new Vector3(100, 20, 0), verts[8].position);
        // Texture coordinates follow the same ellipse around (0.5, 0.5): the point at angle 0 lies
        // on the right edge at u = 1, and vertex 6 is the centre again, opening the third
        // triangle.
        Assert.Equal(new Vector4(1f, 0.5f, 0, 0), verts[1].uv0);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), verts[6].uv0);

        circle.division = 4;
        circle.radiusRatio = 0.5f;
        // The mesh was already read with the old settings, so the graphic is marked dirty before
        // it is read again.
        g.SetVerticesDirty();
        verts = Verts(g);
        Assert.Equal(12, verts.Count);
        Near(new Vector3(50, 30, 0), verts[2].position); // a quarter turn at half the radius
        // Half the radius shrinks the texture coordinates too: 0.5 + 0.5 * 0.5 = 0.75, so a
        // smaller circle shows a cut-out of the texture, not a scaled-down copy.
        Assert.Equal(0.75f, verts[2].uv0.Y, 5);
    }

    [Fact]
    public void Circle_does_nothing_without_a_target_or_while_switched_off()
    {
        var g = Quad();
        var circle = g.gameObject.AddComponent<Circle>();
        // Four vertices mean the quad came through unchanged, first for want of a target and then
        // because the component is disabled.
        Assert.Equal(4, Verts(g).Count);
        circle.targetGraphic = Quad();
        circle.enabled = false;
        Assert.Equal(4, Verts(g).Count);
        circle.enabled = true;
        // 96 vertices are 32 triangles of 3, so 32 is the division in force when the test sets
        // none.
        Assert.Equal(96, Verts(g).Count);
    }

    [Fact]
    public void Circle_outline_puts_shifted_copies_beneath_the_untouched_mesh()
    {
        var g = Quad();
        // Taken before the outline is added, as the reference for both the shifted copies and the
        // unshifted last set.
        var before = Stream(g);
        var outline = g.gameObject.AddComponent<CircleOutline>();
        outline.effectColor = new Color(1f, 0f, 0f, 0.5f);
        outline.effectRadius = 2f;
        var after = Stream(g);
        // Seven sets of 6 stream vertices: six copies, the subdivision in force when none is set,
        // plus the mesh itself. Later triangles draw over earlier ones, so the mesh has to come
        // last to stay on top of its outline.
        Assert.Equal(42, after.Count);
        // the last set is the mesh as it was
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(before[i].position, after[36 + i].position);
            Assert.Equal(before[i].color, after[36 + i].color);
        }
        // effect alpha 128 times vertex alpha 200 over 255
        Assert.All(after.Take(36), v => Assert.Equal(new Color32(255, 0, 0, 100), v.color));
        // Copies are spaced 60 degrees apart, starting at -45 degrees. With radius 2 the first is
        // shifted by about (1.41, -1.41), down and to the right.
        for (var k = 0; k < 6; k++)
        {
            var angle = 2 * MathF.PI * k / 6 - MathF.PI / 4;
            for (var i = 0; i < 6; i++)
                Near(before[i].position + new Vector3(2 * MathF.Cos(angle), 2 * MathF.Sin(angle), 0), after[k * 6 + i].position);
        }

        // With no subdivisions there are no copies, and the stream is again the 6 vertices of the
        // plain mesh.
        outline.subdivision = 0;
        g.SetVerticesDirty();
        Assert.Equal(before.Select(v => (v.position, v.color)), Stream(g).Select(v => (v.position, v.color)));
    }

    [Theory]
    [InlineData(Gradation.Axis.Horizontal, new[] { 0, 1 })]
    [InlineData(Gradation.Axis.Vertical, new[] { 1, 2 })]
    public void Gradation_colours_the_start_side_and_the_end_side_of_each_quad(Gradation.Axis axis, int[] startCorners)
    {
        // White vertices let the effect colour show unaltered in the result.
        var g = Quad(new Color32(255, 255, 255, 255));
        var grad = g.gameObject.AddComponent<Gradation>();
        grad.axis = axis;
        grad.startColor = new Color32(255, 0, 0, 255);
        var verts = Verts(g);
        Assert.Equal(4, verts.Count);
        for (var i = 0; i < 4; i++)
        {
            // No end colour is set here, so the expected 128 grey also pins down the default one.
            // The start side is left (0 and 1) for the horizontal axis and top (1 and 2) for the
            // vertical.
            var expected = startCorners.Contains(i) ? new Color32(255, 0, 0, 255) : new Color32(128, 128, 128, 255);
            Assert.Equal(expected, verts[i].color);
        }
    }

    [Fact]
    public void Gradation_with_an_offset_cuts_a_flat_start_band_off_the_quad()
    {
        var g = Quad(new Color32(255, 255, 255, 255));
        var grad = g.gameObject.AddComponent<Gradation>();
        // The offset is a fraction of the quad's width: 0.25 * 100 puts the cut at x = 25.
        // Splitting there turns one quad into two, hence 8 vertices and 12 indices.
        grad.offset = 0.25f;
        var verts = Verts(g);
        Assert.Equal(8, verts.Count);
        Assert.Equal(12, g.GetMesh().currentIndexCount);
        var start = new Color32(255, 255, 255, 255);
        var end = new Color32(128, 128, 128, 255);
        // the band: left edge to the cut at x = 25, all in the start colour
        Assert.Equal([0f, 0f, 25f, 25f], verts.Take(4).Select(v => v.position.X));
        Assert.All(verts.Take(4), v => Assert.Equal(start, v.color));
        // The new vertices at the cut get interpolated texture coordinates, u = 0.25 along the top
        // edge, so the texture stays in place across the split.
        Assert.Equal(0.25f, verts[2].uv0.X, 5);
        Assert.Equal(1f, verts[2].uv0.Y, 5);
        // the ramp: cut to right edge
        Assert.Equal([25f, 25f, 100f, 100f], verts.Skip(4).Select(v => v.position.X));
        Assert.Equal([start, start, end, end], verts.Skip(4).Select(v => v.color));

        grad.axis = Gradation.Axis.Vertical;
        g.SetVerticesDirty();
        verts = Verts(g);
        // cut a quarter down from the top of the 40 high quad
        Assert.Equal([30f, 40f, 40f, 30f], verts.Take(4).Select(v => v.position.Y));
        Assert.Equal([0f, 30f, 30f, 0f], verts.Skip(4).Select(v => v.position.Y));
        Assert.Equal([end, start, start, end], verts.Skip(4).Select(v => v.color));
    }

    [Fact]
    public void Gradation_keeps_only_whole_quads_and_leaves_the_mesh_alone_at_offset_one()
    {
        var rt = UITrees.Place("Loose", canvas.transform, 0, 0, 10, 10);
        var g = rt.gameObject.AddComponent<MeshGraphic>();
        var c = new Color32(255, 255, 255, 255);
        // Six vertices make one whole group of four with two left over. The leftover pair is
        // dropped together with the third triangle that used it, leaving 4 vertices and 6 indices.
        g.SetMesh([V(0, 0, c, 0, 0), V(0, 1, c, 0, 1), V(1, 1, c, 1, 1), V(1, 0, c, 1, 0), V(2, 2, c, 0, 0), V(2, 3, c, 0, 0)], [0, 1, 2, 2, 3, 0, 3, 4, 5]);
        var grad = g.gameObject.AddComponent<Gradation>();
        Assert.Equal(4, Verts(g).Count);
        Assert.Equal(6, g.GetMesh().currentIndexCount);

        // Three vertices do not fill one group of four, so nothing is left to draw.
        g.SetMesh([V(0, 0, c, 0, 0), V(0, 1, c, 0, 1), V(1, 1, c, 1, 1)], [0, 1, 2]);
        Assert.Empty(Verts(g));

        // The same three vertices survive at offset 1, which shows that this case is left
        // untouched instead of passing through the grouping by quads that emptied the mesh above.
        grad.offset = 1f;
        g.SetVerticesDirty();
        Assert.Equal(3, Verts(g).Count);
        Assert.All(Verts(g), v => Assert.Equal(c, v.color));
    }

    [Theory]
    [InlineData(Blending.Override, 10, 20, 30, 255)]
    [InlineData(Blending.Add, 210, 120, 80, 255)]
    [InlineData(Blending.Multiply, 8, 8, 6, 200)]
    [InlineData((Blending)7, 200, 100, 50, 200)]
    public void Blending_combines_the_effect_colour_channel_by_channel(Blending mode, int r, int g, int b, int a)
    {
        var quad = Quad();
        var grad = quad.gameObject.AddComponent<Gradation>();
        grad.blending = mode;
        // Equal start and end colours take position out of the result, so the four corners must
        // agree. On Grey, Add gives 200 + 10 = 210 for red and caps alpha at 255; Multiply gives
        // 200 * 10 / 255 = 7.8, rounded to 8. The mode cast from 7 leaves the vertex colour as it
        // was.
        grad.startColor = grad.endColor = new Color32(10, 20, 30, 255);
        Assert.All(Verts(quad), v => Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), v.color));
    }

    [Fact]
    public void Text_gradient_spreads_the_gradient_over_the_horizontal_extent()
    {
        var g = Quad(new Color32(255, 255, 255, 255));
        var tg = g.gameObject.AddComponent<TextGradient>();
        // Keys at 0 and 1 map to the smallest and largest x of the mesh, so vertices 0 and 1 at x
        // = 0 turn red and vertex 2 at x = 100 turns blue.
        tg.gradient.colorKeys = [new(Color.red, 0f), new(Color.blue, 1f)];
        var verts = Verts(g);
        Assert.Equal(new Color32(255, 0, 0, 255), verts[0].color);
        Assert.Equal(new Color32(255, 0, 0, 255), verts[1].color);
        Assert.Equal(new Color32(0, 0, 255, 255), verts[2].color);

        // A quad of zero width has no extent to divide by. The result must still be defined: the
        // key at 0 gives blue 0.2 * 255 = 51, added to black.
        var thin = Quad(new Color32(0, 0, 0, 255), w: 0);
        var added = thin.gameObject.AddComponent<TextGradient>();
        added.blend = TextGradient.Blend.Add;
        added.gradient.colorKeys = [new(new Color(0, 0, 0.2f), 0f), new(Color.white, 1f)];
        // one column: every vertex takes the start of the gradient
        Assert.All(Verts(thin), v => Assert.Equal(new Color32(0, 0, 51, 255), v.color));
    }

    private Text Label(string text, float w = 600, float h = 200, int size = 40)
    {
        var rt = UITrees.Place("Label", canvas.transform, 0, 0, w, h);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = size;
        t.text = text;
        return t;
    }

    [Fact]
    public void Text_decoration_shades_each_line_from_top_to_bottom_and_drops_a_shadow()
    {
        var t = Label("Ab\nAb");
        var plain = Stream(t);
        // Four visible glyphs of 6 stream vertices each; the line break contributes none.
        Assert.Equal(24, plain.Count);
        var deco = t.gameObject.AddComponent<TextDecoration>();
        deco.targetText = t;
        deco.topColor = Color.white;
        deco.bottomColor = Color.black;
        deco.shadowColor = new Color(0, 0, 1, 0.5f);
        deco.shadowOffset = new Vector2(3, -4);
        var s = Stream(t);
        // The shadow doubles the stream: 24 shadow vertices, then 24 text vertices.
        Assert.Equal(48, s.Count);
        // the shadow copies come first and sit shifted beneath
        for (var i = 0; i < 24; i++)
        {
            Assert.Equal(plain[i].position + new Vector3(3, -4, 0), s[i].position);
            Assert.Equal(new Color32(0, 0, 255, 128), s[i].color);
        }
        // both lines run light at the top of their glyphs to darker below, the same on each line
        var text = s.Skip(24).ToList();
        // Inside this test the name refers to this local function and hides the static colour.
        // Reading red is enough, since a ramp from white to black has equal channels.
        byte Grey(int i) => text[i].color.r;
        var firstLineTop = text.Take(12).MaxBy(v => v.position.Y);
        var firstLineBottom = text.Take(12).MinBy(v => v.position.Y);
        Assert.True(firstLineTop.color.r > firstLineBottom.color.r);
        // Glyph i of the first line is compared with the same glyph of the second, 12 vertices
        // later. If the ramp ran over the whole text block instead of restarting per line, the
        // second line would be darker.
        for (var i = 0; i < 12; i++) Assert.InRange(Grey(12 + i) - Grey(i), -1, 1);
        Assert.All(text, v => Assert.Equal(v.color.r, v.color.g));

        // With both parts off the colours must equal the undecorated ones, so no shading from the
        // earlier pass may linger.
        deco.shadow = false;
        deco.gradient = false;
        t.SetVerticesDirty();
        Assert.Equal(plain.Select(v => v.color), Stream(t).Select(v => v.color));
    }

    [Fact]
    public void Text_decoration_offset_shifts_the_ramp()
    {
        var t = Label("A");
        var deco = t.gameObject.AddComponent<TextDecoration>();
        deco.targetText = t;
        deco.shadow = false;
        deco.topColor = Color.white;
        deco.bottomColor = Color.black;
        // A shift of a full ramp length pushes the whole glyph past one end: 1 leaves it in the
        // bottom colour and -1 in the top colour.
        deco.blendOffset = 1f;
        Assert.All(Stream(t), v => Assert.Equal(new Color32(0, 0, 0, 255), v.color));
        deco.blendOffset = -1f;
        t.SetVerticesDirty();
        Assert.All(Stream(t), v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
    }

    [Fact]
    public void Text_fitter_shrinks_overflowing_text_about_the_aligned_point()
    {
        var t = Label("A long line that overflows", w: 200, h: 100);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.alignment = TextAnchor.MiddleLeft;
        // Read before the fitter exists, since afterwards the mesh holds scaled positions.
        var plain = Verts(t);
        var fitter = t.gameObject.AddComponent<TextFitter>();
        fitter.targetText = t;
        var fitted = Verts(t);
        // The rectangle is 200 wide and the text wants more, so the ratio is below 1.
        var wanted = 200 / t.preferredWidth;
        Assert.Equal(wanted, fitter.ratio.X, 4);
        Assert.Equal(1f, fitter.ratio.Y); // the height fits, and is capped at the font scale
        // Middle left of a 200 x 100 rectangle whose origin is its lower-left corner. Because the
        // pivot's x is 0, scaling reduces to multiplying x by the ratio, as the loop checks.
        Assert.Equal(new Vector2(0, 50), fitter.pivot);
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.Equal(plain[i].position.X * wanted, fitted[i].position.X, 3);
            Assert.Equal(plain[i].position.Y, fitted[i].position.Y, 3);
        }
        Assert.True(fitted.Max(v => v.position.X) <= 200.01f);

        fitter.preserveAspect = true;
        t.SetVerticesDirty();
        // The result is discarded; the call is there because rebuilding the mesh is what brings
        // fitter.ratio up to date.
        Verts(t);
        // With the aspect preserved, the height takes the smaller width ratio although it would
        // fit unscaled.
        Assert.Equal(wanted, fitter.ratio.Y, 4);
    }

    [Fact]
    public void Text_fitter_leaves_narrow_text_unless_stretching_and_needs_overflow_on_both_axes()
    {
        var t = Label("Hi", w: 400, h: 100);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        var plain = Verts(t);
        var fitter = t.gameObject.AddComponent<TextFitter>();
        fitter.targetText = t;
        // The text is narrower than 400, so it keeps its size and the ratio stays at one on both
        // axes.
        Assert.Equal(plain.Select(v => v.position), Verts(t).Select(v => v.position));
        Assert.Equal(Vector2.One, fitter.ratio);

        fitter.stretchFit = true;
        t.SetVerticesDirty();
        Verts(t);
        // Stretching lifts the cap, and the ratio goes above 1 until the text fills the 400 units.
        Assert.Equal(400 / t.preferredWidth, fitter.ratio.X, 4);

        t.verticalOverflow = VerticalWrapMode.Truncate;
        var truncating = Verts(t);
        // With one axis truncating, the fitter stands aside and the mesh is what the text
        // generator laid out, four vertices to a quad.
        Assert.Equal(t.cachedTextGenerator.quads.Count * 4, truncating.Count);
        Assert.True(truncating.Max(v => v.position.X) < 200); // not stretched across the 400 wide rectangle
        // As a layout element the fitter asks for no minimum and prefers the size of its
        // rectangle, not that of the text.
        Assert.Equal((0f, 0f, 400f, 100f), (fitter.minWidth, fitter.minHeight, fitter.preferredWidth, fitter.preferredHeight));
    }
}
