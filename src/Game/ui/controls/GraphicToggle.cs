/*
 * Applies an on or off look to one graphic each time ToggleState is called, as a cross-faded tint,
 * a sprite change or both. It follows no toggle by itself and stores no state, so the caller must
 * pass the value whenever it changes.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>Shows a toggle's on or off look on one child graphic: a colour and, on an image, its sprite.</summary>
[TemplateComponent]
public class GraphicToggle : Behaviour
{
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private bool m_ColorTint = true;
    [SerializeField] private float m_ColorMultiplier = 1f;
    /// <summary>
    /// Left at its default of 0, the tint changes at once.
    /// </summary>
    [SerializeField] private float m_FadeDuration;
    [SerializeField] private Color m_TurnOnColor = Color.white;
    [SerializeField] private Color m_TurnOffColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Reaches only a graphic whose type is exactly Image; classes derived from it get the tint
    /// alone. While this is on, an unset sprite is assigned as null, so switch it off for an image
    /// that should keep its own.
    /// </summary>
    [SerializeField] private bool m_SpriteSwap = true;
    [SerializeField] private Sprite? m_TurnOnSprite;
    [SerializeField] private Sprite? m_TurnOffSprite;

    public Graphic? targetGraphic { get => m_TargetGraphic; set => m_TargetGraphic = value; }
    public bool colorTint { get => m_ColorTint; set => m_ColorTint = value; }
    public float colorMultiplier { get => m_ColorMultiplier; set => m_ColorMultiplier = value; }
    public float fadeDuration { get => m_FadeDuration; set => m_FadeDuration = value; }
    public Color turnOnColor { get => m_TurnOnColor; set => m_TurnOnColor = value; }
    public Color turnOffColor { get => m_TurnOffColor; set => m_TurnOffColor = value; }
    public bool spriteSwap { get => m_SpriteSwap; set => m_SpriteSwap = value; }
    public Sprite? turnOnSprite { get => m_TurnOnSprite; set => m_TurnOnSprite = value; }
    public Sprite? turnOffSprite { get => m_TurnOffSprite; set => m_TurnOffSprite = value; }

    public void ToggleState(bool isOn)
    {
        // A call made while disabled is dropped, not kept for later, so the state must be passed
        // again after enabling.
        if (!enabled || m_TargetGraphic is null || m_TargetGraphic.IsDestroyed) return;
        if (m_ColorTint) m_TargetGraphic.CrossFadeColor((isOn ? m_TurnOnColor : m_TurnOffColor) * m_ColorMultiplier, m_FadeDuration, true, true);
        // the sprite itself changes, not the override, so the state also shows while a transition overrides it
        if (m_SpriteSwap && m_TargetGraphic.GetType() == typeof(Image)) ((Image)m_TargetGraphic).sprite = isOn ? m_TurnOnSprite : m_TurnOffSprite;
    }
}
