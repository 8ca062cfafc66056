/*
 * Cancels the margin of the nearest SafeAreaCanvas above it, so that an element can reach past the
 * safe area. Fit takes the canvas's last computed margin, subtracts it from the element's own and
 * writes the difference as offsets. The distances are true only where the parent's edges coincide
 * with those of the safe-area canvas.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Fitting;

/// <summary>Extends an element inside a safe-area canvas back out towards the real screen edges, keeping its own
/// margin from them; a pinned axis takes the given width or height.</summary>
[TemplateComponent]
public class SafeAreaStretch : SafeAreaLayout
{
    [SerializeField] private EdgeOffset m_Margin;
    [SerializeField] private float m_Width;
    [SerializeField] private float m_Height;

    public EdgeOffset margin { get => m_Margin; set => SetProperty(ref m_Margin, value); }
    public float width { get => m_Width; set => SetProperty(ref m_Width, value); }
    public float height { get => m_Height; set => SetProperty(ref m_Height, value); }

    protected override void Fit()
    {
        // The search starts at the parent, so a SafeAreaCanvas on this same object is not used.
        var canvas = transform.parent?.GetComponentInParent<SafeAreaCanvas>();
        if (canvas is null) return;
        var big = canvas.margin;
        var own = m_Margin;
        var rt = rectTransform;
        var omin = rt.offsetMin;
        var omax = rt.offsetMax;
        switch (Classify(rt.anchorMin.X, rt.anchorMax.X))
        {
            // With a canvas margin of 60 and an own margin of 10, the left offset is -50: 50 units
            // outside the parent, 10 from the canvas edge.
            case AxisKind.Stretched: omin.X = own.left - big.left; omax.X = big.right - own.right; break;
            // m_Width is measured from the anchor, not from the extended edge: offsets of -50 and
            // 200 draw 250 units.
            case AxisKind.Low: omin.X = own.left - big.left; omax.X = m_Width; break;
            case AxisKind.High: omin.X = -m_Width; omax.X = big.right - own.right; break;
        }
        switch (Classify(rt.anchorMin.Y, rt.anchorMax.Y))
        {
            case AxisKind.Stretched: omin.Y = own.bottom - big.bottom; omax.Y = big.top - own.top; break;
            case AxisKind.Low: omin.Y = own.bottom - big.bottom; omax.Y = m_Height; break;
            case AxisKind.High: omin.Y = -m_Height; omax.Y = big.top - own.top; break;
        }
        rt.offsetMin = omin;
        rt.offsetMax = omax;
    }
}
