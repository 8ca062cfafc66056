using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>A control held down: a begin event on touch, a hold event every frame while held, an end event on
/// release and on leaving the control.</summary>
[TemplateComponent]
public class UIHoldon : TransitionSelectable
{
    [SerializeField] private UIEvent m_OnBegin = new();
    [SerializeField] private UIEvent m_OnHold = new();
    [SerializeField] private UIEvent m_OnEnd = new();
    [SerializeField] private Image? m_Board;
    [SerializeField] private Text? m_Label;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private Text? m_Count;
    [SerializeField] private string m_OnBeginSE = "";
    [SerializeField] private string m_OnEndSE = "";
    [SerializeField] private string m_DisableSE = "";
    [NonCloned] private bool m_Holding;
    // the pointer that holds: on a desktop the mouse's own hover pointer leaves the control as its emulated touch
    // comes down on it, and that leaving must not end the touch's hold
    [NonCloned] private int m_HoldingPointer = NoPointer;
    private const int NoPointer = int.MinValue;

    public UIEvent onBegin { get => m_OnBegin; set => m_OnBegin = value; }
    public UIEvent onHold { get => m_OnHold; set => m_OnHold = value; }
    public UIEvent onEnd { get => m_OnEnd; set => m_OnEnd = value; }
    public Image? board { get => m_Board; set => m_Board = value; }
    public Text? label { get => m_Label; set => m_Label = value; }
    public Image? icon { get => m_Icon; set => m_Icon = value; }
    public Text? count { get => m_Count; set => m_Count = value; }
    public string onBeginSE { get => m_OnBeginSE; set => m_OnBeginSE = value ?? ""; }
    public string onEndSE { get => m_OnEndSE; set => m_OnEndSE = value ?? ""; }
    public string disableSE { get => m_DisableSE; set => m_DisableSE = value ?? ""; }
    public bool isHold => m_Holding;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Holding = false;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActive()) return;
        if (!IsInteractable())
        {
            UIControls.PlaySE(m_DisableSE);
            return;
        }
        base.OnPointerDown(eventData);
        m_Holding = true;
        m_HoldingPointer = eventData.pointerId;
        m_OnBegin.Invoke();
        UIControls.PlaySE(m_OnBeginSE);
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
        End();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        base.OnPointerExit(eventData);
        if (!HeldBy(eventData)) return;
        End();
    }

    private void End()
    {
        m_Holding = false;
        m_OnEnd.Invoke();
        UIControls.PlaySE(m_OnEndSE);
    }

    private bool HeldBy(PointerEventData eventData) => eventData.pointerId == m_HoldingPointer;
}
