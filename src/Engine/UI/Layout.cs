/*
 * Computes UI sizes and positions once per frame or on request. Setters and enable or disable
 * callbacks call MarkLayoutForRebuild, which stores the outermost affected controller in a pending
 * set held by the current UIState. LayoutSystem fits the canvases, lets groups notice changed
 * children, runs the pending rebuilds and only then rebuilds graphics. A rebuild gathers widths
 * from the children up, sets horizontal rects from the parents down, and repeats this for heights,
 * so the four steps must keep that order. Groups and fitters read sizes through LayoutUtility;
 * groups then place the children they collected in the horizontal gathering step.
 */
namespace Kelva.Engine;

public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children (groups), as opposed to one that sizes its own rect (fitters).</summary>
public interface ILayoutGroup : ILayoutController { }

public interface ILayoutSelfController : ILayoutController { }

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

/// <summary>
/// Plain mutable numbers with no link to a group; assigning the offset through LayoutGroup.padding
/// is what marks the layout dirty.
/// </summary>
public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left = left, right = right, top = top, bottom = bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes the layout reads from an object; negative values leave them to other elements.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    /// <summary>
    /// -1 stands for not set: LayoutUtility skips negative values and looks to other elements for
    /// one.
    /// </summary>
    private float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    /// <summary>
    /// One above the 0 that layout groups report, so a value set here beats that of a group on the
    /// same object.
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
    /// <summary>
    /// LayoutUtility ignores disabled elements, so switching this one off changes the sizes as much
    /// as a new value does.
    /// </summary>
    protected internal override void OnDisable() => Dirty();
}

/// <summary>Reads layout sizes of a rect: of all its enabled layout elements, the highest priority that sets a value wins.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0);
    /// <summary>
    /// Never below the minimum: a minimum of 80 with a preferred width of 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var best = defaultValue;
        // Raised only when a value is accepted, so an element that leaves the value unset does not
        // block lower priorities: priority 1 with -1 and priority 0 with 120 gives 120.
        var bestPriority = int.MinValue;
        foreach (var c in rect.gameObject.Components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed) continue;
            if (c is Behaviour { enabled: false }) continue;
            var p = e.layoutPriority;
            if (p < bestPriority) continue;
            var v = property(e);
            if (v < 0) continue;
            // Between equal priorities the larger value wins, whatever the component order.
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (v > best) best = v;
        }
        return best;
    }

    internal static bool Ignored(RectTransform rect)
    {
        foreach (var c in rect.gameObject.Components)
            if (c is ILayoutIgnorer { ignoreLayout: true } && c is Behaviour { enabled: true }) return true;
        return false;
    }
}

/// <summary>
/// Collects rects whose layout changed and rebuilds them once per frame (or at once on request): the horizontal
/// pass over the whole subtree first, then the vertical pass, parents before children.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// A set, so many changes under one root in a frame cost one rebuild. It belongs to the current
    /// UIState, so the marks change with it.
    /// </summary>
    private static HashSet<RectTransform> pending => UIState.Current.PendingLayouts;

    internal static int PendingCount => pending.Count;

    /// <summary>Marks the outermost layout controller over a rect for rebuilding.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = rect;
        // Climbs while each parent has an enabled group and stops at the first without: for a
        // label in a row in a column, the column is marked, because a child's size can change the
        // sizes of the groups above it.
        for (var t = rect.parent as RectTransform; t is not null; t = t.parent as RectTransform)
        {
            if (!HasGroup(t)) break;
            root = t;
        }
        if (!HasController(root) && root.parent is RectTransform p && HasGroup(p)) root = p;
        // With no enabled controller on the root there is nothing to place or size from, so no
        // rebuild is queued.
        if (!HasController(root)) return;
        pending.Add(root);
    }

    private static bool HasGroup(RectTransform t) => t.gameObject.Components.Any(c => c is ILayoutGroup && c is Behaviour { enabled: true });
    private static bool HasController(RectTransform t) => t.gameObject.Components.Any(c => c is ILayoutController && c is Behaviour { enabled: true });

    /// <summary>
    /// Works whether or not the rect was marked; taking it out first avoids a second rebuild later
    /// in the frame.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        pending.Remove(layoutRoot);
        Rebuild(layoutRoot);
    }

    /// <summary>Runs every pending rebuild.</summary>
    internal static void RebuildPending()
    {
        if (pending.Count == 0) return;
        // Copied and cleared first, so marks made during a rebuild land in the emptied set and
        // wait for the next call instead of disturbing this loop. Destroyed or inactive roots are
        // dropped.
        var list = pending.ToArray();
        pending.Clear();
        foreach (var r in list)
            if (!r.IsDestroyed && r.gameObject.activeInHierarchy) Rebuild(r);
    }

    internal static void Clear() => pending.Clear();

    private static void Rebuild(RectTransform root)
    {
        // element sizes are computed children first; controllers set rects parents first
        Visit(root, rt => { foreach (var e in Elements(rt)) e.CalculateLayoutInputHorizontal(); }, childrenFirst: true);
        Visit(root, rt => { foreach (var c in Controllers(rt)) c.SetLayoutHorizontal(); }, childrenFirst: false);
        // Heights come after the horizontal rects are set because a height may depend on the
        // width, as the row count of an unconstrained grid does.
        Visit(root, rt => { foreach (var e in Elements(rt)) e.CalculateLayoutInputVertical(); }, childrenFirst: true);
        Visit(root, rt => { foreach (var c in Controllers(rt)) c.SetLayoutVertical(); }, childrenFirst: false);
    }

    private static IEnumerable<ILayoutElement> Elements(RectTransform rt) =>
        rt.gameObject.Components.Where(c => c is ILayoutElement && c is Behaviour { enabled: true } && !c.IsDestroyed).Cast<ILayoutElement>().ToArray();

    /// <summary>Fitters before groups, so a group lays children out in the size the fitter gave it.</summary>
    private static IEnumerable<ILayoutController> Controllers(RectTransform rt) =>
        rt.gameObject.Components.Where(c => c is ILayoutController && c is Behaviour { enabled: true } && !c.IsDestroyed)
            .Cast<ILayoutController>().OrderBy(c => c is ILayoutSelfController ? 0 : 1).ToArray();

    /// <summary>
    /// Walks depth first and skips inactive subtrees. The children are copied, so an action may add
    /// or remove children without breaking the loop.
    /// </summary>
    private static void Visit(RectTransform rt, Action<RectTransform> action, bool childrenFirst)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        if (!childrenFirst) action(rt);
        foreach (var c in rt.Children.ToArray())
            if (c is RectTransform crt) Visit(crt, action, childrenFirst);
        if (childrenFirst) action(rt);
    }
}

/// <summary>The layout phase: screen canvases follow the screen, pending layouts rebuild, then dirty meshes.</summary>
public sealed class LayoutSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Layout;

    public void Run(World world) => RebuildAll();

    public static void RebuildAll()
    {
        Canvas.FitAll();
        foreach (var c in Canvas.Active.ToArray())
        {
            // Only root canvases are visited, because the search for components goes down into
            // nested canvases as well.
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Must come before RebuildPending, so a group that finds its children changed is laid
            // out in this same frame.
            foreach (var g in c.GetComponentsInChildren<LayoutGroup>()) if (g.enabled) g.CheckChildren();
        }
        LayoutRebuilder.RebuildPending();
        // Meshes are built from the rects, so graphics wait until the layouts have set them.
        foreach (var c in Canvas.Active.ToArray())
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            foreach (var g in c.GetComponentsInChildren<Graphic>())
            {
                if (!g.enabled) continue;
                if (g is Text t) t.CheckAtlas();
                g.Rebuild();
            }
        }
    }
}

/// <summary>
/// SetCells depends on this order: value % 2 is 1 for the right corners and value / 2 is 1 for the
/// lower ones.
/// </summary>
public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

/// <summary>Common part of the layout groups: padding, child alignment and the active children it places.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset paddingV = new();
    /// <summary>
    /// Read as rows of three by GetAlignmentOnAxis: a value of 5 gives 5 % 3 * 0.5 = 1 across and 5
    /// / 3 * 0.5 = 0.5 down.
    /// </summary>
    private TextAnchor alignmentV = TextAnchor.UpperLeft;
    /// <summary>
    /// Refilled in CalculateLayoutInputHorizontal and used by the three later steps, which
    /// therefore rely on that one having run.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding { get => paddingV; set { paddingV = value; SetDirty(); } }
    public TextAnchor childAlignment { get => alignmentV; set { alignmentV = value; SetDirty(); } }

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
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)alignmentV % 3) * 0.5f : ((int)alignmentV / 3) * 0.5f;

    /// <summary>Where the children's block starts along an axis, for a block of the given size.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Example: 500 available, padding 10 left and 20 right, and a block of 300 leave a surplus
        // of 170; centred, the block starts at 10 + 85 = 95. A block that is too large gives a
        // negative surplus and, unless aligned to the start, begins before the padding.
        var required = requiredSpaceWithoutPadding + (axis == 0 ? paddingV.horizontal : paddingV.vertical);
        var available = rectTransform.rect.size.GetAxis(axis);
        var surplus = available - required;
        return (axis == 0 ? paddingV.left : paddingV.top) + surplus * GetAlignmentOnAxis(axis);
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

    /// <summary>
    /// Hash of the active children seen at the last check. It depends on their order, so moving a
    /// sibling marks the group as well.
    /// </summary>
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

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingV;
    private bool forceW = true, forceH = true, controlW = true, controlH = true, reverse;

    public float spacing { get => spacingV; set { spacingV = value; SetDirty(); } }
    public bool childForceExpandWidth { get => forceW; set { forceW = value; SetDirty(); } }
    public bool childForceExpandHeight { get => forceH; set { forceH = value; SetDirty(); } }
    public bool childControlWidth { get => controlW; set { controlW = value; SetDirty(); } }
    public bool childControlHeight { get => controlH; set { controlH = value; SetDirty(); } }
    public bool reverseArrangement { get => reverse; set { reverse = value; SetDirty(); } }

    /// <summary>
    /// Without control the child's own size serves as minimum and preferred, and it has no
    /// flexibility. Force expand then raises flexibility to at least 1, also for uncontrolled
    /// children, which get a larger slot but keep their size.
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
        // True when the axis runs across the group's direction: a row's heights (axis 1) or a
        // column's widths (axis 0). Across, the largest child decides; along the direction, the
        // children add up.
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
                totalMin += min + spacingV;
                totalPreferred += pref + spacingV;
                totalFlexible += flex;
            }
        }
        if (!alongOther && rectChildren.Count > 0)
        {
            // Each child added one gap, but n children have n - 1. A row with total padding 10,
            // spacing 5 and children of 30 and 40 gives 10 + 35 + 45 - 5 = 85.
            totalMin -= spacingV;
            totalPreferred -= spacingV;
        }
        // Keeps preferred at or above minimum, which the interpolation in SetChildrenAlongAxis
        // relies on.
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
                // An inflexible child takes the inner space held between its minimum and preferred
                // size: with minimum 50 and preferred 120, an inner 200 gives 120 and an inner 30
                // gives 50. A flexible child may grow past its preferred size.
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
        // Nothing will absorb spare space, so the block as a whole is aligned. The total already
        // holds the padding, which GetStartOffset adds again, hence the subtraction.
        if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
        var surplus = size - totalPref;
        if (surplus > 0)
        {
            // Spare space goes out by flexibility: 400 against a preferred 300 with flex 1 and 3
            // gives 25 per unit, so the children gain 25 and 75.
            if (totalFlex > 0) itemFlexMultiplier = surplus / totalFlex;
        }
        else if (totalMin != totalPref)
        {
            // Too little space shrinks the children from preferred towards minimum by one common
            // factor: size 200 with minimum 100 and preferred 300 gives 0.5. Below the minimum the
            // factor is 0 and the children overflow. Equal totals are excluded above, as they
            // would divide by zero.
            minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        }
        for (var k = 0; k < count; k++)
        {
            // Reversing changes which child comes next, while positions still run from the left or
            // top.
            var child = rectChildren[reverse ? count - 1 - k : k];
            Sizes(child, axis, control, force, out var min, out var pref, out var flex);
            var childSize = surplus > 0 ? pref : Mathf.Lerp(min, pref, minMaxLerp);
            childSize += flex * itemFlexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                // The child keeps its size and is aligned within its slot: a slot of 150 and a
                // size of 100 at 0.5 shift it by 25.
                var own = child.sizeDelta.GetAxis(axis);
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children keep to
            // the computed totals.
            pos += childSize + spacingV;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call collects rectChildren and must come first, or the totals would be computed
    /// from the previous children.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Lays children out in cells of one size, filling rows or columns from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Corner startCornerV;
    private Axis startAxisV;
    private Vector2 cellSizeV = new(100, 100);
    private Vector2 spacingV;
    private Constraint constraintV;
    private int constraintCountV = 2;

    public Corner startCorner { get => startCornerV; set { startCornerV = value; SetDirty(); } }
    public Axis startAxis { get => startAxisV; set { startAxisV = value; SetDirty(); } }
    public Vector2 cellSize { get => cellSizeV; set { cellSizeV = value; SetDirty(); } }
    public Vector2 spacing { get => spacingV; set { spacingV = value; SetDirty(); } }
    public Constraint constraint { get => constraintV; set { constraintV = value; SetDirty(); } }
    /// <summary>
    /// At least 1, because the count is used as a divisor.
    /// </summary>
    public int constraintCount { get => constraintCountV; set { constraintCountV = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Seven children in 2 fixed rows need 3.5, rounded up to 4 columns; the 0.001 keeps
        // rounding noise from adding a column to an exact result. Without a constraint the grid
        // prefers a square, so 10 children ask for 4 columns, with 1 as the minimum.
        int minColumns, preferredColumns;
        if (constraintV == Constraint.FixedColumnCount) minColumns = preferredColumns = constraintCountV;
        else if (constraintV == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(rectChildren.Count / (float)constraintCountV - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(rectChildren.Count)); }
        // n columns have n - 1 gaps, hence the subtracted spacing: 3 cells of 100 with spacing 10
        // need 320. A flexible size of -1 counts as not set.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSizeV.X + spacingV.X) * minColumns - spacingV.X,
            padding.horizontal + (cellSizeV.X + spacingV.X) * preferredColumns - spacingV.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        if (constraintV == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(rectChildren.Count / (float)constraintCountV - 0.001f);
        else if (constraintV == Constraint.FixedRowCount) minRows = constraintCountV;
        else
        {
            var width = rectTransform.rect.width;
            // Uses the width set in the horizontal pass. One spacing is added because the last
            // cell has no gap after it: a width of 320 holds (320 + 10) / 110 = 3 cells of 100
            // with spacing 10, and seven children then need 3 rows.
            var cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacingV.X + 0.001f) / (cellSizeV.X + spacingV.X)));
            minRows = (int)MathF.Ceiling(rectChildren.Count / (float)cellCountX);
        }
        var minSpace = padding.vertical + (cellSizeV.Y + spacingV.Y) * minRows - spacingV.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Runs in both passes with the same arithmetic and writes one axis each time, since the height
    /// is not settled during the horizontal pass.
    /// </summary>
    private void SetCells(int axis)
    {
        var size = rectTransform.rect.size;
        int cellCountX, cellCountY;
        var n = rectChildren.Count;
        if (constraintV == Constraint.FixedColumnCount)
        {
            cellCountX = constraintCountV;
            cellCountY = n > cellCountX ? n / cellCountX + (n % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (constraintV == Constraint.FixedRowCount)
        {
            cellCountY = constraintCountV;
            cellCountX = n > cellCountY ? n / cellCountY + (n % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A cell pitch of 0 or less would fit endlessly many cells, so the count becomes the
            // largest integer; it is cut down by the number of children further on.
            cellCountX = cellSizeV.X + spacingV.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacingV.X + 0.001f) / (cellSizeV.X + spacingV.X)));
            cellCountY = cellSizeV.Y + spacingV.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacingV.Y + 0.001f) / (cellSizeV.Y + spacingV.Y)));
        }
        var cornerX = (int)startCornerV % 2;
        var cornerY = (int)startCornerV / 2;
        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (startAxisV == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts only the cells in use, so alignment centres the children and not empty
            // columns: 2 children in room for 5 make a block 2 wide.
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualCellCountX * cellSizeV.X + (actualCellCountX - 1) * spacingV.X, actualCellCountY * cellSizeV.Y + (actualCellCountY - 1) * spacingV.Y);
        var startOffset = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            // With 3 per row, child 4 lands in column 1 of row 1, counted from 0.
            if (startAxisV == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors within the used cells, so with 3 columns index 0 becomes 2.
            if (cornerX == 1) px = actualCellCountX - 1 - px;
            if (cornerY == 1) py = actualCellCountY - 1 - py;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, startOffset.X + (cellSizeV.X + spacingV.X) * px, cellSizeV.X);
            else SetChildAlongAxis(rectChildren[i], 1, startOffset.Y + (cellSizeV.Y + spacingV.Y) * py, cellSizeV.Y);
        }
    }
}

/// <summary>Sizes its own rect to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    /// <summary>
    /// The default of Unconstrained leaves that axis alone.
    /// </summary>
    private FitMode h, v;

    public FitMode horizontalFit { get => h; set { h = value; SetDirty(); } }
    public FitMode verticalFit { get => v; set { v = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, h);
    public void SetLayoutVertical() => Fit(1, v);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        // Reads this object's own elements, for instance a group beside the fitter, whose totals
        // the preceding calculation step has refreshed.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on RectTransform.Axis using 0 for horizontal and 1 for vertical.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();
}
