/*
 * Turns pointer and submit input into click and long-press events, with sounds and state looks.
 * OnPointerDown starts a press, Update times it and raises the long press and its repeats, and
 * OnPointerClick or OnSubmit ends in Press, which either raises the click or swallows it.
 * m_Pressed says that Update is still timing, m_Invoked that the long-press time was reached; the
 * two are separate because a finished long press must still be remembered when the click arrives.
 * All of this tracking applies while m_EnableOnPress is set.
 */
using System.Collections;
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>
/// The kit's button: a click event, and an optional long-press event that fires after a hold and can repeat
/// while the finger stays down. A long press that fired swallows the click of the same touch.
/// </summary>
[TemplateComponent]
public class UIButton : TransitionSelectable, IPointerClickHandler, ISubmitHandler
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

    /// <summary>
    /// Set once the hold reaches m_OnPressTime, even if m_OnPress reports no persistent events and
    /// nothing was raised. Press reads it to swallow the click.
    /// </summary>
    [NonCloned] private bool m_Invoked;
    [NonCloned] private bool m_Pressed;
    /// <summary>
    /// Counts from pointer down until the long press, then from one repeat to the next, with the
    /// excess carried over.
    /// </summary>
    [NonCloned] private float m_PressTime;
    [NonCloned] private Vector3 m_PressedPos;
    [NonCloned] private int m_PressedPointer;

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

    public bool invoked => m_Invoked;
    public bool pressed => m_Pressed;
    public float pressTime => m_PressTime;
    public Vector3 pressedPos => m_PressedPos;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Pressed = false;
        m_Invoked = false;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        // Without the long press, a click needs none of the tracking below; Press works from the
        // click event alone.
        if (!m_EnableOnPress) return;
        m_Invoked = false;
        m_Pressed = true;
        m_PressTime = 0f;
        m_PressedPos = transform.position;
        m_PressedPointer = eventData.pointerId;
    }

    protected override void Update()
    {
        base.Update();
        if (!m_EnableOnPress || !m_Pressed) return;
        // Measured from the position at pointer down, not from the last frame, so a slow scroll
        // adds up until it cancels the press.
        if (Vector3.Distance(transform.position, m_PressedPos) > PressedMagnitude)
        {
            m_Pressed = false;
            m_Invoked = false;
            return;
        }
        m_PressTime += Time.deltaTime;
        if (!m_Invoked)
        {
            if (m_PressTime < m_OnPressTime) return;
            // Keeps the excess for the first repeat: with a press time of 1 and a counter at 1.03,
            // 0.03 already counts towards the repeat time.
            m_PressTime -= m_OnPressTime;
            if (m_OnPress.GetPersistentEventCount() > 0)
            {
                UIControls.PlaySE(m_OnPressSE);
                m_OnPress.Invoke();
                DoStateTransition(SelectionState.Normal, false);
            }
            m_Invoked = true;
            // Ends the timing but leaves m_Invoked set, so the click that follows the release is
            // still swallowed.
            if (!m_PressRepeat) m_Pressed = false;
            return;
        }
        // Makes the button blink between repeats: with a repeat time of 0.1 it looks normal from
        // 0.05 on, and pressed again when the repeat fires at 0.1.
        if (m_PressTime >= m_RepeatTime * 0.5f) DoStateTransition(SelectionState.Normal, false);
        if (m_PressTime >= m_RepeatTime)
        {
            // One repeat at most is raised per frame. After a slow frame that brings the counter
            // to 0.25 with a repeat time of 0.1, one fires now and the remaining 0.15 lets another
            // fire in the next frame.
            m_PressTime -= m_RepeatTime;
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
        // on the desktop the hovering mouse pointer leaves as the touch of its held button begins; only the
        // pointer that pressed ends the press by leaving
        if (!m_EnableOnPress || (m_Pressed && eventData.pointerId != m_PressedPointer)) return;
        m_Pressed = false;
        m_Invoked = false;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Checked after Press because a click handler may have deactivated or disabled the button,
        // and then there is no flash to show.
        if (IsActive() && IsInteractable()) StartTask(FlashPressed());
    }

    /// <summary>
    /// Shared end of clicks and submits. It clears the press state on each path past the active
    /// check, so the next touch starts fresh.
    /// </summary>
    private void Press()
    {
        if (!IsActive()) return;
        if (m_EnableOnPress && m_Invoked)
        {
            // the long press already answered this touch
            m_Pressed = false;
            m_Invoked = false;
            return;
        }
        // A button that is not interactable still gets this far, so that it can play m_DisableSE
        // without raising the click.
        if (IsInteractable()) m_OnClick.Invoke();
        UIControls.PlaySE(IsInteractable() ? m_OnClickSE : m_DisableSE);
        m_Pressed = false;
        m_Invoked = false;
    }

    /// <summary>Keys and pads have no press to show, so a submit flashes the pressed look for one fade.</summary>
    private IEnumerator FlashPressed()
    {
        DoStateTransition(SelectionState.Pressed, false);
        yield return new WaitForSecondsRealtime(colors.fadeDuration);
        // Reads the state after the wait instead of restoring a saved one, since selection or
        // hover may have changed during the flash.
        DoStateTransition(currentSelectionState, false);
    }
}
