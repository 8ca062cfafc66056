/*
 * Sizes and places children one after another along a main axis, and each on its own across it.
 * CalcAlongAxis measures the children and hands the totals, padding included, to
 * SetLayoutInputForAxis; SetChildrenAlongAxis reads the totals back and divides the rect's real
 * size by them, so an axis must be measured before it is arranged. Both get each child's figures
 * from Sizes with the same control and expand flags, which keeps the totals in step with the slots
 * given out.
 */
namespace Kelva.Engine;

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float m_Spacing;
    private bool forceW = true, forceH = true, controlW = true, controlH = true, reverse;

    public float spacing { get => m_Spacing; set { m_Spacing = value; SetDirty(); } }
    public bool childForceExpandWidth { get => forceW; set { forceW = value; SetDirty(); } }
    public bool childForceExpandHeight { get => forceH; set { forceH = value; SetDirty(); } }
    public bool childControlWidth { get => controlW; set { controlW = value; SetDirty(); } }
    public bool childControlHeight { get => controlH; set { controlH = value; SetDirty(); } }
    public bool reverseArrangement { get => reverse; set { reverse = value; SetDirty(); } }

    /// <summary>
    /// A child whose size is not controlled counts its sizeDelta as both minimum and preferred.
    /// Forced expansion still gives it a flexible share of at least 1, so its slot can grow while
    /// the child keeps its size.
    /// </summary>
    private void Sizes(RectTransform child, int axis, bool control, bool force, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.sizeDelta.GetAxis(axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (force) flexible = MathF.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var control = axis == 0 ? controlW : controlH;
        var force = axis == 0 ? forceW : forceH;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the flow, such as the width of a column: there the
        // largest child decides, while along the flow the sizes add up.
        var alongOther = isVertical ^ (axis == 1);
        for (var i = 0; i < rectChildren.Count; i++)
        {
            Sizes(rectChildren[i], axis, control, force, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(pref + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += pref + m_Spacing;
                totalFlexible += flex;
            }
        }
        if (!alongOther && rectChildren.Count > 0)
        {
            // The loop adds a spacing after every child, so the last one comes off: three children
            // of 50 with spacing 10 and padding 20 need 190.
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = rectTransform.rect.size.GetAxis(axis);
        var control = axis == 0 ? controlW : controlH;
        var force = axis == 0 ? forceW : forceH;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var start = axis == 0 ? padding.left : padding.top;
        var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        var count = rectChildren.Count;
        if (alongOther)
        {
            for (var i = 0; i < count; i++)
            {
                var child = rectChildren[i];
                Sizes(child, axis, control, force, out var min, out var pref, out var flex);
                // A child with a flexible share fills the inner size, others stop at their
                // preferred size: with 200 inside, minimum 50 and preferred 120, the result is 200
                // or 120.
                var req = Math.Clamp(inner, min, flex > 0 ? size : pref);
                if (!control) req = child.sizeDelta.GetAxis(axis);
                var offset = start + (inner - req) * alignment;
                if (control) SetChildAlongAxis(child, axis, offset, req);
                else SetChildAlongAxis(child, axis, offset);
            }
            return;
        }
        var pos = (float)start;
        var itemFlexMultiplier = 0f;
        var minMaxLerp = 0f;
        var totalPref = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var totalFlex = GetTotalFlexibleSize(axis);
        // With no flexible child to take up spare room, the whole block is aligned instead. The
        // total includes padding, which is taken off to leave the content alone.
        if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
        var surplus = size - totalPref;
        if (surplus > 0)
        {
            // Spare room is split by flexible share: 100 left over between shares of 1 and 3 adds
            // 25 and 75.
            if (totalFlex > 0) itemFlexMultiplier = surplus / totalFlex;
        }
        else if (totalMin != totalPref)
        {
            // Short of the preferred total, every child shrinks by the same fraction of its own
            // range: size 200 between totals of 100 and 300 gives 0.5. Below the minimum total the
            // clamp gives 0, so children keep their minimum and run past the rect.
            minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        }
        for (var k = 0; k < count; k++)
        {
            var child = rectChildren[reverse ? count - 1 - k : k];
            Sizes(child, axis, control, force, out var min, out var pref, out var flex);
            var childSize = surplus > 0 ? pref : Mathf.Lerp(min, pref, minMaxLerp);
            childSize += flex * itemFlexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = child.sizeDelta.GetAxis(axis);
                // Aligns the child inside its slot without resizing it: a child of 100 in a slot
                // of 150 with alignment 0.5 shifts by 25.
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            pos += childSize + m_Spacing;
        }
    }
}
