/*
 * Holds an on/off value and keeps its visuals, its radio group and its listeners in step with it.
 * Clicks and submits go through Flip, code goes through isOn or Set, and all of them end in Set,
 * which stores the value, settles the group rule, refreshes the visuals and then raises the change
 * event. The group only supplies the list of toggles and the switch-off setting; the rule itself
 * is carried out here, by toggles calling Set on each other.
 */
using System.Collections;
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>The kit's on/off control: objects shown per state, child graphics restyled per state, and an
/// optional radio group.</summary>
[TemplateComponent]
public class UIToggle : TransitionSelectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool m_IsOn;
    [SerializeField] private UIToggleGroup? m_Group;
    [SerializeField] private GameObject[] m_TurnOnActives = [];
    [SerializeField] private GameObject[] m_TurnOffActives = [];
    [SerializeField] private UIEvent<bool> m_OnChange = new();
    [SerializeField] private Image? m_Board;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private Text? m_Label;
    [SerializeField] private string m_TurnOnSE = "";
    [SerializeField] private string m_TurnOffSE = "";
    [SerializeField] private string m_DisableSE = "";
    [NonCloned] private GraphicToggle[] m_GraphicToggles = [];

    public bool isOn { get => m_IsOn; set => Set(value, true); }
    public UIToggleGroup? group { get => m_Group; set => m_Group = value; }
    public GameObject[] turnOnActives { get => m_TurnOnActives; set => m_TurnOnActives = value ?? []; }
    public GameObject[] turnOffActives { get => m_TurnOffActives; set => m_TurnOffActives = value ?? []; }
    public UIEvent<bool> onChange { get => m_OnChange; set => m_OnChange = value; }
    public Image? board { get => m_Board; set => m_Board = value; }
    public Image? icon { get => m_Icon; set => m_Icon = value; }
    public Text? label { get => m_Label; set => m_Label = value; }
    public string turnOnSE { get => m_TurnOnSE; set => m_TurnOnSE = value ?? ""; }
    public string turnOffSE { get => m_TurnOffSE; set => m_TurnOffSE = value ?? ""; }
    public string disableSE { get => m_DisableSE; set => m_DisableSE = value ?? ""; }
    public IReadOnlyList<GraphicToggle> graphicToggles => m_GraphicToggles;

    protected override void Awake()
    {
        base.Awake();
        // Collected once, inactive children included; a toggle graphic added below this control
        // later is not picked up.
        m_GraphicToggles = GetComponentsInChildren<GraphicToggle>(true).ToArray();
        // Setting m_Group does not enter this toggle in the group's list. Both sides must agree,
        // because the group's searches and TurnOthersOff go by the list.
        if (m_Group is not null && !m_Group.ContainsToggle(this))
            Debug.LogError(name + "<UIToggle> : not contain ToggleGroup : " + m_Group);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the visuals in line with the stored value, without raising the change event.
        Refresh();
    }

    /// <summary>Switches to a state, with or without the change event; the same state changes nothing.</summary>
    public void Set(bool value, bool callback)
    {
        // Also stops the calls between toggles: a group member that is already off returns here
        // when another one turns it off.
        if (value == m_IsOn) return;
        // Stored before the group is consulted, because AnyTogglesOn and the other toggles' Set
        // calls read this value through isOn.
        m_IsOn = value;
        // An inactive toggle takes the value as given, without applying the group rule.
        if (m_Group is { IsDestroyed: false } g && IsActive())
        {
            // With A on and B clicked, B is already stored as on when it calls A.Set(false). A
            // then finds B on through AnyTogglesOn and stays off, so A's change event comes before
            // B's.
            if (m_IsOn)
                TurnOthersOff(g, callback);
            else if (!g.AnyTogglesOn() && !g.allowSwitchOff)
            {
                // Switching off the last toggle that is on is refused: the value goes back to on,
                // and the event below then reports true.
                m_IsOn = true;
                TurnOthersOff(g, callback);
            }
        }
        Refresh();
        if (callback) m_OnChange.Invoke(m_IsOn);
    }

    private void TurnOthersOff(UIToggleGroup g, bool callback)
    {
        foreach (var t in g.toggles)
            if (t is not null && !t.IsDestroyed && !ReferenceEquals(t, this)) t.Set(false, callback);
    }

    /// <summary>Shows the current state on the per-state objects and the toggle graphics.</summary>
    public void Refresh()
    {
        // The off objects go first, so an object listed in both arrays ends up following the on
        // state.
        foreach (var go in m_TurnOffActives)
            if (go is { IsDestroyed: false }) go.SetActive(!m_IsOn);
        foreach (var go in m_TurnOnActives)
            if (go is { IsDestroyed: false }) go.SetActive(m_IsOn);
        // a copy of a template that has not woken yet has not collected its graphics
        foreach (var t in m_GraphicToggles ?? [])
            if (t is { IsDestroyed: false }) t.ToggleState(m_IsOn);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Flip();
        // Tested after Flip, since a change handler may have deactivated or disabled this toggle.
        if (IsActive() && IsInteractable()) StartTask(FlashPressed());
    }

    private void Flip()
    {
        if (!IsActive()) return;
        if (IsInteractable()) Set(!m_IsOn, true);
        // Chosen by the value after Set, so a refused switch-off in a group plays the turn-on
        // sound.
        UIControls.PlaySE(IsInteractable() ? (m_IsOn ? m_TurnOnSE : m_TurnOffSE) : m_DisableSE);
    }

    private IEnumerator FlashPressed()
    {
        DoStateTransition(SelectionState.Pressed, false);
        yield return new WaitForSecondsRealtime(colors.fadeDuration);
        // Returns to whatever state is current after the wait, not to the one from before the
        // flash.
        DoStateTransition(currentSelectionState, false);
    }
}
