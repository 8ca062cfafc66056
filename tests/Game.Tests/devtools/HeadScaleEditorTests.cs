/*
 * Checks which scale the viewer draws a head at, and how that follows the slider, the keys, the
 * list and the settings toggles. The ratio of a mixed figure is the body's scale over the head's,
 * taken from the parts sheet or, while the edit is in use, from the editor's table. A figure with
 * its own head stays at 1. Tests switch modes by toggle name through Configure, pick parts, then
 * read the ratio from the status text, so a mixed pair must be on show for an edit to be seen
 * there.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.DevTools.GraphViewer;
using static Kelva.Game.Tests.DevTools.GraphViewerWorld;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The head scale editor and its list in the graph viewer, switched through the settings window with
/// scripted taps and keys on 1/64 s frames.</summary>
public sealed class HeadScaleEditorTests : IDisposable
{
    // the parts sheet's scales beside the asset's: 4 and 6 stand off the sheet unedited, 5 too, 7 agrees, 8 is
    // not in the asset
    private static readonly ViewerPart[] Parts =
    [
        new(1),
        new(3, Scale: 1.5f),
        new(4),
        new(5, Scale: 0.9f),
        new(6),
        new(7, Scale: 1.2f),
        new(8, Scale: 2f),
    ];

    /// <summary>
    /// Against the sheet, parts 4 (1 and 1.4), 5 (0.9 and 1.1) and 6 (1 and 0.8) differ, while 1, 3
    /// and 7 agree. The list therefore shows the first three before any edit.
    /// </summary>
    private const string Scales = """
        {"data":[{"championId":1,"headScale":1},{"championId":3,"headScale":1.5},{"championId":4,"headScale":1.4},{"championId":5,"headScale":1.1},{"championId":6,"headScale":0.8},{"championId":7,"headScale":1.2}]}
        """;

    private GraphViewerWorld v = new(Parts, 1.0 / 64.0, headScales: Scales);

    public void Dispose() => v.Dispose();

    private static KGVEditHeadScale Editor => Panel.editHeadScale!;

    /// <summary>
    /// Takes all that follows "Scale=", whose length is the 6, so it relies on the scale being the
    /// last item of the status.
    /// </summary>
    private static string Scale => Status[(Status.IndexOf("Scale=", StringComparison.Ordinal) + 6)..];

    /// <summary>
    /// The word " revert" marks rows whose button is live, which tells edited rows from those
    /// listed only because asset and sheet differ.
    /// </summary>
    private static string[] Rows() =>
        KGVHeadScaleDataDialog.Instance!.items.Select(i => i.idText!.text + " " + i.infoText!.text + (i.revertButton!.interactable ? " revert" : "")).ToArray();

    /// <summary>
    /// The body goes first because "All" sets the head too; the other way round the chosen head
    /// would be lost.
    /// </summary>
    private void Mixed(int head, int body)
    {
        v.Pick("All", body);
        v.Pick("Head", head);
    }

    [Fact]
    public void The_slider_edits_the_bodys_scale_and_draws_the_head_at_the_ratio_with_the_circle_at_the_bodys_scale()
    {
        Assert.False(Editor.IsEnableEdit());
        Assert.Contains("KGVEditHeadScale.LoadHeadScaleData() : True", v.Host.LogLines());
        v.Pick("All", 5);
        v.Configure("EditHeadScaleToggle");
        Assert.True(Editor.IsEnableEdit());
        // The slider starts from the asset's 1.1, not from the sheet's 0.9.
        Assert.Equal(1.1f, Editor.scaleSlider!.value);
        Assert.Equal("Body:005  1.10  (330px)", Editor.info!.text);
        // an unmixed figure keeps its head at 1 whatever its scale
        Assert.Equal("1.00", Scale);

        for (var i = 0; i < 10; i++) v.Press(KeyCode.X);
        Assert.Equal("Body:005  1.20  (360px)", Editor.info.text);
        // The circle is 300 px wide at scale 1, so 1.10 gives 330 and 1.20 gives 360.
        Assert.Equal(360f, Editor.editCircleSize, 0.01f);
        Assert.Contains("OnChange 1.2", v.Host.LogLines(LogLevel.Warning));
        // Exact equality after ten presses of 0.01 shows that the steps leave no float error
        // behind.
        Assert.Equal(1.2f, Editor.headScaleEdit[5]);

        v.Pick("Head", 3);
        // Body 5 at its edited 1.2 under head 3 at 1.5 gives 0.80.
        Assert.Equal((1.2f / 1.5f).ToString("0.00", CultureInfo.InvariantCulture), Scale);
        Assert.Equal(1.2f, Editor.scaleSlider.value);

        v.Configure("HeadScaleDataButton");
        Assert.Contains("005 (DB:0.90) 1.10 -> 1.20 revert", Rows());
        Assert.Equal("Change HeadScales : 3", KGVHeadScaleDataDialog.Instance!.infoText!.text);

        // the one button and the editor's own revert go through the slider
        v.Tap("HeadScaleDataDialog/Panel/CloseButton");
        v.Tap("ConfigWindow/Window/CloseButton");
        v.Tap("Figure/EditHeadScale/OneButton");
        Assert.Equal((1f, 1f), (Editor.scaleSlider.value, Editor.headScaleEdit[5]));
        // Revert goes back to the asset's 1.1, neither to the 1.20 set before the one button nor
        // to the sheet's 0.9.
        v.Tap("Figure/EditHeadScale/RevertButton");
        Assert.Equal((1.1f, 1.1f), (Editor.scaleSlider.value, Editor.headScaleEdit[5]));
    }

    [Fact]
    public void X_held_adds_a_hundredth_at_once_then_every_frame_after_half_a_second_and_z_with_x_changes_nothing()
    {
        v.Configure("EditHeadScaleToggle");
        v.Keys(KeyCode.X);
        v.Host.Step(64);
        v.Keys();
        v.Host.Step();
        // 64 frames give one step at once and 31 from frame 33 on, so 1 + 32 × 0.01 = 1.32.
        Assert.Equal(1.32f, Editor.headScaleEdit[1]);

        v.Keys(KeyCode.Z, KeyCode.X);
        // 40 frames reach past the half second, so the two keys are shown to cancel in the repeat
        // as well as at the press.
        v.Host.Step(40);
        v.Keys();
        v.Host.Step();
        Assert.Equal(1.32f, Editor.headScaleEdit[1]);
        v.Press(KeyCode.Z);
        Assert.Equal(1.31f, Editor.headScaleEdit[1]);
        Assert.Equal("Body:001  1.31  (393px)", Editor.info!.text);
    }

    [Fact]
    public void W_a_s_d_and_a_drag_move_the_circle_inside_the_editor()
    {
        v.Configure("EditHeadScaleToggle");
        var circle = Editor.editCircle!;
        var start = circle.anchoredPosition;
        v.Press(KeyCode.D, KeyCode.W);
        Assert.Equal(start + new Vector2(1, 1), circle.anchoredPosition);

        Editor.MoveCursor(new Vector2(1000.5f, -0.25f));
        // The fraction is kept: one unit up from W, less 0.25, is 0.75. Across, the move is
        // stopped at the edge, 256.
        Assert.Equal(new Vector2(256, start.Y + 0.75f), circle.anchoredPosition);
        Editor.MoveCursor(new Vector2(-600, -1000));
        Assert.Equal(new Vector2(-256, -360), circle.anchoredPosition);

        v.Host.Step();
        var from = TouchScript.ScreenCentre((RectTransform)Editor.transform);
        v.Host.PlayInput(TouchScript.Drag(from, from + new Vector2(40, 30), 5));
        v.Host.Step();
        Assert.True(circle.anchoredPosition.X > -256 && circle.anchoredPosition.Y > -360, "moved to " + circle.anchoredPosition);
        // Moving the circle only places it over the picture; the scale of part 1 is untouched.
        Assert.Equal(1f, Editor.headScaleEdit[1]);
    }

    [Fact]
    public void With_the_edited_scale_in_use_a_load_applies_it_while_the_editor_is_off_until_the_offset_editor_drops_it()
    {
        Mixed(3, 4);
        // the parts sheet: 1 / 1.5; the asset: 1.4 / 1.5
        Assert.Equal("0.67", Scale);
        v.Configure("EditHeadScaleToggle");
        // The editor's table gives 1.4 / 1.5 = 0.93 as soon as the toggle is on, with no new load;
        // switching off returns to the sheet's 0.67 at once.
        Assert.Equal("0.93", Scale);
        v.Configure("EditHeadScaleToggle");
        Assert.Equal("0.67", Scale);

        v.Configure("UseEditHeadScaleToggle");
        Assert.True(Editor.forceEditHeadScale);
        Assert.False(Editor.IsEnableEdit());
        // The editor is off, yet its table still sets the ratio, because forceEditHeadScale is on.
        Assert.Equal("0.93", Scale);
        v.Pick("Body", 5);
        Assert.Equal((1.1f / 1.5f).ToString("0.00", CultureInfo.InvariantCulture), Scale);
        v.Pick("Body", 4);
        Assert.Equal("0.93", Scale);

        // the offset editor switched off recomputes the image from the rows; the next load applies the edit again
        v.Configure("EditHeadOffsetToggle", "EditHeadOffsetToggle");
        Assert.Equal("0.67", Scale);
        v.Pick("Head", 3);
        Assert.Equal("0.93", Scale);

        v.Configure("UseEditHeadScaleToggle");
        // With the toggle off again, this load draws by the sheet: 1 / 1.5 = 0.67.
        v.Pick("Head", 3);
        Assert.Equal("0.67", Scale);
    }

    [Fact]
    public void The_list_shows_asset_values_off_the_parts_sheet_unedited_and_its_revert_restores_the_assets_ratio()
    {
        Mixed(3, 6);
        v.Configure("EditHeadScaleToggle", "HeadScaleDataButton");
        // Part 7 is left out because sheet and asset agree on 1.2, and part 8 because it is not in
        // the table yet.
        Assert.Equal(["004 (DB:1.00) 1.40 -> 1.40", "005 (DB:0.90) 1.10 -> 1.10", "006 (DB:1.00) 0.80 -> 0.80"], Rows());
        v.Tap("HeadScaleDataDialog/Panel/CloseButton");
        v.Tap("ConfigWindow/Window/CloseButton");

        v.Press(KeyCode.X);
        v.Pick("All", 8);
        v.Press(KeyCode.Z);
        Mixed(3, 6);
        // Body 6 was raised from 0.80 to 0.81 before part 8 was picked. Its edit outlasts the
        // change of figure and gives 0.81 / 1.5 = 0.54.
        Assert.Equal((0.81f / 1.5f).ToString("0.00", CultureInfo.InvariantCulture), Scale);
        v.Configure("HeadScaleDataButton");
        // part 8 is not in the asset: it reads 1 and joined the table at its edit
        Assert.Equal(["004 (DB:1.00) 1.40 -> 1.40", "005 (DB:0.90) 1.10 -> 1.10", "006 (DB:1.00) 0.80 -> 0.81 revert", "008 (DB:2.00) 1.00 -> 0.99 revert"], Rows());

        v.Tap("HeadScaleDataDialog/Panel/ScrollView/Content/Items[006]/RevertButton");
        Assert.Equal((0.8f / 1.5f).ToString("0.00", CultureInfo.InvariantCulture), Scale);
        Assert.Equal(0.8f, Editor.scaleSlider!.value);
        // The row outlives its revert, without the button, because the asset's 0.80 still differs
        // from the sheet's 1.00.
        Assert.Equal("006 (DB:1.00) 0.80 -> 0.80", Rows()[2]);

        var file = Path.Combine(Application.streamingAssetsPath, "Resources", "DevTools", "HeadScaleData.json");
        var before = File.ReadAllBytes(file);
        v.Tap("HeadScaleDataDialog/Panel/SaveButton");
        Assert.Contains("KGVEditHeadScale.SaveHeadScaleData() : False", v.Host.LogLines());
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(4, Rows().Length);

        v.Tap("HeadScaleDataDialog/Panel/LoadButton");
        Assert.Equal(["004 (DB:1.00) 1.40 -> 1.40", "005 (DB:0.90) 1.10 -> 1.10", "006 (DB:1.00) 0.80 -> 0.80"], Rows());
        // The load drops part 8 from the table itself and not just from the rows.
        Assert.DoesNotContain(8, Editor.headScaleEdit.Keys);
    }

    [Fact]
    public void A_head_of_scale_zero_draws_at_one_with_a_warning()
    {
        Mixed(3, 5);
        v.Configure("EditHeadScaleToggle");
        // The zero is written straight into the table, so UpdateEdit has to be called to apply it.
        // The ratio would be 1.1 / 0, and the scale falls back to 1.
        Editor.headScaleEdit[3] = 0f;
        Editor.UpdateEdit();
        Assert.Equal(1f, Graph.headScale);
        Assert.Contains(v.Host.LogLines(LogLevel.Warning), l => l.StartsWith("KGVEditHeadScale.UpdateEdit() : head 003 at 0 on body 005", StringComparison.Ordinal));
    }
}
