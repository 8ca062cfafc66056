/*
 * Checks text layout at three levels: the mesh a Text builds, the line and character records of
 * its cachedTextGenerator, and the font and glyph atlas beneath them. Tests make a Text with
 * Label, call GetMesh to lay it out, then read the mesh or the generator; Rows and Tallest wrap
 * that order for row splits and letter heights. Line-break tests put an ILineBreakRules service
 * into the host's world before the layout. Each test has its own host and canvas.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost host = UIKit.Host();
    private readonly Canvas canvas;

    public TextTests()
    {
        canvas = UIKit.Canvas();
        // The tests measure real glyphs, so a missing default font stops them here rather than in
        // some later size check.
        Assert.NotNull(Font.Default);
    }

    public void Dispose() => host.Dispose();

    private Text Label(string s, float w = 600, float h = 200, int size = 30)
    {
        var t = UIKit.Add<Text>("T", canvas.transform, 0, 0, w, h);
        t.fontSize = size;
        t.text = s;
        return t;
    }

    /// <summary>
    /// Spaces, line feeds and known tags give no quads, so "ab\ncd\n" counts 4. An unknown tag is
    /// plain text: "&lt;notatag&gt;" draws all 9 of its characters.
    /// </summary>
    [Theory]
    [InlineData("abc", 3)]
    [InlineData("a b  c", 3)]
    [InlineData("ab\ncd\n", 4)]
    [InlineData("<color=#ff0000>re</color>d", 3)]
    [InlineData("<b>x</b> <i>y</i> <size=40>z</size>", 3)]
    [InlineData("日本語のテキスト", 8)]
    [InlineData("", 0)]
    [InlineData("<notatag>", 9)]
    public void One_quad_of_four_vertices_per_visible_glyph(string s, int glyphs)
    {
        var t = Label(s);
        var mesh = t.GetMesh();
        Assert.Equal(glyphs * 4, mesh.currentVertCount);
        Assert.Equal(glyphs * 6, mesh.currentIndexCount);
        // The generator counts string positions, not glyphs: "ab\ncd\n" has 4 quads but 6
        // characters.
        Assert.Equal(s.Length, t.cachedTextGenerator.characterCount);
    }

    [Fact]
    public void Colour_tags_colour_their_glyphs_and_line_feeds_start_lines()
    {
        var t = Label("a<color=#00ff00>b</color>\nc");
        t.color = Color.white;
        var mesh = t.GetMesh();
        // Four vertices make a glyph, so vertex q * 4 is the first one of a, b and c in turn.
        var colours = Enumerable.Range(0, 3).Select(q => mesh.Vertices[q * 4].color).ToArray();
        Assert.Equal(new Color32(255, 255, 255, 255), colours[0]);
        Assert.Equal(new Color32(0, 255, 0, 255), colours[1]);
        var gen = t.cachedTextGenerator;
        Assert.Equal(2, gen.lineCount);
        // The last 'c' is searched for because the first one is in the word "color" of the tag.
        Assert.Equal("a<color=#00ff00>b</color>\nc".LastIndexOf('c'), gen.lines[1].startCharIdx);
        // characters keep string indices: the tag occupies indices with no width
        Assert.Equal(0, gen.characters[1].charWidth);
        // y grows upwards, so a later line has a smaller y; x returns to the start of the row.
        Assert.True(gen.characters[^1].cursorPos.Y < gen.characters[0].cursorPos.Y);
        Assert.Equal(gen.characters[0].cursorPos.X, gen.characters[^1].cursorPos.X, 3);
        Assert.True(gen.ascent > 0 && gen.ascent < 30);
    }

    [Fact]
    public void Wraps_at_spaces_truncates_overflowing_lines_and_reports_preferred_size()
    {
        var t = Label("one two three four five six", w: 150, h: 1000);
        t.GetMesh();
        var lines = t.cachedTextGenerator.lineCount;
        Assert.True(lines >= 3, $"{lines} lines");
        // The preferred width is that of the text unwrapped, so it exceeds the 150 the rect gives
        // it.
        Assert.True(t.preferredWidth > 150);
        Assert.True(t.preferredHeight > 30 * 2);

        var secondLine = t.cachedTextGenerator.lines[1].startCharIdx;
        // Taken from the layout before the rect shrinks: the letters ahead of the second line's
        // start, without spaces, since those have no quads.
        var firstLineGlyphs = t.text[..secondLine].Count(c => c != ' ');
        t.rectTransform.sizeDelta = new Vector2(150, 40); // room for one line
        var mesh = t.GetMesh();
        Assert.Equal(firstLineGlyphs * 4, mesh.currentVertCount);

        t.verticalOverflow = VerticalWrapMode.Overflow;
        // The six words have 3 + 3 + 5 + 4 + 4 + 3 = 22 letters, so the lines cut off before are
        // drawn again.
        Assert.Equal(22 * 4, t.GetMesh().currentVertCount);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.GetMesh();
        Assert.Equal(1, t.cachedTextGenerator.lineCount);
    }

    /// <summary>Breaks preferably after "、" only, and never before "ー".</summary>
    private sealed class CommaRules : ILineBreakRules
    {
        /// <summary>
        /// A preferred break must be an allowed one too: a comma followed by "ー" is neither.
        /// </summary>
        public bool IsPreferredBreak(int earlier, int before, int after) => before == '、' && IsAllowedBreak(before, after);

        public bool IsAllowedBreak(int before, int after) => after != 'ー';
    }

    private static string[] Rows(Text t)
    {
        // Line records are filled by the layout, so the mesh is asked for first. Each row runs to
        // the start of the next and the last to the end of the string, so trailing spaces stay in
        // their row.
        t.GetMesh();
        var lines = t.cachedTextGenerator.lines;
        return lines.Select((l, i) => t.text[l.startCharIdx..(i + 1 < lines.Count ? lines[i + 1].startCharIdx : t.text.Length)]).ToArray();
    }

    [Theory]
    [InlineData("あいう、えおかきく", 6, new[] { "あいう、", "えおかきく" })] // the preferred place, not the last that fits
    [InlineData("あいうえおかきく", 5, new[] { "あいうえお", "かきく" })] // no preferred place: the last allowed
    [InlineData("あいうえおーかき", 5, new[] { "あいうえ", "おーかき" })] // never before the long-vowel mark
    [InlineData("あい　うえおかき", 5, new[] { "あい　", "うえおかき" })] // an ideographic space still breaks
    public void A_line_break_service_decides_where_rows_break_inside_runs_without_spaces(string text, int cells, string[] rows)
    {
        host.World.Services.Set<ILineBreakRules>(new CommaRules());
        // A full-width letter at size 30 takes 30 units, so 6 cells give 185: room for six letters
        // and not a seventh. In the third case five letters fit, but the sixth is "ー", so the
        // break moves back one letter and "お" goes down with it.
        var t = Label(text, w: 30 * cells + 5, h: 1000);
        Assert.Equal(rows, Rows(t));
    }

    /// <summary>Six full-width letters at 30 need 180 units; the label shrinks them to fit its width in one row, keeps
    /// the largest size where there is room, and wraps at the smallest where even that is too wide.</summary>
    [Theory]
    [InlineData(400, 30, 1)]
    [InlineData(181, 30, 1)]
    [InlineData(150, 25, 1)]
    [InlineData(120, 20, 1)]
    [InlineData(90, 20, 2)]
    public void A_best_fit_label_takes_the_largest_size_at_which_its_text_fits_unbroken(float width, int size, int rows)
    {
        // The font size 8 lies outside the 20 to 30 range, so a label that ignored best fit would
        // fail the height check. Six letters in 150 units get 25 each; in 90 even size 20 needs
        // 120, so the text wraps into two rows.
        var t = Label("あいうえおか", w: width, h: 100, size: 8);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 20;
        t.resizeTextMaxSize = 30;
        Assert.Equal(rows, Rows(t).Length);
        var quads = t.cachedTextGenerator.quads;
        var tallest = quads.Max(q => q.Position.height);
        // A glyph's quad is only roughly as high as the font size, hence the band of a fifth
        // either way.
        Assert.InRange(tallest, size * 0.8f, size * 1.2f);
        Assert.All(quads, q => Assert.True(q.Position.xMin >= -0.5f && q.Position.xMax <= width + 0.5f, $"a letter at {q.Position} leaves the label's width {width}"));
    }

    [Fact]
    public void A_best_fit_label_measures_again_when_its_markup_starts_to_show()
    {
        var t = Label("<b>あい</b>", w: 70, h: 100, size: 8);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 20;
        t.resizeTextMaxSize = 30;
        // Two letters at 30 take 60 of the 70 units, so the largest size fits while the tags are
        // hidden.
        Assert.InRange(Tallest(t), 30 * 0.8f, 30 * 1.2f);
        // the tags now stand as letters and no longer fit at the largest size
        t.supportRichText = false;
        // Nine characters show now. The two bands meet only at 24, so a size kept from the first
        // measurement would fail here.
        Assert.InRange(Tallest(t), 20 * 0.8f, 20 * 1.2f);
    }

    private static float Tallest(Text t)
    {
        t.GetMesh();
        return t.cachedTextGenerator.quads.Max(q => q.Position.height);
    }

    /// <summary>
    /// Same text and width as the first case with CommaRules, but without the service the row fills
    /// up with six letters instead of stopping after the comma.
    /// </summary>
    [Fact]
    public void Without_a_line_break_service_rows_break_at_any_japanese_character() =>
        Assert.Equal(["あいう、えお", "かきく"], Rows(Label("あいう、えおかきく", w: 30 * 6 + 5, h: 1000)));

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_inside_the_rect(TextAnchor a, float fx, float fy)
    {
        var t = Label("Hi", w: 400, h: 200);
        t.alignment = a;
        var mesh = t.GetMesh();
        var xs = mesh.Vertices.Select(v => v.position.X).ToArray();
        var ys = mesh.Vertices.Select(v => v.position.Y).ToArray();
        var r = t.rectTransform.rect;
        var cx = (xs.Min() + xs.Max()) / 2;
        var cy = (ys.Min() + ys.Max()) / 2;
        // The centre of the drawn block is taken as a fraction of the rect, 0 at the left or
        // bottom and 1 at the right or top. The tolerances allow for the block's own size; the
        // vertical one is wider because a row takes up more of the 200 height than "Hi" does of
        // the 400 width.
        Assert.InRange((cx - r.xMin) / r.width, fx - 0.1f, fx + 0.1f);
        Assert.InRange((cy - r.yMin) / r.height, fy - 0.2f, fy + 0.2f);
    }

    [Fact]
    public void Character_info_is_in_screen_pixels_of_a_scaled_canvas()
    {
        var t = Label("ab");
        var plain = t.GetMesh().Vertices.Max(v => v.position.X);
        var w1 = t.cachedTextGenerator.characters[0].charWidth;
        canvas.scaleFactor = 2;
        host.Step();
        Assert.Equal(2f, t.pixelsPerUnit);
        // Vertices stay in canvas units whatever the scale, while the generator's widths double
        // with it.
        Assert.Equal(plain, t.GetMesh().Vertices.Max(v => v.position.X), 0);
        Assert.Equal(w1 * 2, t.cachedTextGenerator.characters[0].charWidth, 1);
        Assert.Equal(t.cachedTextGenerator.characters[0].charWidth, t.cachedTextGenerator.characters[1].cursorPos.X - t.cachedTextGenerator.characters[0].cursorPos.X, 2);
    }

    [Fact]
    public void Missing_glyph_draws_a_box_instead_of_failing()
    {
        var t = Label("a\uE012b");
        // Three quads of four vertices: the character without a glyph gets one like its
        // neighbours.
        Assert.Equal(12, t.GetMesh().currentVertCount);
        var box = t.cachedTextGenerator.characters[1];
        Assert.True(box.charWidth > 0);
    }

    [Fact]
    public void Unreadable_font_file_is_a_clear_error()
    {
        // The random name keeps parallel runs from touching each other's file.
        var path = Path.Combine(Path.GetTempPath(), "kelva-bad-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, new byte[64]);
        try { Assert.Throws<InvalidDataException>(() => Font.Load(path)); }
        finally { File.Delete(path); }
        // The file was deleted just above, so the same path now tests the missing-file error.
        Assert.Throws<FileNotFoundException>(() => Font.Load(path));
    }

    [Fact]
    public void Atlas_grows_on_demand_and_keeps_earlier_glyphs()
    {
        var atlas = new GlyphAtlas(64);
        var font = Font.Default!;
        var first = atlas.Get(font, font.GlyphIndex('A'), 40);
        var firstPixels = Pixel(atlas.Texture, first);
        var gen = atlas.Generation;
        // At size 40 the other 25 letters do not fit into the 64x64 start, which forces the atlas
        // to grow.
        for (var c = 'B'; c <= 'Z'; c++) atlas.Get(font, font.GlyphIndex(c), 40);
        Assert.True(atlas.Generation > gen);
        Assert.True(atlas.Texture.width * atlas.Texture.height > 64 * 64);
        // Read through the entry taken before the growth: its coordinates must still point at the
        // same pixels, since meshes already built would hold them.
        Assert.Equal(firstPixels, Pixel(atlas.Texture, first));
        Assert.Equal(first, atlas.Get(font, font.GlyphIndex('A'), 40));
    }

    /// <summary>
    /// Joins the alpha values of the glyph's middle row into a string, so two reads can be compared
    /// at once.
    /// </summary>
    private static string Pixel(Texture2D t, GlyphAtlas.Entry e) =>
        string.Join(",", Enumerable.Range(0, e.W).Select(x => t.GetPixel32(e.X + x, e.Y + e.H / 2).a));
}
