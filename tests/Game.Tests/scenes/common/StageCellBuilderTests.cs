using Kelva.Engine;
using Kelva.Game.Scenes.QR;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Figures;

namespace Kelva.Game.Tests.Scenes.Common;

/// <summary>The stage cells of the home's lists and of the QR history, as their scenes build them: where their new and
/// cleared marks stand.</summary>
public sealed class StageCellBuilderTests : FigureFixture
{
    private const string Home = "home";
    private const string History = "history";

    /// <summary>The cell's template as its scene builds it, and the plate its widgets stand on.</summary>
    private static (RectTransform cell, Transform plate) Cell(string scene)
    {
        if (scene == Home)
        {
            var canvas = (RectTransform)new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
            var button = (RectTransform)TerminalSceneBuilder.BuildStageTemplate(canvas).transform;
            return (button, button);
        }
        var cell = (RectTransform)QRSceneBuilder.Build().GetComponentInChildren<QRStageButton>(true)!.transform;
        return (cell, cell.Find("Panel")!);
    }

    private static Rect Box(Transform rt)
    {
        var corners = new Vector3[4];
        ((RectTransform)rt).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    [Theory]
    [InlineData(Home)]
    [InlineData(History)]
    public void The_new_and_cleared_marks_leave_the_stage_name_uncovered(string scene)
    {
        var (_, plate) = Cell(scene);
        host.Step();
        var name = Box(plate.Find("StageName")!);
        foreach (var mark in new[] { "New", "Cleared" })
            Assert.False(name.Overlaps(Box(plate.Find(mark)!)), $"{scene}: {mark} covers the name {name} at {Box(plate.Find(mark)!)}");
    }

    [Fact]
    public void The_history_marks_stand_within_the_gaps_the_grid_leaves_round_a_cell()
    {
        var (cell, plate) = Cell(History);
        host.Step();
        var grid = cell.parent!.GetComponentInChildren<GridLayoutGroup>(true)!;
        var gap = Math.Min(grid.spacing.X, Math.Min(grid.padding.left, grid.padding.top));
        var box = Box(cell);
        var scale = box.width / cell.rect.width;
        var room = Rect.MinMaxRect(box.xMin - gap * scale, box.yMin - gap * scale, box.xMax + gap * scale, box.yMax + gap * scale);
        foreach (var mark in new[] { "New", "Cleared" })
        {
            var at = Box(plate.Find(mark)!);
            Assert.True(at.xMin >= room.xMin && at.xMax <= room.xMax && at.yMin >= room.yMin && at.yMax <= room.yMax, $"{mark} at {at} leaves {room}");
        }
    }
}
