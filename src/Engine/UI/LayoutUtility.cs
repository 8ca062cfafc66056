/*
 * Answers what size a rect asks for by polling the layout elements on its object. The getters by
 * axis and by name all end in GetLayoutProperty, which picks one value; Ignored tells LayoutGroup
 * which children to leave out.
 */
namespace Kelva.Engine;

/// <summary>Reads layout sizes of a rect: of all its enabled layout elements, the highest priority that sets a value wins.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0);
    /// <summary>
    /// Never less than the minimum: a minimum of 120 with a preferred width of 80 gives 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0);

    /// <summary>
    /// Priority decides first and the larger value breaks ties: 80 at priority 0 loses to 50 at
    /// priority 1, while 50 and 60 both at priority 1 give 60. The default is returned when no
    /// element supplies a value.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var best = defaultValue;
        var bestPriority = int.MinValue;
        foreach (var c in rect.gameObject.Components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed) continue;
            if (c is Behaviour { enabled: false }) continue;
            var p = e.layoutPriority;
            if (p < bestPriority) continue;
            var v = property(e);
            // Skipped before bestPriority is raised, so an unset value at high priority does not
            // hide a set one at lower priority.
            if (v < 0) continue;
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (v > best) best = v;
        }
        return best;
    }

    /// <summary>
    /// One enabled ignorer is enough; a disabled one has no effect.
    /// </summary>
    internal static bool Ignored(RectTransform rect)
    {
        foreach (var c in rect.gameObject.Components)
            if (c is ILayoutIgnorer { ignoreLayout: true } && c is Behaviour { enabled: true }) return true;
        return false;
    }
}
