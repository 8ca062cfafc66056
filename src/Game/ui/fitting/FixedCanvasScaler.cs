using Kelva.Engine;

namespace Kelva.Game.UI.Fitting;

/// <summary>
/// A canvas scaler that keeps a fixed-size design area whole: on screens wider than the design shape the
/// reference height grows by the bottom inset, and the design area (when given) sits centred above it.
/// </summary>
[TemplateComponent]
public class FixedCanvasScaler : CanvasScaler, ILayoutSelfController
{
    [SerializeField] private Vector2 m_FixedResolution = new(800f, 600f);
    [SerializeField] private RectTransform? m_FixedTransform;
    [NonCloned] private SafeArea m_SafeArea = new();
    [NonCloned] private Vector2 lastSize = new(float.NaN, float.NaN);

    // stored without asking for a new fit: scenes set both before the first layout
    public Vector2 fixedResolution { get => m_FixedResolution; set => m_FixedResolution = value; }
    public RectTransform? fixedTransform { get => m_FixedTransform; set => m_FixedTransform = value; }
    public SafeArea safeArea => m_SafeArea;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnTransformParentChanged() => SetDirty();

    protected override void LateUpdate()
    {
        if (transform is RectTransform rt && rt.rect.size != lastSize) SetDirty();
    }

    private void SetDirty()
    {
        if (isActiveAndEnabled && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical()
    {
        m_SafeArea.Refresh();
        var fixedW = m_FixedResolution.X;
        var fixedH = m_FixedResolution.Y;
        var fa = fixedW / fixedH;
        var screen = m_SafeArea.screen;
        var sa = screen.width / screen.height;
        var extra = 0f;
        if (sa > fa)
        {
            var b = m_SafeArea.safeArea.yMin / screen.height;
            extra = b * fixedH / (1f - b);
        }
        referenceResolution = new Vector2(fixedW, fixedH + extra);
        if (m_FixedTransform is { IsDestroyed: false } f)
        {
            f.anchorMin = new Vector2(0.5f, 0.5f);
            f.anchorMax = new Vector2(0.5f, 0.5f);
            f.pivot = new Vector2(0.5f, 0.5f);
            f.sizeDelta = m_FixedResolution;
            f.anchoredPosition = new Vector2(0f, extra * 0.5f);
        }
        if (transform is RectTransform rt) lastSize = rt.rect.size;
    }
}
