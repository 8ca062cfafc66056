namespace Kelva.Engine;

/// <summary>Common part of the layout groups: padding, child alignment and the active children it places.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset m_Padding = new();
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    protected readonly List<RectTransform> rectChildren = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding { get => m_Padding; set { m_Padding = value; SetDirty(); } }
    public TextAnchor childAlignment { get => m_Alignment; set { m_Alignment = value; SetDirty(); } }

    public RectTransform rectTransform => (RectTransform)transform;

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var c in transform.Children)
        {
            if (c is not RectTransform rt || !rt.gameObject.activeInHierarchy || LayoutUtility.Ignored(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>The alignment along an axis as a fraction: 0 left or top, 0.5 centre, 1 right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)m_Alignment % 3) * 0.5f : ((int)m_Alignment / 3) * 0.5f;

    /// <summary>Where the children's block starts along an axis, for a block of the given size.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        var available = rectTransform.rect.size.GetAxis(axis);
        var surplus = available - required;
        return (axis == 0 ? m_Padding.left : m_Padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: pos from the left or top edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places a child along an axis keeping its own size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        var size = rect.sizeDelta.GetAxis(axis);
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    protected void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
    protected internal override void OnTransformChildrenChanged() => SetDirty();

    private int childrenSignature;

    /// <summary>Marks the layout dirty when the set of active children changed since the last look (a child
    /// switched on or off need not carry any component that would say so).</summary>
    internal void CheckChildren()
    {
        var h = new HashCode();
        foreach (var c in transform.Children)
            if (c.gameObject.activeSelf) h.Add(c);
        var sig = h.ToHashCode();
        if (sig == childrenSignature) return;
        childrenSignature = sig;
        SetDirty();
    }
}

internal static class AxisExt
{
    public static float GetAxis(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
