namespace Kelva.Engine;

/// <summary>
/// Collects rects whose layout changed and rebuilds them once per frame (or at once on request): the horizontal
/// pass over the whole subtree first, then the vertical pass, parents before children.
/// </summary>
public static class LayoutRebuilder
{
    private static HashSet<RectTransform> pending => UIState.Current.PendingLayouts;

    internal static int PendingCount => pending.Count;

    /// <summary>Marks the outermost layout controller over a rect for rebuilding.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = rect;
        for (var t = rect.parent as RectTransform; t is not null; t = t.parent as RectTransform)
        {
            if (!HasGroup(t)) break;
            root = t;
        }
        if (!HasController(root) && root.parent is RectTransform p && HasGroup(p)) root = p;
        if (!HasController(root)) return;
        pending.Add(root);
    }

    private static bool HasGroup(RectTransform t) => t.gameObject.Components.Any(c => c is ILayoutGroup && c is Behaviour { enabled: true });
    private static bool HasController(RectTransform t) => t.gameObject.Components.Any(c => c is ILayoutController && c is Behaviour { enabled: true });

    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        pending.Remove(layoutRoot);
        Rebuild(layoutRoot);
    }

    /// <summary>Runs every pending rebuild.</summary>
    internal static void RebuildPending()
    {
        if (pending.Count == 0) return;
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
        Visit(root, rt => { foreach (var e in Elements(rt)) e.CalculateLayoutInputVertical(); }, childrenFirst: true);
        Visit(root, rt => { foreach (var c in Controllers(rt)) c.SetLayoutVertical(); }, childrenFirst: false);
    }

    private static IEnumerable<ILayoutElement> Elements(RectTransform rt) =>
        rt.gameObject.Components.Where(c => c is ILayoutElement && c is Behaviour { enabled: true } && !c.IsDestroyed).Cast<ILayoutElement>().ToArray();

    /// <summary>Fitters before groups, so a group lays children out in the size the fitter gave it.</summary>
    private static IEnumerable<ILayoutController> Controllers(RectTransform rt) =>
        rt.gameObject.Components.Where(c => c is ILayoutController && c is Behaviour { enabled: true } && !c.IsDestroyed)
            .Cast<ILayoutController>().OrderBy(c => c is ILayoutSelfController ? 0 : 1).ToArray();

    private static void Visit(RectTransform rt, Action<RectTransform> action, bool childrenFirst)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        if (!childrenFirst) action(rt);
        foreach (var c in rt.Children.ToArray())
            if (c is RectTransform crt) Visit(crt, action, childrenFirst);
        if (childrenFirst) action(rt);
    }
}
