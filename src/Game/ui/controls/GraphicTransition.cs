/*
 * Styles one graphic for the selection state its control is in. TransitionSelectable collects
 * these components from its children and, through UIControls.ApplyTransitions, calls the method of
 * the new state. Each of those picks a colour, a sprite and a fade time and hands them to
 * Transition, which checks the target and applies them.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>Restyles one child graphic when its control changes state: a colour tint and, on a plain image, a
/// sprite swap.</summary>
[TemplateComponent]
public class GraphicTransition : Behaviour
{
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private bool m_ColorTint = true;
    [SerializeField] private ColorBlock m_ColorBlock = ColorBlock.defaultColorBlock;
    [SerializeField] private bool m_SpriteSwap = true;
    [SerializeField] private SpriteState m_SpriteState;

    public Graphic? targetGraphic { get => m_TargetGraphic; set => m_TargetGraphic = value; }
    public bool colorTint { get => m_ColorTint; set => m_ColorTint = value; }
    public ColorBlock colorBlock { get => m_ColorBlock; set => m_ColorBlock = value; }
    public bool spriteSwap { get => m_SpriteSwap; set => m_SpriteSwap = value; }
    public SpriteState spriteState { get => m_SpriteState; set => m_SpriteState = value; }

    public void Transition(Color color, Sprite? sprite, float duration)
    {
        // While this component is disabled, or its target is missing or destroyed, state changes
        // are dropped and the graphic keeps its last look.
        if (!enabled || m_TargetGraphic is null || m_TargetGraphic.IsDestroyed) return;
        if (m_ColorTint) m_TargetGraphic.CrossFadeColor(color * m_ColorBlock.colorMultiplier, duration, true, true);
        // The type must match exactly, so a class derived from Image is tinted but gets no sprite.
        // NormalState passes null, which removes the override a former state left.
        if (m_SpriteSwap && m_TargetGraphic.GetType() == typeof(Image)) ((Image)m_TargetGraphic).overrideSprite = sprite;
    }

    public void NormalState() => Transition(m_ColorBlock.normalColor, null, m_ColorBlock.fadeDuration);
    public void HighlightedState() => Transition(m_ColorBlock.highlightedColor, m_SpriteState.highlightedSprite, m_ColorBlock.fadeDuration);
    public void PressedState() => Transition(m_ColorBlock.pressedColor, m_SpriteState.pressedSprite, m_ColorBlock.fadeDuration);
    public void SelectedState() => Transition(m_ColorBlock.selectedColor, m_SpriteState.selectedSprite, m_ColorBlock.fadeDuration);
    /// <summary>
    /// A duration of 0 makes the disabled colour take hold without the fade the other states use.
    /// </summary>
    public void DisabledState() => Transition(m_ColorBlock.disabledColor, m_SpriteState.disabledSprite, 0f);
}
