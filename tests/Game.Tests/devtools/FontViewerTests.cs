/*
 * Plays the font viewer scene as a user would and reads the outcome from its panel, its selectors
 * and the log. The constructor calls Start, which puts the fixture rows into ChampionDB, sets up
 * the sequencer, builds the scene and steps the clock; Tap and Pick then drive the controls, and
 * Ui reaches the panel. xUnit makes a new instance for each test, so each starts on its own world
 * and Dispose ends it. The expected lengths and id lists follow from the texts in Parts, so a
 * changed row there changes them too.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.DevTools.FontViewer;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.Tests.Figures;
using Kelva.Game.Tests.Scenes.Reward;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The font viewer on fixture name rows, played with scripted taps.</summary>
public sealed class FontViewerTests : IDisposable
{
    // 2 and 3 share the longest first part; 5's middle part is one letter outside the basic plane and one inside (3
    // units); 7 has the longest last part; 2's full name is not its parts joined; 4's first flavour part is long
    // before its line break and short after it, so 6's wins; "。" ends many texts; 8 has no row
    private static readonly (int id, string name, string first, string middle, string last, string flavourFirst, string flavourMiddle, string flavourLast)[] Parts =
    [
        (1, "甲乙丙", "甲", "乙", "丙", "始、", "中、", "終。"),
        (2, "別の名前", "長い前", "中", "後", "一行目\n二行目", "そして、", "終わり。"),
        (3, "長い名中後", "長い名", "中", "後", "あ", "い", "う。"),
        (4, "前中後", "前", "中", "後", "ああああああ\nい", "え", "お。"),
        (5, "前𠮷野後", "前", "𠮷野", "後", "か", "𠮷", "き。"),
        (6, "前中終", "前", "中", "終", "うううう", "く", "け。"),
        (7, "前中終わりだ", "前", "中", "終わりだ", "こ", "さ", "し。"),
    ];

    /// <summary>
    /// A line break inside a field would end the sheet row early, so such a field goes in quotes.
    /// Only the line break is looked for: a fixture text with an ASCII comma or a quote would shift
    /// the columns.
    /// </summary>
    private static string Quoted(string field) => field.Contains('\n') ? "\"" + field + "\"" : field;

    /// <summary>
    /// Must stay below Parts, because static initialisers run in textual order. Row 1 becomes
    /// "1,1,甲乙丙,甲,乙,丙,,始、,中、,終。" with the id written twice and one column left empty.
    /// </summary>
    private static readonly string Rows = string.Concat(Parts.Select(p =>
        string.Join(",", p.id, p.id, p.name, p.first, p.middle, p.last, "", Quoted(p.flavourFirst), p.flavourMiddle, p.flavourLast) + "\n"));

    private readonly LoaderWorld w = new();

    public FontViewerTests() => Start(Rows);

    /// <summary>
    /// The sheets and the sequencer's next scene must be in place before the builder runs. An empty
    /// string leaves the name sheet with its header alone.
    /// </summary>
    private void Start(string rows)
    {
        Sets.Make<ChampionDB>(("ChampionDB-Parts", FigureImageWorld.PartsHeader), ("ChampionDB-Localize", FigureFixture.LocalizeHeader + rows));
        new GameObject("System", typeof(SystemRoot), typeof(SceneSequence));
        SceneSequence.Instance!.nextScene = SceneLumvoFontViewer.SceneName;
        LumvoFontViewerBuilder.Build();
        w.Host.Step(3);
    }

    public void Dispose() => w.Dispose();

    private static LFVUI Ui => LFVUI.Instance!;

    private const string Stage = "/SceneLumvoFontViewer/Canvas/Stage/";

    /// <summary>
    /// The first step lets the layout settle before the control's position is read, the second lets
    /// the panel react.
    /// </summary>
    private void Tap(string path)
    {
        w.Host.Step();
        w.Host.Tap(Stage + path);
        w.Host.Step();
    }

    /// <summary>
    /// The cell lies in the dialog and not under Stage, so it is tapped as an object. Single fails
    /// the test unless exactly one cell carries the id; an id without a name row, such as 8, can
    /// still be picked.
    /// </summary>
    private void Pick(string row, int id)
    {
        Tap(row + "Selector/SelectButton");
        var cell = TestSelectChampionDialog.Instance!.items.Single(i => i.championId == id);
        w.Host.Tap(cell.gameObject);
        w.Host.Step();
    }

    /// <summary>
    /// The colour is that of the part text, cast to Color32 so that bytes are compared and not
    /// floats.
    /// </summary>
    private static (string id, string name, string part, string length, Color32 color) Shown(LFVChampionSelector s) =>
        (s.figId!.text, s.figName!.text, s.divName!.text, s.length!.text, (Color32)s.divName.color);

    [Fact]
    public void The_all_selector_gives_its_id_to_the_three_others_and_the_panel_composes_it()
    {
        Assert.Equal("<color=#DD0000>甲</color><color=#00DD00>乙</color><color=#0000DD>丙</color>", Ui.uiZorqFontName!.text);
        Assert.Equal(("甲乙丙", "(3)"), (Ui.uiLumvoFontName!.text, Ui.uiNameLength!.text));

        Pick("All", 3);
        var (all, first, middle, last) = (Ui.allSelector!, Ui.firstSelector!, Ui.middleSelector!, Ui.lastSelector!);
        Assert.All(new[] { first, middle, last }, s => Assert.Equal(3, s.championId));
        Assert.Equal(("長い名中後", "(5)"), (Ui.uiLumvoFontName.text, Ui.uiNameLength.text));
        // 221 is DD in hexadecimal, the channel value seen in the colour tags above.
        Assert.Equal(TestUtil.GetKelvaName(3, 3, 3, true, 221), Ui.uiZorqFontName.text);
        Assert.Equal(TestUtil.GetKelvaText(3, 3, 3), Ui.uiKelvaText!.text);
        Assert.Equal(("003", TestUtil.GetKelvaName(3, 3, 3, true, 221), "長い名", "(3)", TestUtil.WHITE), Shown(first));
        Assert.Equal(("中", "(1)"), (middle.divName!.text, middle.length!.text));
        Assert.Equal(("長い名中後", TestUtil.WHITE), (all.divName!.text, (Color32)all.divName.color));

        // a full name that is not its three parts joined stands out in yellow
        Tap("AllSelector/PrevButton");
        Assert.Equal(("002", "別の名前", TestUtil.YELLOW), (all.figId!.text, all.divName.text, (Color32)all.divName.color));
        // The panel joins the three parts and does not use the full name, so id 2 gives 長い前 + 中 +
        // 後.
        Assert.Equal("長い前中後", Ui.uiLumvoFontName.text);

        // the others choose their own parts
        Tap("MiddleSelector/NextButton");
        Tap("LastSelector/NextButton");
        Tap("LastSelector/NextButton");
        // All three stood at 2 after the step back: one tap takes the middle to 3, two take the
        // last to 4.
        Assert.Equal((2, 3, 4), (first.championId, middle.championId, last.championId));
        Assert.Equal(TestUtil.GetKelvaName(2, 3, 4, false, 221), Ui.uiLumvoFontName.text);
        // The link runs one way: the all selector keeps its id when the others move on.
        Assert.Equal(2, all.championId);

        // a letter outside the basic plane counts two units
        Pick("Middle", 5);
        Assert.Equal(("𠮷野", "(3)"), (middle.divName.text, middle.length.text));
        // 長い前 is 3 units, 𠮷野 is 2 + 1 and 後 is 1, which makes 7.
        Assert.Equal("(" + (3 + 3 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", Ui.uiNameLength.text);
    }

    [Fact]
    public void The_start_searches_the_longest_parts_in_list_order_and_collects_the_letters_in_that_order()
    {
        var lines = w.Host.LogLines().ToList();
        // Ties are all listed: 長い前 and 長い名 both have 3 units. Then 𠮷野 wins with 3 and 終わりだ with 4;
        // among the flavour parts うううう, そして、 and 終わり。 win with 4 each.
        string[] expected =
        [
            "CheckLongestKelvaName...", "MaxFirstIds = [002,003]", "MaxMiddleIds = [005]", "MaxLastIds = [007]",
            "CheckLongestKelvaText...", "MaxFirstIds = [006]", "MaxMiddleIds = [002]", "MaxLastIds = [002]",
        ];
        var at = lines.IndexOf(expected[0]);
        Assert.True(at >= 0);
        // Other log lines may lie between the expected ones, so they are filtered out and only the
        // order is compared.
        Assert.Equal(expected, lines.Skip(at).Where(l => expected.Contains(l)).Take(expected.Length));
        // A missing count line gives -1 from FindIndex, which fails here as well.
        Assert.True(lines.IndexOf(expected[^1]) < lines.FindIndex(l => l.StartsWith("GetKelvaTextAllLetters=", StringComparison.Ordinal)));

        // the status composes the first id of each list; 5's middle part counts two units for its first letter
        var name = TestUtil.GetKelvaName(2, 5, 7, true, 221);
        // The 10 is 3 for 長い前, 3 for 𠮷野 and 4 for 終わりだ.
        Assert.Equal("Max=[002,003][005][007] " + name + " (10)", Ui.uiStatus!.text);
    }

    [Fact]
    public void The_letter_set_holds_each_letter_once_sorted_without_line_breaks()
    {
        var letters = Ui.GetKelvaTextAllLetters();
        Assert.DoesNotContain("\n", letters);
        Assert.Equal(letters.Distinct().Count(), letters.Count);
        Assert.Single(letters, "。");
        Assert.Contains("𠮷", letters);
        // The order goes by code point, read from the whole surrogate pair, so 𠮷 (U+20BB7) comes
        // after the other letters.
        Assert.Equal(letters.OrderBy(l => char.ConvertToUtf32(l, 0)), letters);
        var used = string.Concat(Parts.Select(p => p.flavourFirst + p.flavourMiddle + p.flavourLast)).Replace("\n", "");
        // Runes are counted and not chars, or the two halves of 𠮷 would count as two letters.
        Assert.Equal(used.EnumerateRunes().Distinct().Count(), letters.Count);

        Assert.Contains("GetKelvaTextAllLetters=" + letters.Count, w.Host.LogLines());
        Assert.Contains(string.Concat(letters), w.Host.LogLines());
        // the letter area shows them in the second font; the flavour text shows first
        Assert.Equal(string.Concat(letters), Ui.uiLumvoFontAll!.text);
        Assert.Equal((true, false), (Ui.kelvaTextArea!.activeSelf, Ui.lumvoFontAllArea!.activeSelf));
        Tap("LumvoFontAllButton");
        Assert.Equal((false, true), (Ui.kelvaTextArea.activeSelf, Ui.lumvoFontAllArea.activeSelf));
        Tap("KelvaTextButton");
        Assert.Equal((true, false), (Ui.kelvaTextArea.activeSelf, Ui.lumvoFontAllArea.activeSelf));
    }

    [Fact]
    public void A_part_without_a_row_shows_null_in_red_and_in_its_place_in_the_name_and_text()
    {
        Pick("First", 8);
        var first = Ui.firstSelector!;
        // The selector's length is 0 for a missing part, although the placeholder it shows has six
        // letters.
        Assert.Equal(("008", "(null)", "(null)", "(0)", TestUtil.RED), Shown(first));
        Assert.Equal(TestUtil.RED, (Color32)first.figName!.color);
        Assert.Equal(TestUtil.RED, (Color32)first.length!.color);
        Assert.Equal("(null)乙丙", Ui.uiLumvoFontName!.text);
        // The panel measures the composed text, placeholder included: 6 for "(null)" and 1 each
        // for 乙 and 丙.
        Assert.Equal("(8)", Ui.uiNameLength!.text);
        Assert.StartsWith("(null)", Ui.uiKelvaText!.text.TrimStart('\u3000'));
        Assert.Equal(1, Ui.allSelector!.championId);
    }

    [Fact]
    public void Without_any_name_row_the_lists_stay_empty()
    {
        // The constructor has already started the scene once with the full rows. Its log lines are
        // cleared and its root objects destroyed at once, so that what is read below comes from
        // the second start.
        w.Host.ClearLog();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        Start("");
        // The composed name is empty here, which leaves two spaces before the length.
        Assert.Equal("Max=[][][]  (0)", Ui.uiStatus!.text);
        Assert.Contains("MaxFirstIds = []", w.Host.LogLines());
        Assert.Contains("GetKelvaTextAllLetters=0", w.Host.LogLines());
        Assert.Equal("(null)(null)(null)", Ui.uiLumvoFontName!.text);
    }

    [Fact]
    public void The_exit_button_leaves_for_the_title()
    {
        SceneManager.Register("Title", () => new GameObject("SceneTitle", typeof(ArrivalProbe)));
        Tap("ExitButton");
        // The property pattern does not match null, so the wait goes on until the probe exists and
        // has been entered with 0.
        Assert.True(w.Host.RunUntil(() => SceneSequence.Instance!.nowScene == "Title" && EngineObject.FindObjectOfType<ArrivalProbe>() is { enteredWith: 0 }, 10));
        Assert.Null(LFVUI.Instance);
    }
}
