/*
 * Restyles interface graphics from serialized settings, either when a caller asks for a state or
 * by following a toggle. In ImageTransition a caller picks one of the state methods, and they all
 * go through Transition, which tints the image and sets its override sprite. ImageToggle and
 * ColorToggle subscribe to their toggle in OnEnable, apply its present value at once, and in
 * OnDisable unsubscribe from the toggle they stored. All three components log a warning when they
 * wake.
 */
using Kelva.Engine;

namespace Kelva.Game.UI;

/// <summary>Older per-state restyling of one image, kept for screens built before the graphic transitions.</summary>
[TemplateComponent]
public class ImageTransition : Behaviour
{
    [SerializeField] private Image? m_TargetImage;
    [SerializeField] private ColorBlock m_ColorBlock = ColorBlock.defaultColorBlock;
    [SerializeField] private bool m_SpriteSwap = true;
    [SerializeField] private SpriteState m_SpriteState;

    public Image? targetImage { get => m_TargetImage; set => m_TargetImage = value; }
    public ColorBlock colorBlock { get => m_ColorBlock; set => m_ColorBlock = value; }
    public bool spriteSwap { get => m_SpriteSwap; set => m_SpriteSwap = value; }
    public SpriteState spriteState { get => m_SpriteState; set => m_SpriteState = value; }

    protected override void Awake() => Debug.LogWarning(name + "<ImageTransition> : this component is legacy, use UIButton & GraphicTransition!");

    private void Transition(Color color, Sprite? sprite, float duration)
    {
        // A destroyed image can still be a non-null reference, so both tests are needed before it
        // is touched.
        if (m_TargetImage is null || m_TargetImage.IsDestroyed) return;
        m_TargetImage.CrossFadeColor(color * m_ColorBlock.colorMultiplier, duration, true, true);
        // Only the override changes, so the null from NormalState, or from a state with no sprite
        // set, brings back the image's own sprite.
        if (m_SpriteSwap) m_TargetImage.overrideSprite = sprite;
    }

    public void NormalState() => Transition(m_ColorBlock.normalColor, null, m_ColorBlock.fadeDuration);
    public void HighlightedState() => Transition(m_ColorBlock.highlightedColor, m_SpriteState.highlightedSprite, m_ColorBlock.fadeDuration);
    public void PressedState() => Transition(m_ColorBlock.pressedColor, m_SpriteState.pressedSprite, m_ColorBlock.fadeDuration);
    public void SelectedState() => Transition(m_ColorBlock.selectedColor, m_SpriteState.selectedSprite, m_ColorBlock.fadeDuration);
    /// <summary>
    /// Passes 0 instead of the configured fade duration, so the disabled look appears at once.
    /// </summary>
    public void DisabledState() => Transition(m_ColorBlock.disabledColor, m_SpriteState.disabledSprite, 0f);
}

/// <summary>Older on/off sprite of an image, driven by a plain toggle.</summary>
[TemplateComponent]
public class ImageToggle : Behaviour
{
    [SerializeField] private Image? m_TargetImage;
    [SerializeField] private Toggle? m_TargetToggle;
    [SerializeField] private Sprite? m_OffSprite;
    [SerializeField] private Sprite? m_OnSprite;
    /// <summary>
    /// The toggle that holds our listener, or null while not subscribed. It is kept apart from
    /// m_TargetToggle because that can be reassigned while enabled, and the listener must be
    /// removed from the toggle it was added to.
    /// </summary>
    [NonCloned] private Toggle? listened;

    public Image? targetImage { get => m_TargetImage; set => m_TargetImage = value; }
    public Toggle? targetToggle { get => m_TargetToggle; set => m_TargetToggle = value; }
    public Sprite? offSprite { get => m_OffSprite; set => m_OffSprite = value; }
    public Sprite? onSprite { get => m_OnSprite; set => m_OnSprite = value; }

    protected override void Awake() => Debug.LogWarning(name + "<ImageToggle> : this component is legacy, use UIToggle & GraphicToggle!");

    protected override void OnEnable()
    {
        // Without a live toggle nothing is subscribed and listened stays null, which OnDisable
        // accepts.
        if (m_TargetToggle is null || m_TargetToggle.IsDestroyed) return;
        listened = m_TargetToggle;
        listened.onValueChanged.AddListener(OnValueChanged);
        // The listener hears only later changes, so the present value is applied by hand; without
        // this the image would keep its old sprite until the toggle next changed.
        OnValueChanged(listened.isOn);
    }

    protected override void OnDisable()
    {
        listened?.onValueChanged.RemoveListener(OnValueChanged);
        listened = null;
    }

    private void OnValueChanged(bool on)
    {
        // A sprite left unset is assigned as null too, so both sprites should be filled in.
        if (m_TargetImage is { IsDestroyed: false } img) img.sprite = on ? m_OnSprite : m_OffSprite;
    }
}

/// <summary>Older on/off colour of a graphic, driven by a plain toggle.</summary>
[TemplateComponent]
public class ColorToggle : Behaviour
{
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private Toggle? m_TargetToggle;
    [SerializeField] private Color m_OffColor = Color.grey;
    [SerializeField] private Color m_OnColor = Color.white;
    /// <summary>
    /// Remembers where the listener was added; a new targetToggle assigned while enabled is
    /// followed only after the next disable and enable.
    /// </summary>
    [NonCloned] private Toggle? listened;

    public Graphic? targetGraphic { get => m_TargetGraphic; set => m_TargetGraphic = value; }
    public Toggle? targetToggle { get => m_TargetToggle; set => m_TargetToggle = value; }
    public Color offColor { get => m_OffColor; set => m_OffColor = value; }
    public Color onColor { get => m_OnColor; set => m_OnColor = value; }

    protected override void Awake() => Debug.LogWarning(name + "<ColorToggle> : this component is legacy, use UIToggle & GraphicToggle!");

    protected override void OnEnable()
    {
        if (m_TargetToggle is null || m_TargetToggle.IsDestroyed) return;
        listened = m_TargetToggle;
        listened.onValueChanged.AddListener(OnValueChanged);
        OnValueChanged(listened.isOn);
    }

    protected override void OnDisable()
    {
        listened?.onValueChanged.RemoveListener(OnValueChanged);
        // Cleared so that a repeated disable has nothing left to remove.
        listened = null;
    }

    private void OnValueChanged(bool on)
    {
        // Writes the graphic's own colour directly, with no fade, unlike the cross-fade in
        // ImageTransition.
        if (m_TargetGraphic is { IsDestroyed: false } g) g.color = on ? m_OnColor : m_OffColor;
    }
}
