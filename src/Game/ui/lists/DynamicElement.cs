using Kelva.Engine;

namespace Kelva.Game.UI.Lists;

/// <summary>
/// A pooled cell of a recycling grid. The grid hands it a data index; the list's own item component listens to
/// <see cref="onRefresh"/> and fills itself for that index.
/// </summary>
public class DynamicElement : Behaviour
{
    public const int InactiveIndex = -1;

    public sealed class RefreshEvent : UIEvent<int> { }

    [SerializeField] public int m_Index = InactiveIndex;
    [SerializeField] public GameObject? m_Panel;
    [SerializeField] public RefreshEvent m_OnRefresh = new();

    [NonCloned] public bool dirty;

    public int index => m_Index;
    public bool isActiveIndex => m_Index != InactiveIndex;
    public RectTransform rectTransform => (RectTransform)transform;

    public GameObject? panel
    {
        get => m_Panel;
        set => m_Panel = value;
    }

    public RefreshEvent onRefresh
    {
        get => m_OnRefresh;
        set => m_OnRefresh = value;
    }

    public void SetDirty(int index)
    {
        m_Index = index;
        dirty = true;
        Display(isActiveIndex);
    }

    public virtual void Refresh()
    {
        dirty = false;
        if (isActiveIndex) m_OnRefresh.Invoke(m_Index);
    }

    public void Display(bool show)
    {
        if (m_Panel != null) m_Panel.SetActive(show);
    }
}
