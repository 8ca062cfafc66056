/*
 * Tests text that appears glyph by glyph, with small readings shown over marked words. Play splits
 * markup such as [#漢字:かんじ] into base text for the main label and a reading for the ruby label.
 * Each test calls Build first to get a new host and a wired pair of labels, then plays a line and
 * steps frames. What is visible is read from the alpha in the generated meshes, not from the text,
 * which is complete from the start. The finished flag is set before onFinish is raised, which
 * happens one frame later.
 */
using Kelva.Engine;
using Kelva.Game.UI.Texts;

namespace Kelva.Game.Tests.UI;

public sealed class TextTalkTests : IDisposable
{
    /// <summary>
    /// A first host exists from construction, so Build can dispose it without a check before
    /// putting its own in place.
    /// </summary>
    private HeadlessHost host = UITrees.Host();
    private TextTalk talk = null!;
    private Text label = null!;
    private Text rubyLabel = null!;
    private TextRuby ruby = null!;

    public void Dispose() => host.Dispose();

    private void Build(double frameSeconds = 1.0 / 60.0, float interval = 0.1f)
    {
        // The old host goes before the new one is created, so two hosts are never alive together
        // here.
        host.Dispose();
        host = new HeadlessHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920 }, frameSeconds);
        var canvas = UITrees.Canvas();
        label = Label("Line", canvas.transform, 100, 1000, 40);
        rubyLabel = Label("Ruby", canvas.transform, 100, 1030, 20);
        // Lets a reading run past the label's width instead of wrapping onto a second line.
        rubyLabel.horizontalOverflow = HorizontalWrapMode.Overflow;
        ruby = rubyLabel.gameObject.AddComponent<TextRuby>();
        talk = label.gameObject.AddComponent<TextTalk>();
        talk.textRuby = ruby;
        talk.talkInterval = interval;
        // One frame passes before any test calls Play, so the new components are already part of
        // the running scene.
        host.Step();
    }

    private static Text Label(string name, Transform parent, float x, float y, int size)
    {
        var rt = UITrees.Place(name, parent, x, y, 800, 200);
        rt.pivot = new Vector2(0, 1);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = size;
        return t;
    }

    /// <summary>Alpha of every glyph quad of a label's current mesh.</summary>
    private static byte[] GlyphAlphas(Text t)
    {
        // A glyph has four vertices in this mesh, and the first one's alpha stands for the whole
        // glyph.
        var vh = t.GetMesh();
        var v = new UIVertex();
        var alphas = new byte[vh.currentVertCount / 4];
        for (var q = 0; q < alphas.Length; q++) { vh.PopulateUIVertex(ref v, q * 4); alphas[q] = v.color.a; }
        return alphas;
    }

    /// <summary>
    /// Counts any alpha above zero, so a glyph that is only partly faded in would count as visible.
    /// </summary>
    private static int Visible(Text t) => GlyphAlphas(t).Count(a => a > 0);

    /// <summary>Alpha of each reading glyph (six vertices per glyph in the ruby label's stream).</summary>
    private static byte[] RubyAlphas(Text t)
    {
        // Reads the first of every six vertices; using the other label's four would land in the
        // middle of glyphs.
        var vh = t.GetMesh();
        var v = new UIVertex();
        var alphas = new byte[vh.currentVertCount / 6];
        for (var q = 0; q < alphas.Length; q++) { vh.PopulateUIVertex(ref v, q * 6); alphas[q] = v.color.a; }
        return alphas;
    }

    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 60.0)]
    public void Glyphs_appear_one_at_a_time_and_the_finish_follows_a_frame_later(double frameSeconds)
    {
        Build(frameSeconds, interval: 0.2f);
        var finishes = new List<int>();
        var frame = 0;
        talk.onFinish.AddListener(() => finishes.Add(frame));
        // Six glyphs get drawn: a, b, c, the two characters of the word, and d. The space and the
        // line break take no turn.
        talk.Play("ab c\n[#漢字:かんじ]d");
        Assert.Equal("ab c\n漢字d", label.text);

        var counts = new List<int>();
        var finishedAt = -1;
        // The listener captures this loop variable, so each recorded finish carries the index of
        // the frame being stepped.
        for (frame = 0; frame < 120 && finishes.Count == 0; frame++)
        {
            host.Step();
            counts.Add(Visible(label));
            if (talk.finished && finishedAt < 0) finishedAt = frame;
        }

        // The first glyph appears in the first frame, without waiting for an interval.
        Assert.Equal(1, counts[0]);
        Assert.Equal(6, counts[^1]);
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        // a new glyph every 0.2 s: 6 or 7 frames at 30 fps, 12 or 13 at 60 fps
        var steps = counts.Select((c, i) => (c, i)).Where(p => p.i > 0 && p.c != counts[p.i - 1]).Select(p => p.i).ToList();
        var per = (int)Math.Round(0.2 / frameSeconds);
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.InRange(p.Second - p.First, per - 1, per + 1));
        // The flag must be set in the very frame that shows the sixth glyph, and the event must
        // follow exactly one frame later.
        Assert.Equal(counts.IndexOf(6), finishedAt);
        Assert.Equal(new[] { finishedAt + 1 }, finishes);
        Assert.False(talk.talking);
        // Further frames prove that the event is raised once and not on every frame after the end.
        host.Step(5);
        Assert.Single(finishes);
    }

    [Fact]
    public void A_reading_shows_in_proportion_to_its_base_word()
    {
        Build(interval: 0.1f);
        talk.Play("あ[#漢字:かんじ]");
        host.Step();
        Assert.Equal(1, Visible(label));
        Assert.Equal(new byte[] { 0, 0, 0 }, RubyAlphas(rubyLabel));

        // Moves the reveal by hand rather than by waiting. The index is that of the last shown
        // glyph: 0 is あ, 1 and 2 are the base word. Both components need it, and the label must be
        // marked dirty to rebuild its mesh.
        talk.talkIndex = 1; ruby.SetTalkIndex(1); label.SetVerticesDirty();
        host.Step();
        // One of two base glyphs is half the word; half of three reading glyphs is 1.5, and only
        // one shows.
        Assert.Equal(new[] { true, false, false }, RubyAlphas(rubyLabel).Select(a => a > 0));

        talk.talkIndex = 2; ruby.SetTalkIndex(2); label.SetVerticesDirty();
        host.Step();
        Assert.All(RubyAlphas(rubyLabel), a => Assert.True(a > 0));

        // centred over the base word, on its line
        var info = ruby.rubyInfo.Single();
        // Generator widths are in pixels, so they are scaled back to label units before being
        // compared with positions.
        var scale = 1f / rubyLabel.pixelsPerUnit;
        var chars = rubyLabel.cachedTextGenerator.characters;
        var readingWidth = (chars[0].charWidth + chars[1].charWidth + chars[2].charWidth) * scale;
        var vh = rubyLabel.GetMesh();
        var v = new UIVertex();
        var minX = float.MaxValue; var maxX = float.MinValue;
        // Takes the horizontal extent of the drawn reading from all its vertices.
        for (var i = 0; i < vh.currentVertCount; i++) { vh.PopulateUIVertex(ref v, i); minX = MathF.Min(minX, v.position.X); maxX = MathF.Max(maxX, v.position.X); }
        Assert.Equal(info.textPosition.X + info.textWidth / 2, (minX + maxX) / 2, 0);
        Assert.InRange(minX - (info.textPosition.X + (info.textWidth - readingWidth) / 2), 0, 4); // glyph bearing only
    }

    [Theory]
    [InlineData("ab c\n[#漢字:かんじ]d", 3, 5)]
    [InlineData("<color=#ff0000>赤</color>い[#花:はな]", 2, 25)]
    [InlineData("[#一:いち]と[#二:に]", 0, 0)]
    [InlineData("a\u3000[#字:じ]", 1, 2)]
    public void Gaps_and_tags_before_a_word_do_not_count_as_glyphs(string line, int talkIndex, int textIndex)
    {
        // talkIndex counts drawn glyphs, textIndex counts characters of the label text with tags
        // included. In the colour row, 15 characters of opening tag, one glyph, 8 of closing tag
        // and one more glyph make 25, yet only 2 glyphs precede the word.
        Build();
        talk.Play(line);
        var last = ruby.rubyInfo[^1];
        // This row is about a word at the very start of the line, so it looks at the first entry
        // instead of the last.
        if (line.StartsWith("[#一")) last = ruby.rubyInfo[0];
        Assert.Equal(talkIndex, last.talkIndex);
        Assert.Equal(textIndex, last.textIndex);
    }

    [Fact]
    public void Two_words_read_back_to_back()
    {
        Build();
        talk.Play("[#一:いち]と[#二: に ]");
        Assert.Equal("一と二", label.text);
        Assert.Equal("いちに", rubyLabel.text);
        // The second word follows two base glyphs and two reading glyphs, hence (2, 2). The spaces
        // around its reading were trimmed and do not count.
        Assert.Equal(new[] { (0, 0), (2, 2) }, ruby.rubyInfo.Select(r => (r.talkIndex, r.rubyIndex)));
    }

    [Fact]
    public void An_interval_of_zero_shows_everything_at_once()
    {
        Build(interval: 0);
        var finished = 0;
        talk.onFinish.AddListener(() => finished++);
        talk.Play("すぐに全部");
        // Even with no interval the event waits for the following frame; only the flag is set in
        // this one.
        host.Step();
        Assert.Equal(5, Visible(label));
        Assert.True(talk.finished);
        Assert.Equal(0, finished);
        host.Step();
        Assert.Equal(1, finished);
        Assert.Equal("", rubyLabel.text);
    }

    [Fact]
    public void Finish_skips_to_the_end_and_a_listener_may_start_the_next_line()
    {
        Build(interval: 0.5f);
        var lines = new Queue<string>(new[] { "つぎ" });
        // The queue holds a single line, so the finish of that second line starts nothing more.
        talk.onFinish.AddListener(() => { if (lines.Count > 0) talk.Play(lines.Dequeue()); });
        talk.Play("ながいせりふ");
        host.Step(2);
        Assert.Equal(1, Visible(label));
        // Only one glyph is visible after two frames at a 0.5 s interval, so all six in the next
        // frame are due to this call.
        talk.Finish();
        host.Step();
        Assert.Equal(6, Visible(label));
        // The event fires in this frame, and the line started inside the listener already shows
        // its first glyph in it.
        host.Step();
        Assert.Equal("つぎ", label.text);
        Assert.True(talk.talking);
        Assert.Equal(1, Visible(label));
    }

    [Fact]
    public void An_empty_line_still_finishes()
    {
        Build();
        var finished = 0;
        talk.onFinish.AddListener(() => finished++);
        talk.Play("");
        // With no glyph to reveal, three frames are still enough for the event, and it must come
        // exactly once.
        host.Step(3);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_players_name_is_shown_as_typed()
    {
        Build(interval: 0);
        // A name full of colour and reading markup, the worst case for text that must be taken
        // literally.
        var name = "<color=#ff0000>[#悪:わる]</color>";
        talk.Play("ようこそ、" + TextTalk.PlainText(name) + "さん");
        host.Step();
        Assert.Empty(ruby.rubyInfo);
        Assert.Equal("", rubyLabel.text);
        // PlainText may insert zero-width spaces to break up the markup, so they are removed
        // before comparing.
        Assert.Equal("ようこそ、" + name + "さん", label.text.Replace("\u200B", ""));
        // every character of the name is drawn, brackets and all
        Assert.Equal(("ようこそ、" + name + "さん").Length, Visible(label));
    }
}
