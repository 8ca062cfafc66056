/*
 * Holds layout sizes set by hand on an object, which LayoutUtility weighs against those of the
 * object's other layout elements. Setting a value, enabling or disabling only queues a rebuild
 * through LayoutRebuilder, so rects change when that queue is run.
 */
namespace Kelva.Engine;

/// <summary>Overrides the sizes the layout reads from an object; negative values leave them to other elements.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    /// <summary>
    /// Zero is a real size that can win; only a negative value counts as unset.
    /// </summary>
    private float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    /// <summary>
    /// Outranks the default 0 of LayoutGroup, so a size set here beats the one a group on the same
    /// object computes.
    /// </summary>
    private int priority = 1;

    public bool ignoreLayout { get => ignore; set { ignore = value; Dirty(); } }
    public float minWidth { get => minW; set { minW = value; Dirty(); } }
    public float minHeight { get => minH; set { minH = value; Dirty(); } }
    public float preferredWidth { get => prefW; set { prefW = value; Dirty(); } }
    public float preferredHeight { get => prefH; set { prefH = value; Dirty(); } }
    public float flexibleWidth { get => flexW; set { flexW = value; Dirty(); } }
    public float flexibleHeight { get => flexH; set { flexH = value; Dirty(); } }
    public int layoutPriority { get => priority; set { priority = value; Dirty(); } }
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Dirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
