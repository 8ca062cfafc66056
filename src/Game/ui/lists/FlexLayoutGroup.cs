using Kelva.Engine;

namespace Kelva.Game.UI.Lists;

/// <summary>
/// Places children one after another along the start axis at their own sizes, wrapping to a new row (or
/// column) when the next one would not fit. The whole block sits in the rectangle by the child alignment;
/// space left inside a row is shared out by the axis alignment.
/// </summary>
public class FlexLayoutGroup : LayoutGroup
{
    public Vector2 m_Spacing;
    public Corner m_StartCorner = Corner.UpperLeft;
    public GridLayoutGroup.Axis m_StartAxis = GridLayoutGroup.Axis.Horizontal;
    public TextAnchor m_AxisAlignment = TextAnchor.UpperLeft;

    public Vector2 spacing { get => m_Spacing; set => m_Spacing = value; }
    public Corner startCorner { get => m_StartCorner; set => m_StartCorner = value; }
    public GridLayoutGroup.Axis startAxis { get => m_StartAxis; set => m_StartAxis = value; }
    public TextAnchor axisAlignment { get => m_AxisAlignment; set => m_AxisAlignment = value; }

    /// <summary>Where one child sits inside its line (offsets from the block's top-left) and the line's extent.</summary>
    private struct Slot
    {
        public Vector2 offset;
        public Vector2 size;
        public Vector2 line;
    }

    private Slot[] slots = [];
    private Vector2 required;
    private Vector2 largestChild;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        Measure();
        SetLayoutInputForAxis(largestChild.X + padding.horizontal, required.X + padding.horizontal, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        Measure();
        SetLayoutInputForAxis(largestChild.Y + padding.vertical, required.Y + padding.vertical, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        Measure();
        var blockStart = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        var mirrorX = m_StartCorner is Corner.UpperRight or Corner.LowerRight;
        var mirrorY = m_StartCorner is Corner.LowerLeft or Corner.LowerRight;
        var anchor = (int)m_AxisAlignment;
        var pivot = new Vector2((anchor % 3) * 0.5f, (anchor / 3) * 0.5f);
        if (mirrorX) pivot.X -= 1f;
        if (mirrorY) pivot.Y -= 1f;
        var horizontal = m_StartAxis == GridLayoutGroup.Axis.Horizontal;
        for (var i = 0; i < rectChildren.Count && i < slots.Length; i++)
        {
            var s = slots[i];
            var offset = s.offset;
            if (mirrorX) offset.X = required.X - offset.X - s.size.X;
            if (mirrorY) offset.Y = required.Y - offset.Y - s.size.Y;
            var free = horizontal
                ? new Vector2(required.X - s.line.X, s.line.Y - s.size.Y)
                : new Vector2(s.line.X - s.size.X, required.Y - s.line.Y);
            var position = blockStart + offset + free * pivot;
            // at the size measured, which a stretched child's size delta would not give
            SetChildAlongAxis(rectChildren[i], 0, position.X, s.size.X);
            SetChildAlongAxis(rectChildren[i], 1, position.Y, s.size.Y);
        }
    }

    // both axes are placed in the horizontal pass, which already knows every line
    public override void SetLayoutVertical() { }

    /// <summary>Breaks the children into lines and works out the block's size.</summary>
    private void Measure()
    {
        var count = rectChildren.Count;
        if (slots.Length != count) slots = new Slot[count];
        var horizontal = m_StartAxis == GridLayoutGroup.Axis.Horizontal;
        // along: the start axis (x for rows, y for columns); across: the other one
        int along = horizontal ? 0 : 1, across = 1 - along;
        var room = rectTransform.rect.size - new Vector2(padding.horizontal, padding.vertical);
        var available = room.GetAxisOf(along);
        var gapAlong = m_Spacing.GetAxisOf(along);
        var gapAcross = m_Spacing.GetAxisOf(across);

        largestChild = Vector2.Zero;
        var lineStart = 0;
        var lineLength = 0f;
        var lineDepth = 0f;
        var linePosition = 0f;
        var longestLine = 0f;
        for (var i = 0; i < count; i++)
        {
            var size = rectChildren[i].rect.size;
            largestChild = Vector2.Max(largestChild, size);
            var length = size.GetAxisOf(along);
            if (i > lineStart)
            {
                if (lineLength + gapAlong + length > available)
                {
                    CloseLine(lineStart, i, lineLength, lineDepth, horizontal);
                    longestLine = MathF.Max(longestLine, lineLength);
                    linePosition += lineDepth + gapAcross;
                    lineStart = i;
                    lineLength = 0f;
                    lineDepth = 0f;
                }
                else lineLength += gapAlong;
            }
            slots[i].size = size;
            slots[i].offset = horizontal ? new Vector2(lineLength, linePosition) : new Vector2(linePosition, lineLength);
            lineLength += length;
            lineDepth = MathF.Max(lineDepth, size.GetAxisOf(across));
        }
        if (count > 0)
        {
            CloseLine(lineStart, count, lineLength, lineDepth, horizontal);
            longestLine = MathF.Max(longestLine, lineLength);
            linePosition += lineDepth;
        }
        required = horizontal ? new Vector2(longestLine, linePosition) : new Vector2(linePosition, longestLine);
    }

    private void CloseLine(int from, int to, float length, float depth, bool horizontal)
    {
        var extent = horizontal ? new Vector2(length, depth) : new Vector2(depth, length);
        for (var i = from; i < to; i++) slots[i].line = extent;
    }
}

internal static class FlexAxis
{
    public static float GetAxisOf(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
