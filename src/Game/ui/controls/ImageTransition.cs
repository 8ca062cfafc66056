/*
 * Tints one image and swaps its sprite, with a public method for each selection state that feeds
 * the private Transition. TransitionSelectable collects GraphicTransition components and this
 * class is not one, so a control's state change does not reach it that way; the state methods have
 * to be called by other means.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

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
        // Unlike GraphicTransition, this does not look at enabled: a call restyles the image even
        // while the component is disabled.
        if (m_TargetImage is null || m_TargetImage.IsDestroyed) return;
        m_TargetImage.CrossFadeColor(color * m_ColorBlock.colorMultiplier, duration, true, true);
        // With swapping off, the tint above still applies and the override sprite is left as it
        // is. NormalState passes null and so drops the sprite of a former state.
        if (m_SpriteSwap) m_TargetImage.overrideSprite = sprite;
    }

    public void NormalState() => Transition(m_ColorBlock.normalColor, null, m_ColorBlock.fadeDuration);
    public void HighlightedState() => Transition(m_ColorBlock.highlightedColor, m_SpriteState.highlightedSprite, m_ColorBlock.fadeDuration);
    public void PressedState() => Transition(m_ColorBlock.pressedColor, m_SpriteState.pressedSprite, m_ColorBlock.fadeDuration);
    public void SelectedState() => Transition(m_ColorBlock.selectedColor, m_SpriteState.selectedSprite, m_ColorBlock.fadeDuration);
    /// <summary>
    /// The disabled look is applied with a duration of 0, so it does not fade in like the others.
    /// </summary>
    public void DisabledState() => Transition(m_ColorBlock.disabledColor, m_SpriteState.disabledSprite, 0f);
}
