/*
 * Tests the helper behind the developer tools: stepping through part ids, composing names and
 * flavour texts, and loading icons, models and cards. Name and text tests write a small sheet
 * through Localize and read the result at once. Loader tests put bundles into the patch folder
 * with PutPart or PutCard, send requests whose callbacks record the answers, and pump frames until
 * those have come.
 */
using System.Globalization;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.DevTools;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.Tests.Figures;

namespace Kelva.Game.Tests.DevTools;

public sealed class TestUtilTests : IDisposable
{
    private readonly LoaderWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The ids run from 1 to 306 with gaps, then from 401 to 407. The answers for the unlisted 83
    /// fit a search index of -1: one forward is index 0, which holds 1; one back is -2, which wraps
    /// over 307 entries to index 305, which holds 406.
    /// </summary>
    [Theory]
    [InlineData(true, 306, 401)]
    [InlineData(true, 407, 1)]
    [InlineData(false, 1, 407)]
    [InlineData(false, 401, 306)]
    [InlineData(true, 82, 84)]
    [InlineData(false, 84, 82)]
    [InlineData(true, 148, 150)]
    [InlineData(true, 83, 1)] // not listed: the first
    [InlineData(false, 83, 406)] // not listed: the last but one
    [InlineData(true, 0, 1)]
    public void Stepping_through_the_part_list_wraps_and_skips_the_missing_ids(bool next, int id, int expected) =>
        Assert.Equal(expected, next ? TestUtil.NextAllChampionId(id) : TestUtil.PrevAllChampionId(id));

    [Fact]
    public void The_list_holds_307_ids_and_the_component_says_so_when_it_is_made()
    {
        // 306 numbers less these 6 leave 300, and 401 to 407 add 7, which makes 307.
        int[] skipped = [83, 149, 151, 152, 168, 240];
        Assert.Equal(307, TestUtil.allChampionIds.Count);
        Assert.Equal(Enumerable.Range(1, 306).Where(i => !skipped.Contains(i)).Concat(Enumerable.Range(401, 7)), TestUtil.allChampionIds);

        // No frame is stepped after AddComponent, so Instance and the log line must be there as
        // soon as the component is added.
        var util = new GameObject("TestUtil").AddComponent<TestUtil>();
        Assert.Same(util, TestUtil.Instance);
        Assert.Contains("TestUtil AllChampionIds.Count = 307", w.Host.LogLines(LogLevel.Info));

        Assert.Equal(new Color32(255, 255, 255, 255), TestUtil.WHITE);
        Assert.Equal(new Color32(255, 128, 128, 255), TestUtil.RED);
        Assert.Equal(new Color32(255, 255, 0, 255), TestUtil.YELLOW);
    }

    /// <summary>
    /// Writes one row per tuple in the column order of LocalizeHeader: the id fills both id
    /// columns, and the full name and full text are their three parts joined. Nothing is quoted, so
    /// a comma inside a part would shift the columns.
    /// </summary>
    private static void Localize(params (int id, string first, string middle, string last, string ff, string fm, string fl)[] rows)
    {
        var csv = string.Concat(rows.Select(r => string.Format(CultureInfo.InvariantCulture, "{0},{0},{1}{2}{3},{1},{2},{3},{4}{5}{6},{4},{5},{6}\n",
            r.id, r.first, r.middle, r.last, r.ff, r.fm, r.fl)));
        Sets.Make<ChampionDB>(("ChampionDB-Localize", FigureFixture.LocalizeHeader + csv));
    }

    [Fact]
    public void A_composed_name_joins_the_parts_of_three_rows_and_colours_each_part_on_its_own()
    {
        Localize((5, "アカ", "ミド", "アオ", "", "", ""), (7, "ハル", "ナツ", "アキ", "", "", ""));

        // The first id supplies the first part, the second the middle and the third the last, so
        // 7, 5, 7 gives ハル, ミド, アキ. The last argument is the strength of each part's own colour
        // channel: 221 is DD in hex, 10 is 0A. Id 9 has no row and reads (null).
        Assert.Equal("アカミドアオ", TestUtil.GetKelvaName(5, 5, 5, false, 221));
        Assert.Equal("<color=#DD0000>アカ</color><color=#00DD00>ミド</color><color=#0000DD>アオ</color>", TestUtil.GetKelvaName(5, 5, 5, true, 221));
        Assert.Equal("ハルミドアキ", TestUtil.GetKelvaName(7, 5, 7, false, 221));
        Assert.Equal("<color=#0A0000>ハル</color><color=#000A00>(null)</color><color=#00000A>アオ</color>", TestUtil.GetKelvaName(7, 9, 5, true, 10));
        Assert.Equal("(null)(null)(null)", TestUtil.GetKelvaName(9, 9, 9, false, 221));
    }

    [Fact]
    public void A_composed_flavour_text_joins_three_rows_and_breaks_into_indented_rows_of_28()
    {
        // The parts are 20, 20 and 10 characters long, so the first row takes 20 + 8 and the
        // second 12 + 10. The wide space that opens each row is not counted in the 28.
        Localize((5, "", "", "", new string('あ', 20), "", ""), (6, "", "", "", "", new string('い', 20), ""), (7, "", "", "", "", "", new string('う', 10)));

        var text = TestUtil.GetKelvaText(5, 6, 7);

        Assert.Equal(["\u3000" + new string('あ', 20) + new string('い', 8), "\u3000" + new string('い', 12) + new string('う', 10)], text.Split('\n'));
        // The (null) of the missing row counts as six characters: 20 + 6 leaves room for two of
        // the ten う, and eight go to the next row.
        Assert.Equal("\u3000" + new string('あ', 20) + "(null)うう\n\u3000" + new string('う', 8), TestUtil.GetKelvaText(5, 9, 7));
    }

    [Fact]
    public void Icons_come_from_the_scenes_atlas_and_without_one_the_answer_is_empty()
    {
        Assert.Null(TestUtil.GetChampionIcon(5)); // no tool component at all
        var util = new GameObject("TestUtil").AddComponent<TestUtil>();
        Assert.Null(TestUtil.GetChampionIcon(5)); // no atlas: the picker still opens, its icons empty

        // The sprite is found by its name, with the id padded to three digits; 6 has no sprite
        // here and gives null.
        var atlas = new SpriteAtlas("Icons", new Texture2D(8, 8));
        var icon = Sprite.Create(atlas.texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        icon.name = "icon_champion_005";
        atlas.Add(icon);
        util.championIconAtlas = atlas;
        Assert.Same(icon, TestUtil.GetChampionIcon(5));
        Assert.Null(TestUtil.GetChampionIcon(6));
    }

    // ---- loaders ----

    private static byte[] Png(int width) => ImageCodec.EncodeToPNG(new Texture2D(width, 2));

    private void PutPart(int id)
    {
        var p = new FigureContent.PartPngs(id, Png(1), Png(2), Png(3), Png(4), Png(5), Png(6), Png(7));
        w.PutPatch(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(p));
        w.PutPatch(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(p));
    }

    /// <summary>A card bundle whose art is <paramref name="id"/> pixels wide and whose plate is 3 high.</summary>
    private void PutCard(int id)
    {
        var root = new GameObject("FigureCard" + id.ToString("000", CultureInfo.InvariantCulture));
        // The scene object is needed only while the template is built. Left alive, it would be an
        // AttachTexture named FigureCard, which is just what the check for leftover copies
        // searches for.
        try
        {
            Texture2D art = new(id, 1), plate = new(1, 3);
            root.AddComponent<AttachTexture>().texture = [art, plate];
            w.PutPatch("FigureCard/figurecard" + id.ToString("000", CultureInfo.InvariantCulture) + ".abd",
                new BundleWriter().AddTexture("Art", art).AddTexture("Plate", plate).AddTemplate(root.name, root).Build());
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    [Fact]
    public void The_models_arrive_renamed_with_their_part_components_and_the_card_leaves_no_copy()
    {
        PutPart(5);
        PutCard(5);
        var order = new List<string>();
        KelvaParts? head = null;
        KelvaBody? body = null;
        (Texture2D? art, Texture2D? plate)? card = null;

        // three requests at once: answered one after another, in the order asked
        TestUtil.LoadKelvaHead(5, h => { head = h; order.Add("head"); });
        TestUtil.LoadFigureCard(5, (a, p) => { card = (a, p); order.Add("card"); });
        TestUtil.LoadKelvaBody(5, b => { body = b; order.Add("body"); });
        w.Pump(() => order.Count == 3);

        Assert.Equal(["head", "card", "body"], order);
        Assert.Equal("Svh005.Head", head!.gameObject.name);
        Assert.IsNotType<KelvaBody>(head);
        Assert.Equal("Svb005.Body", body!.gameObject.name);
        Assert.True(head.gameObject.activeInHierarchy && body.gameObject.activeInHierarchy);
        Assert.Equal((5, 3), (card!.Value.art!.width, card.Value.plate!.height));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<AttachTexture>(), t => t.gameObject.name.StartsWith("FigureCard", StringComparison.Ordinal));

        // a callback is optional
        TestUtil.LoadKelvaHead(5, null);
        // The load without a callback gives no sign of its end, so another request is queued
        // behind it; answers come in order, so this one's answer means the head is done. The two
        // heads counted are the first request's and this one's.
        var answered = false;
        AssetLoader.Load("Kelva/Head/Svh005", _ => answered = true);
        w.Pump(() => answered);
        Assert.Equal(2, EngineObject.FindObjectsOfType<KelvaParts>().Count(p => p.gameObject.name == "Svh005.Head"));
    }

    [Fact]
    public void A_missing_asset_logs_its_line_and_answers_empty()
    {
        var answers = new List<object?>();
        TestUtil.LoadKelvaHead(9, h => answers.Add(h));
        TestUtil.LoadKelvaBody(9, b => answers.Add(b));
        TestUtil.LoadFigureCard(9, (a, p) => { answers.Add(a); answers.Add(p); });
        // Three requests give four answers, because the card's callback adds both art and plate.
        w.Pump(() => answers.Count == 4);

        Assert.All(answers, Assert.Null);
        var errors = w.Host.LogLines(LogLevel.Error).ToList();
        Assert.Contains("TestUtil.LoadKelvaHead(9) : not found", errors);
        Assert.Contains("TestUtil.LoadKelvaBody(9) : not found", errors);
        Assert.Contains("TestUtil.LoadFigureCard(9) : not found", errors);
    }

    [Fact]
    public void A_head_template_asked_for_as_a_body_is_no_body_and_leaves_nothing_behind()
    {
        PutPart(5);
        // the body bundle's place holds a head template
        File.Copy(w.PatchFolder + "AssetBundles/" + FigureContent.HeadBundlePath(5), w.PatchFolder + "AssetBundles/" + FigureContent.BodyBundlePath(6));
        KelvaBody? body = null;
        // A failed load hands over null, which is also the starting value of body, so a separate
        // flag has to tell that the answer came.
        var answered = false;
        TestUtil.LoadKelvaBody(6, b => { body = b; answered = true; });
        w.Pump(() => answered);

        Assert.Null(body);
        Assert.Contains("TestUtil.LoadKelvaBody(6) : not found", w.Host.LogLines(LogLevel.Error));
        // The copied bundle holds a real head, so turning it down must also leave no instance of
        // it in the scene.
        Assert.Empty(EngineObject.FindObjectsOfType<KelvaParts>());
    }
}
