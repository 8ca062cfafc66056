using Kelva.Engine;

namespace Kelva.Game.UI.Lists;

/// <summary>
/// One element of a carousel. The carousel tells it its index and its signed offset from the centre in turns;
/// the game's element classes override the notifications to redraw themselves.
/// </summary>
public class CircularElement : Behaviour
{
    [SerializeField] public CircularRect? m_CircularRect;
    [SerializeField] public int m_Index;
    [SerializeField] public float m_Normalized;
    [SerializeField] public bool m_IsCenter;
    [SerializeField] public GameObject? m_Panel;

    public CircularRect? circularRect => m_CircularRect;
    public int index => m_Index;
    public bool isCenter => m_IsCenter;
    public RectTransform rectTransform => (RectTransform)transform;

    public float normalized
    {
        get => m_Normalized;
        set => m_Normalized = value;
    }

    public float value
    {
        get => m_Normalized;
        set => m_Normalized = value;
    }

    public GameObject? panel
    {
        get => m_Panel;
        set => m_Panel = value;
    }

    public bool display
    {
        get => m_Panel != null && m_Panel.activeSelf;
        set { if (m_Panel != null) m_Panel.SetActive(value); }
    }

    public virtual void Initialize(CircularRect circularRect, int index)
    {
        m_CircularRect = circularRect;
        m_Index = index;
        Refresh();
    }

    public virtual void Refresh() { }

    public virtual void OnValueChanged() { }

    public virtual void OnCenterChanged() { }

    /// <summary>Switches the panel off and on so that every graphic under it rebuilds.</summary>
    public void RebuildGraphic()
    {
        if (m_Panel == null) return;
        var was = m_Panel.activeSelf;
        m_Panel.SetActive(false);
        m_Panel.SetActive(was);
    }
}
