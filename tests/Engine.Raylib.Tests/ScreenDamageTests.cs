using Kelva.Engine;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>What of a kept window a frame draws again: apart boxes around what changed, few of them, and the whole
/// window when the frame's setting changes or the change is most of it.</summary>
public sealed class ScreenDamageTests
{
    private const int Size = 200;

    private static DrawList Squares(IEnumerable<(int x, int y)> at, int side = 6)
    {
        var list = new DrawList(Size, Size);
        foreach (var (x, y) in at)
        {
            DrawVertex V(float px, float py) => new(new Vector3(px, py, 0), Color.white, Vector2.Zero);
            list.AddQuad(null, V(x, y), V(x, y + side), V(x + side, y + side), V(x + side, y));
        }
        return list;
    }

    private static List<Overdraw.PixelBox>? Next(ScreenDamage damage, DrawList list, float scale = 1f)
    {
        var how = new Overdraw.Drawing[list.Commands.Count];
        var window = new Overdraw.PixelBox(0, 0, Size - 1, Size - 1);
        return damage.Next([list], [how], new ScreenDamage.Setting(0, 0, scale, Size, Size, true),
            p => new Vector2(p.X * scale, (Size - p.Y) * scale), _ => window, _ => false);
    }

    [Fact]
    public void Changes_are_kept_in_few_boxes_apart_that_hold_every_change()
    {
        var grid = Enumerable.Range(0, 100).Select(i => (x: 10 + i % 10 * 18, y: 10 + i / 10 * 18)).ToList();
        var damage = new ScreenDamage();
        Assert.Null(Next(damage, Squares(grid)));
        Assert.Empty(Next(damage, Squares(grid))!);
        // every seventh square moved a pixel: each old and new place lies in a box, the boxes do not meet
        var moved = grid.Select((p, i) => i % 7 == 0 ? (p.x + 1, p.y) : p).ToList();
        var boxes = Next(damage, Squares(moved))!;
        Assert.InRange(boxes.Count, 1, ScreenDamage.MostBoxes);
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++) Assert.True(boxes[i].Intersect(boxes[j]).IsEmpty, $"{boxes[i]} meets {boxes[j]}");
        foreach (var (x, y) in grid.Where((_, i) => i % 7 == 0))
            foreach (var corner in new[] { (x, Size - y - 6), (x + 7, Size - y) })
                Assert.Contains(boxes, b => b.Contains(new Overdraw.PixelBox(corner.Item1, corner.Item2, corner.Item1, corner.Item2)));
        // one square put in the middle of the run: only its place is drawn
        var one = Next(damage, Squares(moved.Take(50).Append((100, 100)).Concat(moved.Skip(50))));
        Assert.True(one is [{ X0: >= 97, X1: <= 108, Y0: >= 92, Y1: <= 102 }], string.Join(", ", one!));
    }

    [Fact]
    public void The_whole_window_is_drawn_when_its_setting_changes_or_most_of_it_changed()
    {
        var damage = new ScreenDamage();
        var small = Squares([(20, 20)]);
        Next(damage, small);
        Assert.Null(Next(damage, small, scale: 0.5f));
        Assert.Empty(Next(damage, small, scale: 0.5f)!);
        damage.Forget();
        Assert.Null(Next(damage, small, scale: 0.5f));
        Next(damage, Squares([(0, 0)], 190));
        Assert.Null(Next(damage, Squares([(2, 0)], 190)));
    }
}
