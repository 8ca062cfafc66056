/*
 * Checks that a head correction edited by key, drag or list row reaches the editor's table, the
 * cross-hair and the drawn head together. The viewer is built anew for each test, and the static
 * accessors read whichever viewer is standing. A test usually picks a figure, calls
 * EnableEdit(true), then moves the cursor by MoveCursor or by input. Scripted keys take effect
 * only when the host steps a frame, so each change of keys is followed by a Step.
 */
using Kelva.Engine;
using Kelva.Game.DevTools.GraphViewer;
using static Kelva.Game.Tests.DevTools.GraphViewerWorld;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The head offset editor in the graph viewer, on 1/64 s frames (exact sums): keys, the head and cross-hair
/// arithmetic, and its list with scripted taps.</summary>
public sealed class HeadOffsetEditorTests : IDisposable
{
    // part 3 faces the other way; part 5 puts its own head at (8, 12) and a foreign head at (18, 2); part 4 is
    // not in the asset
    private static readonly ViewerPart[] Parts =
    [
        new(1),
        new(3, Direction: 2),
        new(4),
        new(5, HeadX: 520, HeadY: 500, HeadX2: 530, HeadY2: 510),
        new(6),
    ];

    /// <summary>
    /// Part 1 has a record without an offset, so it is a key of the table from the start and reads
    /// zero.
    /// </summary>
    private const string Offsets = """
        {"data":[{"championId":1},{"championId":3,"headOffset":{"x":4,"y":1}},{"championId":5,"headOffset":{"x":1,"y":2}},{"championId":6,"headOffset":{"x":-2,"y":0}}]}
        """;

    /// <summary>
    /// Not readonly, because the saving test disposes this viewer and builds a second one without
    /// offsets; Dispose then releases the second.
    /// </summary>
    private GraphViewerWorld v = new(Parts, 1.0 / 64.0, headOffsets: Offsets);

    public void Dispose() => v.Dispose();

    private static KGVEditHeadOffset Editor => Panel.editHeadOffset!;

    private static Vector2 Cursor => Editor.editCursorPosition;

    private void Open(int id)
    {
        v.Pick("All", id);
        Assert.Equal((id, id), (Graph.headId, Graph.bodyId));
    }

    [Fact]
    public void The_editor_is_created_off_with_the_assets_table_and_switches_on_at_the_images_head()
    {
        Assert.False(Editor.IsEnableEdit());
        // The table is filled while the editor is still off, so switching on is not what loads it.
        Assert.Equal([1, 3, 5, 6], Editor.headOffsetEdit.Keys);
        Assert.Contains("KGVEditHeadOffset.LoadHeadOffsetData() : True", v.Host.LogLines());

        Editor.EnableEdit(true);
        Assert.True(Editor.IsEnableEdit());
        Assert.Equal(Vector2.Zero, Editor.headOffsetEdit[1]);
        // Part 1 has a zero correction, so the base, the drawn head and the cross-hair coincide
        // here. With any other offset they may differ.
        Assert.Equal(Graph.headPosition, Editor.originalHeadPosition);
        Assert.Equal(Graph.headPosition, Cursor);
        Assert.Equal("Body:001 Offset=(0.0, 0.0)", Editor.info!.text);
    }

    [Fact]
    public void A_held_key_steps_at_once_then_every_frame_after_half_a_second()
    {
        Editor.EnableEdit(true);
        var start = Cursor;
        var steps = new List<int>();
        v.Keys(KeyCode.D);
        for (var frame = 0; frame < 64; frame++)
        {
            var before = Cursor.X;
            v.Host.Step();
            if (Cursor.X != before) steps.Add(frame);
        }
        // Frame 32 comes exactly 32/64 = 0.5 s after the press and does not step yet; the repeat
        // starts at frame 33. Frames 33 to 63 give 31 steps, which with the first makes the 32
        // units checked next.
        Assert.Equal(new[] { 0 }.Concat(Enumerable.Range(33, 31)), steps);
        Assert.Equal(start + new Vector2(32, 0), Cursor);
        Assert.Equal(new Vector2(32, 0), Editor.headOffsetEdit[1]);

        // the release ends the press: the next press steps once at once again
        v.Keys();
        // A frame with no key down has to pass, or the next key would not count as a new press.
        v.Host.Step();
        Assert.False(Editor.keyDown);
        (KeyCode[] keys, Vector2 step)[] cases =
        [
            ([KeyCode.A], new(-1, 0)),
            ([KeyCode.A, KeyCode.D], new(1, 0)),
            ([KeyCode.W], new(0, 1)),
            ([KeyCode.W, KeyCode.S], new(0, -1)),
            ([KeyCode.W, KeyCode.A], new(-1, 1)),
        ];
        // Ten frames last about 0.16 s, well short of the repeat, so each hold gives exactly one
        // step. Opposite keys do not cancel: D wins over A and S wins over W.
        foreach (var (keys, step) in cases)
        {
            var before = Cursor;
            v.Keys(keys);
            v.Host.Step(10);
            v.Keys();
            v.Host.Step();
            Assert.Equal(before + step, Cursor);
        }
    }

    [Fact]
    public void A_key_held_before_the_editor_is_switched_on_does_nothing_until_pressed_anew()
    {
        v.Keys(KeyCode.D);
        v.Host.Step(5);
        Editor.EnableEdit(true);
        var start = Cursor;
        // A full second passes, beyond the half-second delay, so neither the first step nor the
        // repeat may come from the old hold.
        v.Host.Step(64);
        Assert.Equal(start, Cursor);

        // a second key going down starts a press, which reads every key held
        v.Keys(KeyCode.D, KeyCode.W);
        v.Host.Step();
        Assert.Equal(start + new Vector2(1, 1), Cursor);

        // switching off and on again forgets the press
        Editor.EnableEdit(false);
        Editor.EnableEdit(true);
        Assert.False(Editor.keyDown);
        Assert.Equal(0f, Editor.keyTime);
        // D and W are still down. 40 frames are 0.625 s, so a press that had survived the switch
        // would have begun to repeat by now.
        v.Host.Step(40);
        Assert.Equal(start + new Vector2(1, 1), Cursor);
    }

    [Fact]
    public void A_mirrored_head_takes_its_correction_mirrored_and_an_unmixed_figure_keeps_its_head()
    {
        // The order matters: "All" sets both head and body to 5, then "Head" replaces only the
        // head.
        v.Pick("All", 5);
        v.Pick("Head", 3);
        Editor.EnableEdit(true);
        var o = ComputedHeadPosition();
        // A foreign head uses the second anchor of body 5: 530 - 512 = 18 across and 512 - 510 = 2
        // up. The figure's own head uses the first anchor, which gives (8, 12).
        Assert.Equal(new Vector2(18, 2), o);
        // head 3 faces the other way: its correction (4, 1) counts as (-4, 1)
        Assert.Equal(o + new Vector2(1, 2) - new Vector2(-4, 1), Graph.headPosition);
        // The head adds the body's correction and takes off its own, (18 + 1 + 4, 2 + 2 - 1) =
        // (23, 3). The cross-hair takes only the body's and stands at (19, 4).
        Assert.Equal(o + new Vector2(1, 2), Cursor);
        Assert.Equal("Body:005 Offset=(1.0, 2.0)", Editor.info!.text);

        // the same figure unmixed keeps its computed head whatever the offset; only the cross-hair moves
        v.Pick("All", 5);
        var own = ComputedHeadPosition();
        Assert.Equal(new Vector2(8, 12), own);
        Assert.Equal(own, Graph.headPosition);
        v.Keys(KeyCode.D);
        v.Host.Step();
        v.Keys();
        v.Host.Step();
        Assert.Equal(own, Graph.headPosition);
        // The asset's (1, 2) plus one step of D makes (2, 2), so the cross-hair stands at (10, 14)
        // while the head stays at (8, 12).
        Assert.Equal(own + new Vector2(2, 2), Cursor);
        Assert.Equal("Body:005 Offset=(2.0, 2.0)", Editor.info.text);
        Assert.Contains("HeadPos=(8.0, 12.0)", Status);
    }

    [Fact]
    public void A_land_load_keeps_the_base_and_a_head_load_takes_it_anew()
    {
        v.Pick("All", 5);
        Editor.EnableEdit(true);
        var unmixed = Editor.originalHeadPosition;
        v.Pick("Land", 1);
        // Changing the land does not touch the head, so the base must not be read again from an
        // image that may already carry a correction.
        Assert.Equal(unmixed, Editor.originalHeadPosition);
        Assert.Equal(unmixed, Graph.headPosition);

        v.Pick("Head", 3);
        Assert.Equal(ComputedHeadPosition(), Editor.originalHeadPosition);
        // The foreign head moves the base from the first anchor, (8, 12), to the second, (18, 2).
        Assert.NotEqual(unmixed, Editor.originalHeadPosition);

        // switched off, the image is what the part rows give
        Editor.EnableEdit(false);
        Assert.Equal(ComputedHeadPosition(), Graph.headPosition);
        Assert.False(Editor.IsEnableEdit());
    }

    [Fact]
    public void A_drag_moves_the_current_bodys_entry_by_the_pointers_movement()
    {
        Editor.EnableEdit(true);
        var start = Cursor;
        v.Host.Step();
        var from = TouchScript.ScreenCentre((RectTransform)Editor.transform) + new Vector2(0, -200);
        v.Host.PlayInput(TouchScript.Drag(from, from + new Vector2(30, 20), 6));
        v.Host.Step();
        var moved = Editor.headOffsetEdit[1];
        // Only the direction is checked, because the pointer moves in screen units and the entry
        // is kept in the editor's own.
        Assert.True(moved.X > 0 && moved.Y > 0, "moved " + moved);
        // The entry keeps fractions that the cross-hair drops: an entry of 12.8 would move it by
        // 12.
        Assert.Equal(start + new Vector2(MathF.Truncate(moved.X), MathF.Truncate(moved.Y)), Cursor);
    }

    [Fact]
    public void The_cross_hair_stays_inside_the_editor_on_whole_units()
    {
        Editor.EnableEdit(true);
        Editor.editCursorPosition = new Vector2(1000.7f, -2.6f);
        // Fractions are cut towards zero, so -2.6 becomes -2 and not -3, and 1000.7 stops at the
        // right edge, 256.
        Assert.Equal(new Vector2(256, -2), Cursor);
        Editor.editCursorPosition = new Vector2(-3.9f, -900);
        Assert.Equal(new Vector2(-3, -360), Cursor);
    }

    [Fact]
    public void Saving_writes_nothing_and_without_an_asset_the_table_is_empty()
    {
        var file = Path.Combine(Application.streamingAssetsPath, "Resources", "DevTools", "HeadOffsetData.json");
        var before = File.ReadAllBytes(file);
        var stamp = File.GetLastWriteTimeUtc(file);
        Editor.EnableEdit(true);
        // An edit makes the table differ from the asset, so the save is asked for with a change
        // pending.
        Editor.MoveCursor(new Vector2(3, 3));
        Editor.SaveHeadOffsetData();
        Assert.Contains("KGVEditHeadOffset.SaveHeadOffsetData() : False", v.Host.LogLines());
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
        // Unchanged bytes and time do not rule out a new file beside the asset, so the folder must
        // still hold exactly one.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));

        // The first viewer is taken down before the second is built, since Editor and Panel are
        // static. With no offsets given, the second finds no asset.
        v.Dispose();
        v = new GraphViewerWorld(Parts, 1.0 / 64.0);
        Assert.Contains("KGVEditHeadOffset.LoadHeadOffsetData() : False", v.Host.LogLines());
        Assert.Empty(Editor.headOffsetEdit);
        // a part the table does not hold reads no offset and joins it at its first edit
        Editor.EnableEdit(true);
        Assert.Equal(Graph.headPosition, Cursor);
        Editor.MoveCursor(new Vector2(1, 0));
        Assert.Equal([1], Editor.headOffsetEdit.Keys);
    }

    private const string List = Stage + "HeadOffsetDataDialog/Panel/";

    /// <summary>
    /// The instance is there while the dialog is closed: the list test reads isOpen before it calls
    /// Open.
    /// </summary>
    private static KGVHeadOffsetDataDialog Dialog => KGVHeadOffsetDataDialog.Instance!;

    private static string[] Rows() => Dialog.items.Select(i => i.idText!.text + " " + i.nameText!.text + " " + i.infoText!.text).ToArray();

    [Fact]
    public void The_list_shows_the_edited_parts_and_a_rows_revert_puts_the_assets_offset_back()
    {
        Assert.False(Dialog.isOpen);
        v.Pick("All", 5);
        v.Pick("Head", 3);
        Editor.EnableEdit(true);
        var o = Editor.originalHeadPosition;
        // The edit goes to the body on show and not to the head, so entry 5 goes from (1, 2) to
        // (4, 1) and head 3 keeps its own.
        Editor.MoveCursor(new Vector2(3, -1));
        v.Pick("Body", 4);
        Editor.MoveCursor(new Vector2(1, 0));
        // Body 5 has to be on show again, so that reverting its row can be seen in the image and
        // the cross-hair.
        v.Pick("Body", 5);

        Dialog.Open();
        v.Host.Step();
        // in the table's order; the unlisted part 4 joined it at its edit
        Assert.Equal(["005 名5 (1, 2) -> (4, 1)", "004 名4 (0, 0) -> (1, 0)"], Rows());
        Assert.Equal("Items[005]", Dialog.items[0].gameObject.name);
        Assert.Equal("Change HeadOffsets : 2", Dialog.infoText!.text);
        Assert.False(Dialog.noContent!.activeSelf);
        // Both buttons are live only while the list has changes, and go dead once the last row is
        // reverted.
        Assert.True(Dialog.loadButton!.interactable && Dialog.saveButton!.interactable);

        v.Tap("HeadOffsetDataDialog/Panel/ScrollView/Content/Items[005]/RevertButton");
        // head 3 (mirrored) on body 5 where the asset puts it, the cross-hair on the body's anchor
        Assert.Equal(o + new Vector2(1, 2) - new Vector2(-4, 1), Graph.headPosition);
        Assert.Equal(o + new Vector2(1, 2), Cursor);
        // A row stays listed only while its entry differs from the asset, so the reverted part 5
        // is gone.
        Assert.Equal(["004 名4 (0, 0) -> (1, 0)"], Rows());

        v.Tap("HeadOffsetDataDialog/Panel/ScrollView/Content/Items[004]/RevertButton");
        Assert.Empty(Rows());
        Assert.Equal("Change HeadOffsets : 0", Dialog.infoText.text);
        Assert.True(Dialog.noContent.activeSelf);
        Assert.False(Dialog.loadButton.interactable || Dialog.saveButton.interactable);

        v.Tap("HeadOffsetDataDialog/Panel/CloseButton");
        Assert.False(Dialog.isOpen);
    }

    [Fact]
    public void Load_in_the_list_discards_every_edit_and_save_changes_nothing()
    {
        Editor.EnableEdit(true);
        Editor.MoveCursor(new Vector2(2, 2));
        v.Pick("All", 4);
        Editor.MoveCursor(new Vector2(-1, 0));
        Dialog.Open();
        Assert.Equal(2, Dialog.items.Count);

        v.Tap("HeadOffsetDataDialog/Panel/SaveButton");
        Assert.Contains("KGVEditHeadOffset.SaveHeadOffsetData() : False", v.Host.LogLines());
        // The save reported False, so both edits still count as changes and stay listed.
        Assert.Equal(2, Dialog.items.Count);

        v.Tap("HeadOffsetDataDialog/Panel/LoadButton");
        Assert.Empty(Dialog.items);
        // Loading replaces the table, so part 4, which had joined it by an edit, is gone again.
        Assert.Equal([1, 3, 5, 6], Editor.headOffsetEdit.Keys);
        Assert.Equal(new Vector2(1, 2), Editor.headOffsetEdit[5]);
        Assert.True(Dialog.noContent!.activeSelf);
    }
}
