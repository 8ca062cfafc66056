using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>The bare hold control: begin, hold and end events, no sounds and no child restyling.</summary>
[TemplateComponent]
public class Holdon : Selectable
{
    [SerializeField] private UIEvent m_OnBegin = new();
    [SerializeField] private UIEvent m_OnHold = new();
    [SerializeField] private UIEvent m_OnEnd = new();
    [NonCloned] private bool m_Holding;
    // the pointer that holds: on a desktop the mouse's own hover pointer leaves the control as its emulated touch
    // comes down on it, and that leaving must not end the touch's hold
    [NonCloned] private int m_HoldingPointer = NoPointer;
    private const int NoPointer = int.MinValue;

    public UIEvent onBegin { get => m_OnBegin; set => m_OnBegin = value; }
    public UIEvent onHold { get => m_OnHold; set => m_OnHold = value; }
    public UIEvent onEnd { get => m_OnEnd; set => m_OnEnd = value; }
    public bool isHold => m_Holding;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Holding = false;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        m_Holding = true;
        m_HoldingPointer = eventData.pointerId;
        m_OnBegin.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        if (m_Holding && IsInteractable()) m_OnHold.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        base.OnPointerUp(eventData);
        if (!HeldBy(eventData)) return;
        m_Holding = false;
        m_OnEnd.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        base.OnPointerExit(eventData);
        if (!HeldBy(eventData)) return;
        m_Holding = false;
        m_OnEnd.Invoke();
    }

    private bool HeldBy(PointerEventData eventData) => eventData.pointerId == m_HoldingPointer;
}
