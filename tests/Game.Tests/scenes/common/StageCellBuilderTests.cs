using Kelva.Engine;
using Kelva.Game.Scenes.QR;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Figures;

namespace Kelva.Game.Tests.Scenes.Common;

/// <summary>The stage cells of the home's lists and of the QR history, as their scenes build them: where their new and
/// cleared marks stand, against the cell's name and the room the cell's list leaves round it, and where the rank's
/// stars stand.</summary>
public sealed class StageCellBuilderTests : FigureFixture
{
    private const string Home = "home";
    private const string History = "history";

    /// <summary>The cell's template as its scene builds it, the plate its widgets stand on, and the least room the
    /// scene's lists leave round a cell (their padding and the gap between cells), which their masks do not cut.</summary>
    private static (RectTransform cell, Transform plate, float room) Cell(string scene)
    {
        if (scene == Home)
        {
            var menu = TerminalSceneBuilder.Build().menu!;
            var button = (RectTransform)menu.stageTemplate!.transform;
            var room = new[] { menu.scrollRectScenario!, menu.scrollRectRandom! }
                .Select(list => list.content!.GetComponent<VerticalLayoutGroup>()!)
                .Min(list => Room(list.padding, list.spacing));
            return (button, button, room);
        }
        var cell = (RectTransform)QRSceneBuilder.Build().GetComponentInChildren<QRStageButton>(true)!.transform;
        var grid = cell.parent!.GetComponentInChildren<GridLayoutGroup>(true)!;
        return (cell, cell.Find("Panel")!, Room(grid.padding, Math.Min(grid.spacing.X, grid.spacing.Y)));
    }

    private static float Room(RectOffset padding, float spacing) =>
        new[] { padding.left, padding.right, padding.top, spacing }.Min();

    private static Rect Box(Transform rt) => ScreenBoxes.Of(rt);

    [Theory]
    [InlineData(Home)]
    [InlineData(History)]
    public void The_new_and_cleared_marks_leave_the_stage_name_uncovered(string scene)
    {
        var (_, plate, _) = Cell(scene);
        host.Step();
        var name = Box(plate.Find("StageName")!);
        foreach (var mark in new[] { "New", "Cleared" })
            Assert.False(name.Overlaps(Box(plate.Find(mark)!)), $"{scene}: {mark} covers the name {name} at {Box(plate.Find(mark)!)}");
    }

    [Theory]
    [InlineData(Home)]
    [InlineData(History)]
    public void The_marks_stand_out_over_the_cell_no_further_than_the_room_its_list_leaves(string scene)
    {
        var (cell, plate, room) = Cell(scene);
        host.Step();
        var box = Box(cell);
        var scale = box.width / cell.rect.width;
        var within = Rect.MinMaxRect(box.xMin - room * scale, box.yMin - room * scale, box.xMax + room * scale, box.yMax + room * scale);
        foreach (var mark in new[] { "New", "Cleared" })
        {
            var at = Box(plate.Find(mark)!);
            Assert.True(at.xMin >= within.xMin && at.xMax <= within.xMax && at.yMin >= within.yMin && at.yMax <= within.yMax,
                $"{scene}: {mark} at {at} leaves {within}");
        }
    }

    [Theory]
    [InlineData(Home, "?????")]
    [InlineData(Home, "88888")]
    [InlineData(History, "?????")]
    [InlineData(History, "88888")]
    public void The_rank_shows_as_five_stars_beside_the_widest_HP_figure(string scene, string hp)
    {
        var (cell, _, _) = Cell(scene);
        cell.gameObject.SetActive(true);
        var stage = cell.GetComponent<Kelva.Game.Scenes.Common.StageCell>()!;
        stage.hpText!.text = hp;
        host.Step();
        ScreenBoxes.AssertRankRow(stage, null, scene);
    }
}
