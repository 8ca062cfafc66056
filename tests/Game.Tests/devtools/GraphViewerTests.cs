/*
 * Plays the graph viewer's main panel: five selector rows, the picker, the art with its blueprint,
 * the sliders and the head cross-hair. GraphViewerWorld turns Parts into sheets and bundles,
 * builds the scene and waits for the first load; a test then taps and compares ids, layer marks
 * and the status line. Layer and art widths tell which part was drawn. Tests that look into a
 * running load hold the fetches, tap through the host without waiting, and release the fetches
 * before they check the outcome.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.DevTools.GraphViewer;
using static Kelva.Game.Tests.DevTools.GraphViewerWorld;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The graph viewer played with scripted taps: its selectors, the picker, the blueprint, the cross-hair.</summary>
public sealed class GraphViewerTests : IDisposable
{
    // part 1 faces the other way and puts its own head 12 units right of the centre and 3 down; part 2's anchor puts
    // a head 18 right and 8 down; part 2 has no art, part 3 no head
    private static readonly ViewerPart[] Parts =
    [
        new(1, Direction: 2, Scale: 0.9f, HeadX: 524, HeadY: 515),
        new(2, Scale: 1.8f, HeadX: 530, HeadY: 520, Card: false),
        new(3, Head: false),
        new(4),
        new(12, HeadX: 500, HeadY: 530),
        new(13),
        new(20, Direction: 1, Scale: 1.25f),
        new(21, Direction: 3),
        new(22, Direction: -1),
        new(23, Row: false, Localized: false),
    ];

    /// <summary>
    /// Not readonly, because the test of the first load replaces it; Dispose then ends whichever
    /// world is current.
    /// </summary>
    private GraphViewerWorld v = new(Parts);

    public void Dispose() => v.Dispose();

    [Fact]
    public void The_scene_opens_with_the_unmixed_figure_of_the_all_selectors_id_its_art_and_its_name()
    {
        Assert.Equal((1, 1, 1), (Graph.headId, Graph.bodyId, Graph.landId));
        Assert.Equal(LayersOf(1, 1, 1), Layers());
        // The art of a part is as wide as its id, so width 1 means the art of part 1.
        Assert.Equal(1, Panel.figureCard!.texture!.width);
        Assert.True(Panel.figureCard.enabled);
        Assert.Same(Panel.figureCard.texture, Panel.bluePrint!.texture);
        Assert.True(Panel.bluePrint.enabled);
        Assert.Equal(0.5f, Panel.bluePrint.color.a);

        foreach (var row in new[] { "All", "Head", "Body", "Land", "Orig" })
        {
            var s = Selector(row);
            Assert.Equal((1, "001", false, "名1"), (s.championId, s.figId!.text, s.loadError, s.figName!.text));
            Assert.Equal(TestUtil.WHITE, (Color32)s.icon!.color);
        }
        // This is the part's own row, so 0.90 stands here although the unmixed figure is drawn at
        // 1.00.
        Assert.Equal("dir 2 →\nscl 0.90", Selector("All").info!.text);
        Assert.Equal("<color=#DD0000>甲1</color><color=#00DD00>乙1</color><color=#0000DD>丙1</color>", Panel.message!.text);
        Assert.Equal("甲1乙1丙1", Panel.kelvaName!.text);
        Assert.Equal(TestUtil.GetKelvaText(1, 1, 1), Panel.kelvaText!.text);
        Assert.Contains("始1、中1、終1。", Panel.kelvaText.text);

        // the unmixed figure is not mirrored and keeps its head at scale 1
        Assert.Equal("HeadPos=(12.0, -3.0) Scale=1.00", Status);
        // Offsets count from 512, with y turned upwards: 524 - 512 = 12 and 512 - 515 = -3.
        Assert.Equal(new Vector2(12, -3), KGVUI.headCursorPosition);
        // the settings start with the head cross-hair off
        Assert.False(Panel.headCursorX!.gameObject.activeSelf);
        Assert.False(Panel.raycastBlock!.gameObject.activeSelf);
        Assert.Equal((SceneKelvaGraphViewer.SceneName, false), (SceneSequence.Instance!.nowScene, SceneSequence.Instance.sceneChanging));
    }

    [Fact]
    public void The_first_load_blocks_the_screen_from_the_first_frame_until_the_figure_is_there()
    {
        // The constructor's world has already finished its load, so it is ended and a new one is
        // built with the fetches held from the start.
        v.Dispose();
        var world = v = new GraphViewerWorld(Parts, holdFetches: true);
        // the art comes first, then the three parts
        Assert.Equal(["AssetBundles/FigureCard/figurecard001.abd"], world.W.Loader.held.Select(h => h.name));
        Assert.False(KGVUI.interactable);
        Assert.True(Panel.raycastBlock!.gameObject.activeSelf);
        world.W.Loader.held[0].done(true);
        // The answered fetch stays in the held list, so a count of 2 means that the first part's
        // fetch has followed the art.
        world.W.Pump(() => world.W.Loader.held.Count == 2);
        world.Host.Step();
        // The art alone does not end the load: the status and the block stay until the parts have
        // come too.
        Assert.Equal(KGVUI.LoadingStatus, Status);
        Assert.False(KGVUI.interactable);

        world.ReleaseFetches();
        Assert.True(KGVUI.interactable);
        Assert.Equal("HeadPos=(12.0, -3.0) Scale=1.00", Status);
    }

    [Fact]
    public void Sync_gives_the_head_and_the_land_the_body_id_and_the_body_the_head_id()
    {
        // A part selector moves its own layer only; head and land stay at 1.
        v.Pick("Body", 12);
        Assert.Equal((1, 12, 1), (Graph.headId, Graph.bodyId, Graph.landId));

        // The head takes 12 from the body, and the land still shows 1.
        v.TapSelector("Head", "SyncButton");
        Assert.Equal((12, 12), (Selector("Head").championId, Graph.headId));
        Assert.Equal(LayersOf(12, 12, 1), Layers());

        v.TapSelector("Head", "NextButton");
        Assert.Equal(13, Graph.headId);
        // Now the other way round: the head has moved on to 13 and the body takes it over.
        v.TapSelector("Body", "SyncButton");
        Assert.Equal((13, 13), (Selector("Body").championId, Graph.bodyId));
        v.TapSelector("Land", "SyncButton");
        Assert.Equal(LayersOf(13, 13, 13), Layers());

        // the name and text follow the three part selectors
        Assert.Equal("甲13乙13丙13", Panel.kelvaName!.text);
        Assert.Equal(TestUtil.GetKelvaName(13, 13, 13, true, 221), Panel.message!.text);
        // Syncing and stepping the part selectors do not reach back to the all selector.
        Assert.Equal(1, Selector("All").championId);
    }

    [Fact]
    public void While_a_load_runs_every_button_is_dead_and_its_end_puts_the_cross_hair_on_the_head()
    {
        // Fetches are held only now, after the world has settled on part 1. The tap below goes
        // through the host, because v.Tap would wait for a load that cannot end.
        v.W.Loader.holdFetches = true;
        v.Host.Step();
        v.Host.Tap(Stage + "BodySelector/NextButton");
        v.Host.Step(3);
        Assert.Equal(KGVUI.LoadingStatus, Status);
        Assert.False(KGVUI.interactable);

        var next = v.Host.Find(Stage + "AllSelector/NextButton")!;
        // The helper refuses to aim at a control that cannot be hit, which itself shows the block.
        // Raw touches at the same places then prove that neither the all selector nor the picker
        // reacts.
        Assert.Throws<InvalidOperationException>(() => TouchScript.TapPoint(v.Host, next));
        v.Host.PlayInput(TouchScript.Tap(TouchScript.ScreenCentre((RectTransform)next.transform)));
        v.Host.PlayInput(TouchScript.Tap(TouchScript.ScreenCentre((RectTransform)v.Host.Find(Stage + "HeadSelector/SelectButton")!.transform)));
        v.Host.Step(3);
        Assert.Equal((1, 1), (Selector("All").championId, Selector("Head").championId));
        Assert.False(TestSelectChampionDialog.Instance!.isOpen);
        Assert.Equal(KGVUI.LoadingStatus, Status);

        v.ReleaseFetches();
        v.Host.Step();
        // part 1's head on part 2's body: the body's anchor, mirrored, scaled 1.8 / 0.9
        Assert.Equal((1, 2, 1), (Graph.headId, Graph.bodyId, Graph.landId));
        // Body 2 anchors the head at 530 - 512 = 18 and 512 - 520 = -8, and 1.8 / 0.9 gives the
        // scale 2.00.
        Assert.Equal("HeadPos=(18.0, -8.0) Scale=2.00", Status);
        Assert.Equal(new Vector2(18, -8), KGVUI.headCursorPosition);
        Assert.Equal(Graph.headPosition, KGVUI.headCursorPosition);
        Assert.True(KGVUI.interactable);
    }

    [Fact]
    public void Art_that_is_missing_empties_the_art_and_the_blueprint_and_marks_the_art_selector_only()
    {
        // Kept to show below that a failed art load leaves the composed layers alone.
        var before = Layers();
        v.TapSelector("Orig", "NextButton");

        var orig = Selector("Orig");
        Assert.Equal((2, true), (orig.championId, orig.loadError));
        Assert.Equal(TestUtil.RED, (Color32)orig.icon!.color);
        Assert.Null(Panel.figureCard!.texture);
        Assert.False(Panel.figureCard.enabled);
        Assert.False(Panel.bluePrint!.enabled);
        Assert.Contains("TestUtil.LoadFigureCard(2) : not found", v.Host.LogLines(LogLevel.Error));
        // the composed image and the other selectors are as they were
        Assert.Equal((1, 1, 1), (Graph.headId, Graph.bodyId, Graph.landId));
        Assert.Equal(before, Layers());
        Assert.All(new[] { "All", "Head", "Body", "Land" }, row => Assert.False(Selector(row).loadError));

        // Going back to a part with art clears the mark and shows art and blueprint again.
        v.TapSelector("Orig", "PrevButton");
        Assert.False(orig.loadError);
        Assert.Equal(1, Panel.figureCard.texture!.width);
        Assert.True(Panel.bluePrint.enabled);
    }

    [Fact]
    public void A_missing_head_or_a_head_load_while_the_image_is_busy_marks_the_head_selector()
    {
        // Part 3 has no head bundle, but its body and land exist.
        v.Pick("Head", 3);
        var head = Selector("Head");
        Assert.True(head.loadError);
        Assert.True(Graph.errorHead);
        Assert.Equal(TestUtil.RED, (Color32)head.icon!.color);
        // Indexes 2 and 4 are the back and front head layers. Max folds -1 (layer off) into 0 (no
        // texture), as either counts as empty.
        Assert.Equal([0, 0], new[] { Layers()[2], Layers()[4] }.Select(w => Math.Max(w, 0)));
        Assert.False(Selector("Body").loadError);

        v.Pick("Head", 4);
        Assert.False(head.loadError);

        // the image already loads a head: the selector's load is refused at once and marked
        v.W.Loader.holdFetches = true;
        Assert.True(Graph.LoadHead(12, null));
        // The selector takes the id 13 even though its load is refused, while the image goes on to
        // finish 12.
        head.Load(13);
        Assert.Equal((13, true), (head.championId, head.loadError));
        // The refused load leaves no block behind, although the image itself is still loading.
        Assert.True(KGVUI.interactable);
        Assert.Contains("UIKelvaGraphImage.LoadHead(13) : busy, abort.", v.Host.LogLines(LogLevel.Warning));
        v.ReleaseFetches();
        Assert.Equal(12, Graph.headId);
    }

    [Fact]
    public void A_selector_shows_the_part_rows_facing_and_scale_and_a_missing_row_or_name_in_red()
    {
        (int id, string info, bool rowMissing)[] cases =
        [
            (1, "dir 2 →\nscl 0.90", false),
            (4, "dir 0 ←\nscl 1.00", false),
            (20, "dir 1 ↓\nscl 1.25", false),
            // facings the arrows do not cover show their number and a question mark
            (21, "dir 3 ?\nscl 1.00", false),
            (22, "dir -1 ?\nscl 1.00", false),
            (23, "(null)", true),
        ];
        // The art selector serves for all cases. Setting the id and calling Refresh redraws its
        // texts without starting a load, so parts with and without bundles can be run through in
        // one go.
        var s = Selector("Orig");
        foreach (var (id, info, missing) in cases)
        {
            s.championId = id;
            s.Refresh();
            Assert.Equal(info, s.info!.text);
            Assert.Equal(missing ? TestUtil.RED : TestUtil.WHITE, (Color32)s.info.color);
            Assert.Equal(missing ? "(null)" : "名" + id, s.figName!.text);
            Assert.Equal(missing ? TestUtil.RED : TestUtil.WHITE, (Color32)s.figName.color);
            // The id is shown in three digits even when its rows are missing.
            Assert.Equal(id.ToString("000"), s.figId!.text);
        }
    }

    [Fact]
    public void The_display_toggles_show_and_hide_their_parts_layers()
    {
        v.TapSelector("Head", "DispButton");
        Assert.False(Graph.displayHead);
        Assert.False(Graph.imageHeadF!.enabled);
        // Hiding the head leaves the body layer on, so each button reaches its own part only.
        Assert.True(Graph.imageBodyM!.enabled);
        v.TapSelector("Body", "DispButton");
        v.TapSelector("Land", "DispButton");
        Assert.False(Graph.displayBody || Graph.displayLand);
        Assert.False(Graph.imageLandB!.enabled);

        v.TapSelector("Head", "DispButton");
        Assert.True(Graph.displayHead);
        Assert.True(Graph.imageHeadF.enabled);
        // The all and art selectors have no layer of their own, and so no display button.
        Assert.Null(v.Host.Find(Stage + "AllSelector/DispButton"));
        Assert.Null(v.Host.Find(Stage + "OrigSelector/DispButton"));
    }

    /// <summary>A tap on a slider at a fraction of its track, where no other control covers it.</summary>
    private void TapSlider(string row, float fraction)
    {
        v.Host.Step();
        // The fraction is measured along the handle's area, not the whole slider: 0.75 lies three
        // quarters of the way from its left edge.
        var area = (RectTransform)v.Host.Find(Stage + row + "Row/" + row + "Slider/HandleArea")!.transform;
        var rect = RectTransformUtility.ScreenRect(area);
        var at = new Vector2(rect.xMin + rect.width * fraction, rect.center.Y);
        // The topmost hit must be the slider itself, or the tap would land on something covering
        // it and the test would mislead.
        Assert.Equal(row + "Slider", EventSystem.current!.RaycastAll(at)[0].gameObject!.name);
        v.Host.PlayInput(TouchScript.Tap(at));
        v.Host.Step();
    }

    [Fact]
    public void The_sliders_set_the_blueprints_alpha_and_the_images_head_scale()
    {
        TapSlider("BluePrint", 0.75f);
        Assert.Equal(0.75f, Panel.bluePrint!.color.a, 0.01f);
        // Only the alpha follows the slider; the tint stays white.
        Assert.Equal((1f, 1f, 1f), (Panel.bluePrint.color.r, Panel.bluePrint.color.g, Panel.bluePrint.color.b));

        TapSlider("HeadScale", 0.5f);
        Assert.Equal(1.55f, Graph.headScale, 0.02f);
        // Compared without tolerance, since the image must take the slider's very value; the tap
        // position above is only approximate.
        Assert.Equal(Panel.headScaleSlider!.value, Graph.headScale);
        // The message line, which showed the coloured name at the start, now reports the head
        // scale.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "HeadScale : {0:0.00}", Graph.headScale), Panel.message!.text);
        Assert.EndsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Scale={0:0.00}", Graph.headScale), Status);
    }

    [Fact]
    public void The_picker_opens_on_the_selectors_id_and_the_chosen_id_or_on_closing_the_own_id_loads()
    {
        v.Pick("All", 12);
        Assert.Equal((12, 12, 12), (Graph.headId, Graph.bodyId, Graph.landId));
        Assert.All(new[] { "Head", "Body", "Land", "Orig" }, row => Assert.Equal(12, Selector(row).championId));
        Assert.Equal(12, Panel.figureCard!.texture!.width);
        // Part 12 has its anchor at 500, 530, which gives 500 - 512 = -12 and 512 - 530 = -18.
        Assert.Equal("HeadPos=(-12.0, -18.0) Scale=1.00", Status);

        v.TapSelector("Land", "SelectButton");
        // Exactly one cell is red, the one of the id the selector had when it opened the picker.
        Assert.Equal([12], TestSelectChampionDialog.Instance!.items.Where(i => (Color32)i.back!.color == TestUtil.RED).Select(i => i.championId));
        // The picker has its own canvas outside Stage, so the full path is tapped and the wait for
        // the load is called by hand.
        v.Host.Tap("/SceneKelvaGraphViewer/SelectChampionCanvas/Panel/Header/CloseButton");
        v.Settle();
        Assert.False(TestSelectChampionDialog.Instance.isOpen);
        // Closing without a choice keeps 12, and loading it again ends without an error.
        Assert.Equal((12, false), (Selector("Land").championId, Selector("Land").loadError));
    }
}
