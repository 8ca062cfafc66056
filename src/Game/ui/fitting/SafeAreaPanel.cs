/*
 * Moves the edges of a panel inwards by the device inset plus a margin table, working out each
 * axis separately from its anchors. The base class calls Fit during the layout rebuild, and the
 * property setters ask for a rebuild when a value differs. Fit reads the current offsets and size
 * first, changes the axes it recognises and writes both offsets back.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Fitting;

/// <summary>Insets a panel placed directly under the root canvas by the device inset and a margin table; each
/// axis is treated by its anchors (stretched, pinned low, pinned high), other axes are left alone.</summary>
[TemplateComponent]
public class SafeAreaPanel : SafeAreaLayout
{
    [SerializeField] private bool m_IgnoreSafeArea;
    [SerializeField] private bool m_IgnoreMargin;
    [SerializeField] private EdgeOffset m_NoSafeAreaMargin;
    [SerializeField] private EdgeOffset m_PortraitMargin;
    [SerializeField] private EdgeOffset m_LandscapeMargin;
    [NonCloned] private SafeArea m_SafeArea = new();
    [NonCloned] private EdgeOffset m_Margin;

    public bool ignoreSafeArea { get => m_IgnoreSafeArea; set => SetProperty(ref m_IgnoreSafeArea, value); }
    public bool ignoreMargin { get => m_IgnoreMargin; set => SetProperty(ref m_IgnoreMargin, value); }
    public EdgeOffset noSafeAreaMargin { get => m_NoSafeAreaMargin; set => SetProperty(ref m_NoSafeAreaMargin, value); }
    public EdgeOffset portraitMargin { get => m_PortraitMargin; set => SetProperty(ref m_PortraitMargin, value); }
    public EdgeOffset landscapeMargin { get => m_LandscapeMargin; set => SetProperty(ref m_LandscapeMargin, value); }
    public SafeArea safeArea => m_SafeArea;
    public EdgeOffset margin => m_Margin;

    protected override void Fit()
    {
        if (transform.parent is not RectTransform parent) return;
        var canvas = parent.gameObject.GetComponent<Canvas>();
        // Only a direct child of the root canvas is fitted; deeper panels keep their rectangle,
        // and m_Margin keeps its last value.
        if (canvas is null || !canvas.isRootCanvas) return;

        var rt = rectTransform;
        var amin = rt.anchorMin;
        var amax = rt.anchorMax;
        // On a pinned axis the two anchors coincide, so sizeDelta is the panel's real size there.
        // The cases below preserve it, which lets repeated fits give the same result.
        var sd = rt.sizeDelta;
        var omin = rt.offsetMin;
        var omax = rt.offsetMax;
        var hx = Classify(amin.X, amax.X);
        var vy = Classify(amin.Y, amax.Y);

        m_SafeArea.Refresh();
        var size = parent.rect.size;
        var m = m_IgnoreSafeArea ? EdgeOffset.zero : Inset(m_SafeArea, size.X, size.Y);
        if (!m_IgnoreMargin) m += MarginTable(m_SafeArea, m_NoSafeAreaMargin, m_PortraitMargin, m_LandscapeMargin);
        m_Margin = m;

        switch (hx)
        {
            case AxisKind.Stretched: omin.X = m.left; omax.X = -m.right; break;
            // With a left margin of 40 and a width of 200 the panel spans 40 to 240. Any earlier
            // distance from the edge is replaced, so extra spacing belongs in the margin tables.
            case AxisKind.Low: omin.X = m.left; omax.X = m.left + sd.X; break;
            // Mirrored from the right edge: a margin of 30 and a width of 200 give -230 to -30.
            case AxisKind.High: omax.X = -m.right; omin.X = -m.right - sd.X; break;
        }
        switch (vy)
        {
            case AxisKind.Stretched: omin.Y = m.bottom; omax.Y = -m.top; break;
            case AxisKind.Low: omin.Y = m.bottom; omax.Y = m.bottom + sd.Y; break;
            case AxisKind.High: omax.Y = -m.top; omin.Y = -m.top - sd.Y; break;
        }
        // An axis classified as Other matched no case, so it gets back the offsets read above.
        rt.offsetMin = omin;
        rt.offsetMax = omax;
    }
}
