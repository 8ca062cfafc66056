using System.Collections;
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>
/// The kit's button: a click event, and an optional long-press event that fires after a hold and can repeat
/// while the finger stays down. A long press that fired swallows the click of the same touch.
/// </summary>
[TemplateComponent]
public class UIButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>How far (world units) the button may move while held before the press is cancelled (a list scrolled).</summary>
    public const float PressedMagnitude = 0.1f;

    [SerializeField] private UIEvent m_OnClick = new();
    [SerializeField] private bool m_EnableOnPress;
    [SerializeField] private float m_OnPressTime = 1f;
    [SerializeField] private bool m_PressRepeat;
    [SerializeField] private float m_RepeatTime = 0.1f;
    [SerializeField] private UIEvent m_OnPress = new();
    [SerializeField] private Image? m_Board;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private Text? m_Label;
    [SerializeField] private Text? m_Count;
    [SerializeField] private string m_OnClickSE = "";
    [SerializeField] private string m_OnPressSE = "";
    [SerializeField] private string m_DisableSE = "";

    [NonCloned] private bool invokedV;
    [NonCloned] private bool pressedV;
    [NonCloned] private float pressTimeV;
    [NonCloned] private Vector3 pressedPosV;
    [NonCloned] private GraphicTransition[] graphicTransitionsV = [];

    public UIEvent onClick { get => m_OnClick; set => m_OnClick = value; }
    public UIEvent onPress { get => m_OnPress; set => m_OnPress = value; }
    public bool enableOnPress { get => m_EnableOnPress; set => m_EnableOnPress = value; }
    public float onPressTime { get => m_OnPressTime; set => m_OnPressTime = value; }
    public bool pressRepeat { get => m_PressRepeat; set => m_PressRepeat = value; }
    public float repeatTime { get => m_RepeatTime; set => m_RepeatTime = value; }
    public Image? board { get => m_Board; set => m_Board = value; }
    public Image? icon { get => m_Icon; set => m_Icon = value; }
    public Text? label { get => m_Label; set => m_Label = value; }
    public Text? count { get => m_Count; set => m_Count = value; }
    public string onClickSE { get => m_OnClickSE; set => m_OnClickSE = value ?? ""; }
    public string onPressSE { get => m_OnPressSE; set => m_OnPressSE = value ?? ""; }
    public string disableSE { get => m_DisableSE; set => m_DisableSE = value ?? ""; }

    public bool invoked => invokedV;
    public bool pressed => pressedV;
    public float pressTime => pressTimeV;
    public Vector3 pressedPos => pressedPosV;
    public IReadOnlyList<GraphicTransition> graphicTransitions => graphicTransitionsV;

    protected override void Awake()
    {
        base.Awake();
        graphicTransitionsV = GetComponentsInChildren<GraphicTransition>(true).ToArray();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        pressedV = false;
        invokedV = false;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (!gameObject.activeInHierarchy) return;
        base.DoStateTransition(state, instant);
        UIControls.ApplyTransitions(graphicTransitionsV, (int)state);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        if (!m_EnableOnPress) return;
        invokedV = false;
        pressedV = true;
        pressTimeV = 0f;
        pressedPosV = transform.position;
    }

    protected override void Update()
    {
        base.Update();
        if (!m_EnableOnPress || !pressedV) return;
        if (Vector3.Distance(transform.position, pressedPosV) > PressedMagnitude)
        {
            pressedV = false;
            invokedV = false;
            return;
        }
        pressTimeV += Time.deltaTime;
        if (!invokedV)
        {
            if (pressTimeV < m_OnPressTime) return;
            pressTimeV -= m_OnPressTime;
            if (m_OnPress.GetPersistentEventCount() > 0)
            {
                UIControls.PlaySE(m_OnPressSE);
                m_OnPress.Invoke();
                DoStateTransition(SelectionState.Normal, false);
            }
            invokedV = true;
            if (!m_PressRepeat) pressedV = false;
            return;
        }
        if (pressTimeV >= m_RepeatTime * 0.5f) DoStateTransition(SelectionState.Normal, false);
        if (pressTimeV >= m_RepeatTime)
        {
            pressTimeV -= m_RepeatTime;
            if (m_OnPress.GetPersistentEventCount() > 0)
            {
                UIControls.PlaySE(m_OnPressSE);
                m_OnPress.Invoke();
                DoStateTransition(SelectionState.Pressed, false);
            }
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerExit(eventData);
        if (!m_EnableOnPress) return;
        pressedV = false;
        invokedV = false;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (IsActive() && IsInteractable()) StartTask(FlashPressed());
    }

    private void Press()
    {
        if (!IsActive()) return;
        if (m_EnableOnPress && invokedV)
        {
            // the long press already answered this touch
            pressedV = false;
            invokedV = false;
            return;
        }
        if (IsInteractable()) m_OnClick.Invoke();
        UIControls.PlaySE(IsInteractable() ? m_OnClickSE : m_DisableSE);
        pressedV = false;
        invokedV = false;
    }

    /// <summary>Keys and pads have no press to show, so a submit flashes the pressed look for one fade.</summary>
    private IEnumerator FlashPressed()
    {
        DoStateTransition(SelectionState.Pressed, false);
        yield return new WaitForSecondsRealtime(colors.fadeDuration);
        DoStateTransition(currentSelectionState, false);
    }
}
