/*
 * Fits a rect to its content in two steps: enabling it or setting a fit mode marks the rect for a
 * layout rebuild, and the size is written when SetLayoutHorizontal and SetLayoutVertical are
 * called.
 */
namespace Kelva.Engine;

/// <summary>Sizes its own rect to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode h, v;

    public FitMode horizontalFit { get => h; set { h = value; SetDirty(); } }
    public FitMode verticalFit { get => v; set { v = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, h);
    public void SetLayoutVertical() => Fit(1, v);

    /// <summary>
    /// The axis number, 0 for horizontal and 1 for vertical, is cast to RectTransform.Axis;
    /// Unconstrained leaves that axis untouched.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();
}
