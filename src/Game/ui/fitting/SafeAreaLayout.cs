using Kelva.Engine;

namespace Kelva.Game.UI.Fitting;

/// <summary>
/// Common part of the fitting components: they size their own rectangle in the layout rebuild and ask for a
/// rebuild when switched on or off, moved to another parent, resized, or when a setting really changes.
/// </summary>
public abstract class SafeAreaLayout : Behaviour, ILayoutSelfController
{
    [NonCloned] private Vector2 lastSize = new(float.NaN, float.NaN);

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnTransformParentChanged() => SetDirty();

    /// <summary>Notices a size change of the own rectangle (the parent resized, the screen turned).</summary>
    protected override void LateUpdate()
    {
        if (transform is RectTransform rt && rt.rect.size != lastSize) SetDirty();
    }

    public void SetLayoutHorizontal()
    {
        Fit();
        lastSize = rectTransform.rect.size;
    }

    public void SetLayoutVertical() { }

    protected abstract void Fit();

    protected void SetDirty()
    {
        if (!isActiveAndEnabled || transform is not RectTransform rt) return;
        LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>The device inset in canvas units: the hidden screen parts scaled to a W x H canvas.</summary>
    internal static EdgeOffset Inset(SafeArea area, float w, float h)
    {
        var s = area.safeArea;
        var c = area.screen;
        return new EdgeOffset(
            w * s.xMin / c.width,
            w * (1f - s.xMax / c.width),
            h * (1f - s.yMax / c.height),
            h * s.yMin / c.height);
    }

    internal static EdgeOffset MarginTable(SafeArea area, EdgeOffset none, EdgeOffset portrait, EdgeOffset landscape)
    {
        if (!area.exists) return none;
        return area.orientation == SafeArea.Orientation.Portrait ? portrait : landscape;
    }

    internal enum AxisKind { Other, Stretched, Low, High }

    internal static AxisKind Classify(float min, float max)
    {
        if (min == 0f && max == 1f) return AxisKind.Stretched;
        if (min == 0f && max == 0f) return AxisKind.Low;
        if (min == 1f && max == 1f) return AxisKind.High;
        return AxisKind.Other;
    }
}
