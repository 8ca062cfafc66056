/*
 * Blends the current factor's from and to by the eased position and writes the result through
 * value, which replaces only the alpha of the target's colour.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Fades a graphic's alpha, keeping its red, green and blue.</summary>
public class TweenAlpha : Tween<TweenAlpha.Factor>
{
    [Serializable]
    public new class Factor : Tween.Factor
    {
        public float m_from;
        public float m_to = 1f;
        public float from { get => m_from; set => m_from = value; }
        public float to { get => m_to; set => m_to = value; }
    }

    public Graphic? target;

    public float from { get => currentFactor.from; set => currentFactor.from = value; }
    public float to { get => currentFactor.to; set => currentFactor.to = value; }

    public float value
    {
        get => target?.color.a ?? 0f;
        set
        {
            if (target is null) return;
            var c = target.color;
            c.a = value;
            target.color = c;
        }
    }

    protected override void LerpInternal(float _normalized)
    {
        var f = currentFactor;
        // The clamp holds an overshooting curve between from and to: with 0.2 and 1, an eased 0.5
        // gives 0.6, while an eased 1.1 counts as 1 and gives 1.
        value = f.from + (f.to - f.from) * Math.Clamp(EasingValue(_normalized), 0f, 1f);
    }
}
