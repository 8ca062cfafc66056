/*
 * Turns pointer and selection events into one visible state, and builds buttons and toggles on top
 * of that. Handlers set flags and call Evaluate, which derives the state by priority and hands a
 * changed one to DoStateTransition for the tint or sprite. Button and Toggle check interactability
 * again when clicked or submitted. A Toggle registers with its ToggleGroup while enabled; when it
 * goes on, the group switches the other members off through their own setters, so a toggle has to
 * be registered before it announces itself.
 */
namespace Kelva.Engine;

/// <summary>
/// A struct, so a caller changes a control's colours by assigning a whole block back to the
/// property. Start from defaultColorBlock: a plain new block has a multiplier of 0.
/// </summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color32(255, 255, 255, 255),
        highlightedColor = new Color32(245, 245, 245, 255),
        pressedColor = new Color32(200, 200, 200, 255),
        selectedColor = new Color32(245, 245, 245, 255),
        disabledColor = new Color32(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public struct SpriteState
{
    /// <summary>
    /// A null entry clears the image's override sprite, just as the normal state does.
    /// </summary>
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// A control that reacts to the pointer: five states (normal, highlighted, pressed, selected, disabled) shown by
/// a colour tint, a sprite swap or nothing. It is interactable only while its own flag and every canvas group
/// above it allow.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    protected internal enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    private bool m_Interactable = true;
    private ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    private Transition m_Transition = Transition.ColorTint;
    /// <summary>
    /// Answer of IsInteractable at the last check; Update compares with it, because a change in a
    /// canvas group above does not pass through this control's setter.
    /// </summary>
    private bool lastInteractable = true;
    /// <summary>
    /// State last passed to DoStateTransition. The value -1 equals no real state and means that
    /// nothing is shown.
    /// </summary>
    private SelectionState shown = (SelectionState)(-1);

    public Transition transition { get => m_Transition; set { m_Transition = value; Evaluate(true); } }
    public ColorBlock colors { get => m_Colors; set { m_Colors = value; Evaluate(false); } }
    public SpriteState spriteState { get; set; }
    public Graphic? targetGraphic { get; set; }
    /// <summary>
    /// Null when the target graphic is some other kind of graphic, in which case a sprite swap does
    /// nothing.
    /// </summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            // A control that is switched off gives up the selection, but just when it holds it, so
            // another object's selection is left alone.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
            Evaluate(false);
        }
    }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool IsActive() => isActiveAndEnabled;

    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.InteractableAt(transform);

    /// <summary>
    /// The order of the tests is the priority. A control that is pressed, selected and hovered
    /// shows Pressed; after release it shows Selected, and Highlighted must wait until the
    /// selection has gone elsewhere.
    /// </summary>
    protected internal SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        // Falls back to a graphic on the same object; one assigned earlier is kept.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        isPointerDown = false;
        lastInteractable = IsInteractable();
        // Instant, so a control that appears does not fade in from another state's colour.
        Evaluate(true);
    }

    protected internal override void OnDisable()
    {
        // The flags are dropped because the matching up, exit or deselect event may come while the
        // control is disabled; otherwise it could return looking pressed.
        isPointerInside = isPointerDown = hasSelection = false;
        shown = (SelectionState)(-1);
        InstantClearState();
    }

    /// <summary>Picks up interactability changes from canvas groups above.</summary>
    protected internal override void Update()
    {
        var now = IsInteractable();
        if (now != lastInteractable) { lastInteractable = now; Evaluate(false); }
    }

    /// <summary>
    /// Takes the control's own styling off the graphic: a white tint leaves its colours unchanged,
    /// and a null override removes the swapped sprite.
    /// </summary>
    private void InstantClearState()
    {
        switch (m_Transition)
        {
            case Transition.ColorTint: targetGraphic?.CrossFadeColor(Color.white, 0, true, true); break;
            case Transition.SpriteSwap: if (image is { } img) img.overrideSprite = null; break;
        }
    }

    /// <summary>
    /// An unchanged state is skipped so a running fade is not restarted, unless instant is set,
    /// which applies the state again in any case.
    /// </summary>
    private void Evaluate(bool instant)
    {
        if (!isActiveAndEnabled) return;
        var s = currentSelectionState;
        if (s == shown && !instant) return;
        shown = s;
        DoStateTransition(s, instant);
    }

    /// <summary>Shows a state; controls that restyle more than their target graphic extend it.</summary>
    protected internal virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!gameObject.activeInHierarchy) return;
        Color tint;
        Sprite? sprite;
        switch (state)
        {
            case SelectionState.Highlighted: tint = m_Colors.highlightedColor; sprite = spriteState.highlightedSprite; break;
            case SelectionState.Pressed: tint = m_Colors.pressedColor; sprite = spriteState.pressedSprite; break;
            case SelectionState.Selected: tint = m_Colors.selectedColor; sprite = spriteState.selectedSprite; break;
            case SelectionState.Disabled: tint = m_Colors.disabledColor; sprite = spriteState.disabledSprite; break;
            default: tint = m_Colors.normalColor; sprite = null; break;
        }
        switch (m_Transition)
        {
            case Transition.ColorTint:
                // The tint is multiplied before the fade starts; an instant change is a fade of
                // zero length.
                targetGraphic?.CrossFadeColor(tint * m_Colors.colorMultiplier, instant ? 0f : m_Colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (image is { } img) img.overrideSprite = sprite;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject);
        // The flag is recorded even when the control is not interactable. That does no harm to the
        // display, since currentSelectionState tests Disabled first.
        isPointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Evaluate(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Evaluate(false); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; Evaluate(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; Evaluate(false); }

    public virtual void Select()
    {
        // Does nothing while the event system is already changing its selection, so a call from a
        // select or deselect handler does not start a second change inside the first.
        if (EventSystem.current is { alreadySelecting: false } es) es.SetSelectedGameObject(gameObject);
    }
}

/// <summary>A control that raises its click event when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>
    /// Shared by click and submit. Interactability is tested at this moment, so a button disabled
    /// between press and release raises nothing.
    /// </summary>
    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}

/// <summary>An on/off control; within a group at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }
    public sealed class ToggleEvent : UIEvent<bool> { }

    private bool m_IsOn;
    private ToggleGroup? m_Group;

    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? graphic { get; set; }

    public ToggleEvent onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            // Leaves the old group before joining the new one. An inactive toggle just stores the
            // group, and OnEnable registers it later.
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.RegisterToggle(this);
                // Must follow registration, as the group throws for a toggle it does not know. A
                // toggle that joins while on switches the others off, with their events.
                if (m_IsOn) value.NotifyToggleOn(this);
            }
            PlayEffect(true);
        }
    }

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// Applies the group's rule, then the check mark, then the event. The new value is stored first
    /// because the group reads it: when B goes on while A is on, A's own switch-off finds B already
    /// on and is accepted. A's event therefore comes before B's. Setting the current value again
    /// does nothing.
    /// </summary>
    private void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group is not null && m_Group.isActiveAndEnabled && IsActive())
        {
            // True when going on, or when this was the last one on and the group forbids none. In
            // the second case m_IsOn is false here, is put back to true, and the method returns
            // without an event.
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                var changed = m_IsOn;
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, sendCallback);
                PlayEffect(toggleTransition == ToggleTransition.None);
                // switching the last one off was refused: nothing changed, so nothing is announced
                if (!changed) return;
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback) onValueChanged.Invoke(m_IsOn);
    }

    private void PlayEffect(bool instant)
    {
        graphic?.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Settles the group without events, since enabling an object is not a choice by the user.
        if (m_Group is not null) { m_Group.RegisterToggle(this); if (m_IsOn) m_Group.NotifyToggleOn(this, false); }
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        // A disabled toggle leaves the group, so it no longer counts as the one that is on.
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        // Uses the setter, so the group may refuse and listeners are told.
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

/// <summary>Keeps at most one of its toggles on (and, unless switching off is allowed, exactly one).</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>
    /// Holds the toggles that are enabled and assigned to this group, without duplicates.
    /// </summary>
    private readonly List<Toggle> toggles = new();

    /// <summary>
    /// While false, the last toggle that is on refuses to go off. The rule acts at that moment;
    /// registering toggles that are all off does not switch one on.
    /// </summary>
    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    public void UnregisterToggle(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// Switches off the members other than the given one. Throws ArgumentException if that one is
    /// not registered.
    /// </summary>
    public void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        if (!toggles.Contains(on)) throw new ArgumentException($"toggle {on.name} is not part of group {name}");
        // Works on a copy, because a listener may enable, disable or regroup a toggle and so
        // change the list during the loop.
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, on)) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        // Lifted for the loop, or the last toggle still on would find none left and switch itself
        // back on. Afterwards the group can stand with none on until one is chosen.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}
