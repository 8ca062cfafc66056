/*
 * The tests boot a small tool scene with two selectors and one shared picker, and play it with
 * touches at the controls' real screen positions. A selector opens the picker with its current id,
 * the matching cell turns red, and a tapped cell or the close button sends one id back to that
 * selector. The checks read the selector's list of answers, the cells' colours and sizes, and in
 * one test the drawn pixels. The scene has to be registered before the host boots it by name.
 */
using Kelva.Engine;
using Kelva.Game.DevTools;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The part picker in a tool scene, played with scripted taps.</summary>
public sealed class TestSelectChampionDialogTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly SpriteAtlas atlas = IconAtlas();

    public TestSelectChampionDialogTests()
    {
        SceneManager.Register(DevFixtureTool.Name, () => DevFixtureTool.Build(atlas));
        host.Boot(DevFixtureTool.Name);
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Icons for the first twenty ids, each its own colour.</summary>
    private static SpriteAtlas IconAtlas()
    {
        // One strip of 160 by 8 pixels holds the icons side by side. Id 3 has index 2, so it fills
        // columns 16 to 23.
        var tex = new Texture2D(20 * 8, 8);
        for (var i = 0; i < 20; i++)
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 8; x++) tex.SetPixel(i * 8 + x, y, IconColor(i + 1));
        tex.Apply();
        var a = new SpriteAtlas("Icons", tex);
        for (var i = 0; i < 20; i++)
        {
            var s = Sprite.Create(tex, new Rect(i * 8, 0, 8, 8), new Vector2(0.5f, 0.5f));
            // The name ties the sprite to its id; a test later expects the cell for id 5 to show
            // the sprite with exactly this name.
            s.name = ChampionIconName(i + 1);
            a.Add(s);
        }
        return a;
    }

    /// <summary>
    /// The factors keep both channels between 0 and 1 for the twenty ids: id 1 gives red 0.14 and
    /// green 0.87, id 20 gives 0.9 and 0.3.
    /// </summary>
    private static Color IconColor(int id) => new(0.1f + id * 0.04f, 0.9f - id * 0.03f, 0.3f, 1f);

    /// <summary>
    /// Pads the id to three digits whatever the machine's culture, so 5 becomes icon_champion_005.
    /// </summary>
    private static string ChampionIconName(int id) => "icon_champion_" + id.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    private static TestSelectChampionDialog Picker => TestSelectChampionDialog.Instance!;

    private FixtureSelector Selector(string name) => host.Find("/SceneDevFixture/Canvas/" + name)!.GetComponent<FixtureSelector>()!;

    /// <summary>
    /// Averages two opposite corners of the control's rectangle, so the result does not depend on
    /// where its pivot lies.
    /// </summary>
    private static Vector2 Centre(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>A finger down and up on the control's centre, as the player taps it.</summary>
    private void Tap(Transform control)
    {
        host.Step(); // layout settles before the position is read
        host.PlayInput(TouchScript.Tap(Centre(control)));
        host.Step();
    }

    private void TapPath(string path) => Tap(host.Find(path)!.transform);

    /// <summary>
    /// Single throws when the id is missing or listed twice, so each lookup also checks that the id
    /// is unique.
    /// </summary>
    private TestSelectChampionDialogItem Cell(int id) => Picker.items.Single(i => i.championId == id);

    /// <summary>
    /// Finds marked cells by their back colour alone. The cast to Color32 compares whole bytes, so
    /// small float differences do not matter.
    /// </summary>
    private IEnumerable<int> Marked() => Picker.items.Where(i => (Color32)i.back!.color == TestUtil.RED).Select(i => i.championId);

    [Fact]
    public void One_cell_per_listed_id_is_made_once_at_start_with_its_icon_and_id()
    {
        var content = Picker.scrollView!.content!;
        Assert.Equal(307, Picker.items.Count);
        Assert.Equal(307, content.childCount);
        Assert.Equal("Items[0] (001)", content.GetChild(0).name);
        // Index and id are separate numbers: the ids have gaps, so the cell at index 306 carries
        // id 407 and not 307.
        Assert.Equal("Items[306] (407)", content.GetChild(306).name);
        Assert.Equal(TestUtil.allChampionIds, Picker.items.Select(i => i.championId));
        Assert.Equal(Enumerable.Range(0, 307), Picker.items.Select(i => i.index));
        Assert.Equal("005", Cell(5).label!.text);
        Assert.Equal(ChampionIconName(5), Cell(5).icon!.sprite!.name);
        Assert.False(Cell(21).icon!.enabled); // no icon in the atlas: the cell stays empty
        Assert.False(Picker.isOpen);

        // every opening refreshes the same cells
        var first = Picker.items.ToArray();
        TapPath("/SceneDevFixture/Canvas/SelectorA/SelectButton");
        TapPath("/SceneDevFixture/SelectChampionCanvas/Panel/Header/CloseButton");
        TapPath("/SceneDevFixture/Canvas/SelectorB/SelectButton");
        // Comparing with the cells kept from before shows that two openings from different
        // selectors neither replaced nor reordered them.
        Assert.Equal(first, Picker.items);
        Assert.Equal(307, content.childCount);
    }

    [Fact]
    public void The_opening_selectors_id_is_marked_and_closing_gives_it_back_once()
    {
        var a = Selector("SelectorA");
        TapPath("/SceneDevFixture/Canvas/SelectorA/SelectButton");
        Assert.True(Picker.isOpen);
        // Selector A starts with id 12 and selector B with id 40, so the mark shows which of them
        // opened the picker.
        Assert.Equal([12], Marked());
        Assert.Equal(Picker.items.Count - 1, Picker.items.Count(i => (Color32)i.back!.color == TestUtil.WHITE));

        TapPath("/SceneDevFixture/SelectChampionCanvas/Panel/Header/CloseButton");
        Assert.False(Picker.isOpen);
        Assert.Equal([12], a.answers);
        // The extra frames would reveal a callback that fires again after closing; the list must
        // still hold the single answer.
        host.Step(5);
        Assert.Equal([12], a.answers);

        // a second selector moves the mark to its own id
        TapPath("/SceneDevFixture/Canvas/SelectorB/SelectButton");
        Assert.Equal([40], Marked());
    }

    [Fact]
    public void A_tapped_cell_answers_its_id_and_the_picker_hides()
    {
        var a = Selector("SelectorA");
        TapPath("/SceneDevFixture/Canvas/SelectorA/SelectButton");
        Tap(Cell(7).transform);

        Assert.Equal([7], a.answers);
        // The answer must also become the selector's own id, because the next opening marks
        // whatever id the selector holds then.
        Assert.Equal(7, a.championId);
        Assert.False(Picker.isOpen);
        // hidden, the cells take no taps
        Tap(Cell(8).transform);
        Assert.Equal([7], a.answers);

        // opened again from the same selector, its new id is the marked one
        TapPath("/SceneDevFixture/Canvas/SelectorA/SelectButton");
        Assert.Equal([7], Marked());
    }

    [Fact]
    public void The_size_toggles_set_the_cell_size_and_switching_one_off_changes_nothing()
    {
        TapPath("/SceneDevFixture/Canvas/SelectorA/SelectButton");
        var grid = Picker.gridLayout!;
        Assert.Equal(TestSelectChampionDialog.MediumCell, grid.cellSize);
        Assert.True(host.Find("/SceneDevFixture/SelectChampionCanvas/Panel/Header/MSizeToggle")!.GetComponent<UIToggle>()!.isOn);

        TapPath("/SceneDevFixture/SelectChampionCanvas/Panel/Header/SSizeToggle");
        Assert.Equal(new Vector2(130, 130), grid.cellSize);
        TapPath("/SceneDevFixture/SelectChampionCanvas/Panel/Header/LSizeToggle");
        Assert.Equal(new Vector2(300, 300), grid.cellSize);
        Assert.False(host.Find("/SceneDevFixture/SelectChampionCanvas/Panel/Header/SSizeToggle")!.GetComponent<UIToggle>()!.isOn);

        // When one size is chosen, the toggle that was on goes off. The handlers are called
        // directly with false to show that this must not change the size the new toggle has set.
        Picker.OnChange_SSizeButton(false);
        Picker.OnChange_MSizeButton(false);
        Assert.Equal(new Vector2(300, 300), grid.cellSize);
        host.Step();
        // The cell's own rectangle follows the grid only after layout has run, hence the step
        // before this check.
        Assert.Equal(new Vector2(300, 300), ((RectTransform)Cell(1).transform).rect.size);
    }

    [Fact]
    public void The_mark_and_the_icons_are_drawn()
    {
        TapPath("/SceneDevFixture/Canvas/SelectorA/SelectButton");
        host.Step();
        var screen = host.Rasterizer.Screen!;
        // The screenshot is written only when the variable names a folder; unset or empty, the
        // test touches no file.
        if (Environment.GetEnvironmentVariable("KELVA_SHOTS") is { Length: > 0 } dir)
            File.WriteAllBytes(Path.Combine(dir, "picker-fixture.png"), ImageCodec.EncodeToPNG(screen));
        // Turns fractions of the control's rectangle into a screen pixel, with 0 at corner 0 and 1
        // at corner 2. In a cell that starts at x 200 and is 100 wide, 0.04 reads column 204.
        Color At(Transform t, float fx, float fy)
        {
            var corners = new Vector3[4];
            ((RectTransform)t).GetWorldCorners(corners);
            var x = corners[0].X + (corners[2].X - corners[0].X) * fx;
            var y = corners[0].Y + (corners[2].Y - corners[0].Y) * fy;
            return screen.GetPixel((int)x, (int)y);
        }
        // the back shows in the cell's top corner, the icon in its middle
        var marked = At(Cell(12).transform, 0.04f, 0.97f);
        var plain = At(Cell(11).transform, 0.04f, 0.97f);
        // Both cells are strong in red, so green tells them apart: below 0.6 for the marked one,
        // above 0.7 for a plain one.
        Assert.True(marked.r > 0.7f && marked.g < 0.6f, "the current cell is red: " + marked);
        Assert.True(plain.r > 0.7f && plain.g > 0.7f, "other cells are light: " + plain);
        var icon = At(Cell(3).transform, 0.5f, 0.6f);
        var expected = IconColor(3);
        // For id 3 the expected red is 0.22 and green 0.81; the margin of 0.05 allows for rounding
        // and drawing.
        Assert.True(MathF.Abs(icon.r - expected.r) < 0.05f && MathF.Abs(icon.g - expected.g) < 0.05f, "icon 3 is drawn: " + icon);

    }

    [Fact]
    public void Without_a_picker_opening_never_calls_back()
    {
        EngineObject.Destroy(host.Find("/SceneDevFixture/SelectChampionCanvas")!);
        // Destroy takes effect with the frame, so the step has to run before the instance can be
        // expected to be null.
        host.Step();
        Assert.Null(TestSelectChampionDialog.Instance);
        var calls = 0;
        TestSelectChampionDialog.Open(5, _ => calls++);
        // Three frames leave room for a late callback, so a count of zero covers more than the
        // moment of the call.
        host.Step(3);
        Assert.Equal(0, calls);
    }
}
