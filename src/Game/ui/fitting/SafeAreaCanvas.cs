/*
 * Adds up the excess over the resolution limit, the device inset and a margin table, and writes
 * the sum as the offsets of a fully stretched rectangle. A changed setting, a new parent or a
 * moved safe area marks the layout dirty, and the rebuild reaches Fit through SetLayoutHorizontal
 * in the base class. Fit keeps the sum in m_Margin, which SafeAreaStretch subtracts to get back
 * out to the canvas edges.
 */
using Kelva.Engine;
using Kelva.Game.Scenes.Terminal;

namespace Kelva.Game.UI.Fitting;

/// <summary>
/// Fits the interface inside the device's safe area: the rectangle spans the canvas less the part beyond the
/// resolution limit, the device inset and one margin table. After each fit the widgets below it that keep
/// their distance from the edges are refreshed.
/// </summary>
[TemplateComponent]
public class SafeAreaCanvas : SafeAreaLayout
{
    [NonCloned] private Canvas? m_Canvas;
    [SerializeField] private Vector2 m_ResolutionLimit = new(9999f, 9999f);
    [SerializeField] private bool m_IgnoreSafeArea;
    [SerializeField] private bool m_IgnoreMargin;
    [SerializeField] private EdgeOffset m_NoSafeAreaMargin;
    [SerializeField] private EdgeOffset m_PortraitMargin;
    [SerializeField] private EdgeOffset m_LandscapeMargin;
    [NonCloned] private SafeArea m_SafeArea = new();
    /// <summary>
    /// Total of the last completed Fit, in canvas units; a Fit that returns early leaves it as it
    /// was.
    /// </summary>
    [NonCloned] private EdgeOffset m_Margin;

    public Canvas? canvas => m_Canvas;
    public Vector2 canvasResolution => m_Canvas is { IsDestroyed: false } c ? c.rectTransform.rect.size : Vector2.Zero;
    public Vector2 virtualResolution
    {
        get
        {
            var r = canvasResolution;
            return new Vector2(MathF.Min(r.X, m_ResolutionLimit.X), MathF.Min(r.Y, m_ResolutionLimit.Y));
        }
    }
    public Vector2 rectTransformSize => rectTransform.rect.size;
    public SafeArea safeArea => m_SafeArea;
    public EdgeOffset margin => m_Margin;

    public Vector2 resolutionLimit { get => m_ResolutionLimit; set => SetProperty(ref m_ResolutionLimit, value); }
    public bool ignoreSafeArea { get => m_IgnoreSafeArea; set => SetProperty(ref m_IgnoreSafeArea, value); }
    public bool ignoreMargin { get => m_IgnoreMargin; set => SetProperty(ref m_IgnoreMargin, value); }
    public EdgeOffset noSafeAreaMargin { get => m_NoSafeAreaMargin; set => SetProperty(ref m_NoSafeAreaMargin, value); }
    public EdgeOffset portraitMargin { get => m_PortraitMargin; set => SetProperty(ref m_PortraitMargin, value); }
    public EdgeOffset landscapeMargin { get => m_LandscapeMargin; set => SetProperty(ref m_LandscapeMargin, value); }

    protected override void OnEnable()
    {
        // Looked up before the base call, because that call asks for the fit that needs it.
        m_Canvas = GetComponentInParent<Canvas>();
        base.OnEnable();
    }

    protected override void OnTransformParentChanged()
    {
        m_Canvas = GetComponentInParent<Canvas>();
        base.OnTransformParentChanged();
    }

    /// <summary>A cut-out that appears or moves (the device turned, a bar came up) needs a new fit.</summary>
    protected override void Update()
    {
        var s = Screen.safeArea;
        var known = m_SafeArea.safeArea;
        // Compares edges, not just size, so a cut-out that changes sides at equal size still
        // counts. The known reading moves on only when Fit refreshes it.
        if (s.xMin != known.xMin || s.yMin != known.yMin || s.xMax != known.xMax || s.yMax != known.yMax) SetDirty();
    }

    protected override void Fit()
    {
        if (m_Canvas is null || m_Canvas.IsDestroyed) return;
        var rt = rectTransform;
        m_SafeArea.Refresh();
        var m = EdgeOffset.zero;
        var size = m_Canvas.rectTransform.rect.size;
        float w = size.X, h = size.Y;

        // Half the excess goes to each side: a width of 1200 with a limit of 1000 gives 100 left
        // and 100 right. A negative result is skipped, since it would push the rectangle outside
        // the canvas.
        var ex = (w - m_ResolutionLimit.X) * 0.5f;
        if (ex > 0f) { m.left += ex; m.right += ex; }
        var ey = (h - m_ResolutionLimit.Y) * 0.5f;
        if (ey > 0f) { m.top += ey; m.bottom += ey; }

        if (!m_IgnoreSafeArea) m += Inset(m_SafeArea, w, h);
        if (!m_IgnoreMargin) m += MarginTable(m_SafeArea, m_NoSafeAreaMargin, m_PortraitMargin, m_LandscapeMargin);
        m_Margin = m;

        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(m.left, m.bottom);
        // Measured from the upper-right anchor, so moving inwards is negative: a right margin of
        // 100 becomes -100.
        rt.offsetMax = new Vector2(-m.right, -m.top);

        // Comes last, so that a widget reading the margin or the rectangle sees the values of this
        // fit.
        foreach (var keep in GetComponentsInChildren<FSKeepMargin>(true)) keep.Refresh();
        foreach (var footer in GetComponentsInChildren<UIFooterWidget>(true)) footer.Refresh();
    }
}
