/*
 * Blends the current factor's two colours by the eased position and assigns the result to the
 * target light through value.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Animates a light's colour.</summary>
public class TweenLightColor : Tween<TweenLightColor.Factor>
{
    [Serializable]
    public new class Factor : Tween.Factor
    {
        public Color m_from = Color.white;
        public Color m_to = Color.white;
        public Color from { get => m_from; set => m_from = value; }
        public Color to { get => m_to; set => m_to = value; }
    }

    public Light? target;

    public Color from { get => currentFactor.from; set => currentFactor.from = value; }
    public Color to { get => currentFactor.to; set => currentFactor.to = value; }

    public Color value
    {
        // Without a light this reads as Color.clear, and the setter drops what it is given.
        get => target?.color ?? Color.clear;
        set { if (target is not null) target.color = value; }
    }

    protected override void LerpInternal(float _normalized)
    {
        var f = currentFactor;
        // Clamping stops an overshooting curve at the end colours, so an eased 1.2 writes exactly
        // what 1 would.
        value = f.from + (f.to - f.from) * Math.Clamp(EasingValue(_normalized), 0f, 1f);
    }
}
