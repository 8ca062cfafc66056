/*
 * Checks where a FlexLayoutGroup puts children of differing sizes and what sizes it reports to the
 * layout system. Build makes a padded group on the canvas, a host step or a forced rebuild runs
 * the layout, and Inset turns each child's position into distances from the group's left and top
 * edges. Expected numbers are worked out by hand from the padding of 10 and the spacing of (10,
 * 5).
 */
using Kelva.Engine;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Tests.UI;

public sealed class FlexLayoutGroupTests : IDisposable
{
    private readonly HeadlessHost host = UITrees.Host();
    private readonly Canvas canvas = UITrees.Canvas();

    public void Dispose() => host.Dispose();

    private static readonly float[][] Mixed = [[100, 30], [100, 50], [100, 20], [250, 40]];

    /// <summary>
    /// Group size, start axis, start corner, axis alignment, child alignment, child sizes, and the expected
    /// insets of each child from the group's left and top edges. Every group has 10 of padding on each side
    /// and a spacing of (10, 5).
    /// </summary>
    public static TheoryData<string, float[], GridLayoutGroup.Axis, Corner, TextAnchor, TextAnchor, float[][], float[][]> Placements => new()
    {
        // rows of 210, 100 and 250 wide in 280 of room: (100 + 10 + 100) + 10 + 100 overflows, so does 100 + 10 + 250
        { "rows", [300, 200], GridLayoutGroup.Axis.Horizontal, Corner.UpperLeft, TextAnchor.UpperLeft, TextAnchor.UpperLeft,
            Mixed, [[10, 10], [120, 10], [10, 65], [10, 90]] },
        { "rows centred in their lines", [300, 200], GridLayoutGroup.Axis.Horizontal, Corner.UpperLeft, TextAnchor.MiddleCenter, TextAnchor.UpperLeft,
            Mixed, [[30, 20], [140, 10], [85, 65], [10, 90]] },
        { "rows from the right", [300, 200], GridLayoutGroup.Axis.Horizontal, Corner.UpperRight, TextAnchor.UpperLeft, TextAnchor.UpperLeft,
            Mixed, [[120, 10], [10, 10], [10, 65], [10, 90]] },
        { "rows from the bottom, on their bottoms", [300, 200], GridLayoutGroup.Axis.Horizontal, Corner.LowerLeft, TextAnchor.LowerLeft, TextAnchor.UpperLeft,
            Mixed, [[10, 100], [120, 80], [10, 55], [10, 10]] },
        { "columns", [300, 120], GridLayoutGroup.Axis.Vertical, Corner.UpperLeft, TextAnchor.UpperLeft, TextAnchor.UpperLeft,
            Mixed, [[10, 10], [10, 45], [120, 10], [120, 35]] },
        { "columns centred in their lines", [300, 120], GridLayoutGroup.Axis.Vertical, Corner.UpperLeft, TextAnchor.MiddleCenter, TextAnchor.UpperLeft,
            Mixed, [[10, 10], [10, 45], [195, 20], [120, 45]] },
        { "block in the lower right", [300, 200], GridLayoutGroup.Axis.Horizontal, Corner.UpperLeft, TextAnchor.UpperLeft, TextAnchor.LowerRight,
            [[50, 20], [60, 30]], [[170, 160], [230, 160]] },
        { "a child wider than the room", [300, 200], GridLayoutGroup.Axis.Horizontal, Corner.UpperLeft, TextAnchor.UpperLeft, TextAnchor.UpperLeft,
            [[400, 10], [50, 10], [50, 10]], [[10, 10], [10, 25], [70, 25]] },
    };

    /// <summary>
    /// Children start at the same spot with their own sizes, so only the layout can spread them
    /// out. Nothing is laid out here: callers set the axis, corner and alignments first, then step
    /// the host.
    /// </summary>
    private (FlexLayoutGroup group, RectTransform[] children) Build(float[] size, float[][] childSizes)
    {
        var rt = UITrees.Place("Flex", canvas.transform, 0, 0, size[0], size[1]);
        var group = rt.gameObject.AddComponent<FlexLayoutGroup>();
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = new Vector2(10, 5);
        var children = childSizes.Select((s, i) => UITrees.Place("C" + i, rt, 0, 0, s[0], s[1])).ToArray();
        return (group, children);
    }

    /// <summary>
    /// Local position is measured between pivots, so both rects' own edges are needed to get edge
    /// distances. Y grows upwards, hence the top inset is the parent's yMax minus the child's top
    /// edge.
    /// </summary>
    private static Vector2 Inset(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        var p = child.localPosition;
        return new Vector2(p.X + child.rect.xMin - parent.rect.xMin, parent.rect.yMax - (p.Y + child.rect.yMax));
    }

    /// <summary>
    /// Centring works within the block, not the room: the widest row is 250, so the 210 row starts
    /// (250 - 210) / 2 = 20 further in, at 30. Its 30-high child sits (50 - 30) / 2 = 10 lower in
    /// the line, at 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Children_wrap_into_lines_and_sit_by_the_alignments(string _, float[] size, GridLayoutGroup.Axis axis, Corner corner,
        TextAnchor axisAlignment, TextAnchor childAlignment, float[][] childSizes, float[][] expected)
    {
        var (group, children) = Build(size, childSizes);
        group.startAxis = axis;
        group.startCorner = corner;
        group.axisAlignment = axisAlignment;
        group.childAlignment = childAlignment;
        host.Step();
        for (var i = 0; i < children.Length; i++)
        {
            Assert.Equal(new Vector2(expected[i][0], expected[i][1]), Inset(children[i]));
            // The group may move its children but must leave their sizes as they were, even for
            // the child wider than the room.
            Assert.Equal(new Vector2(childSizes[i][0], childSizes[i][1]), children[i].rect.size);
        }
    }

    [Fact]
    public void Reports_the_widest_child_as_minimum_and_the_wrapped_block_as_preferred_size()
    {
        var (group, _) = Build([300, 200], Mixed);
        host.Step();
        var rt = group.rectTransform;
        // Width is 250 + 20 of padding both ways. Minimum height is the tallest child, 50 + 20;
        // preferred height is the three rows, 50 + 5 + 20 + 5 + 40 + 20 = 140.
        Assert.Equal((270f, 270f, 70f, 140f), (LayoutUtility.GetMinWidth(rt), LayoutUtility.GetPreferredWidth(rt), LayoutUtility.GetMinHeight(rt), LayoutUtility.GetPreferredHeight(rt)));
        Assert.Equal(-1f, group.flexibleWidth);

        group.startAxis = GridLayoutGroup.Axis.Vertical;
        rt.sizeDelta = new Vector2(300, 120);
        // The sizes are read without another host step, so the rebuild is forced. Columns of 100
        // and 250 give 100 + 10 + 250 + 20 = 380, and the taller one gives 30 + 5 + 50 + 20 = 105.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        Assert.Equal((380f, 105f), (group.preferredWidth, group.preferredHeight));
    }

    [Fact]
    public void A_child_switched_off_leaves_no_gap()
    {
        var (_, children) = Build([300, 200], [[100, 10], [100, 10], [100, 10]]);
        host.Step();
        // Switched off only after a first layout, so the next step must notice the change and
        // close the gap by itself.
        children[0].gameObject.SetActive(false);
        host.Step();
        Assert.Equal(new Vector2(10, 10), Inset(children[1]));
        Assert.Equal(new Vector2(120, 10), Inset(children[2]));
    }
}
