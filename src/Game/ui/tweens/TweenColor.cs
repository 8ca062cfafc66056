/*
 * Blends the current factor's two colours by the eased position, clamped to 0..1, and writes the
 * sum to the target graphic, with output deciding whose alpha is kept.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Animates a graphic's colour, all four channels or only red, green and blue.</summary>
public class TweenColor : Tween<TweenColor.Factor>
{
    public enum Output { RGBA = 0, RGB = 1 }

    [Serializable]
    public new class Factor : Tween.Factor
    {
        public Color m_from = Color.white;
        public Color m_to = Color.white;
        public Color from { get => m_from; set => m_from = value; }
        public Color to { get => m_to; set => m_to = value; }
    }

    public Graphic? target;
    public Output output = Output.RGBA;

    public Color from { get => currentFactor.from; set => currentFactor.from = value; }
    public Color to { get => currentFactor.to; set => currentFactor.to = value; }

    public Color value
    {
        get => target?.color ?? Color.clear;
        // Assigning here writes all four channels whatever output says; only LerpInternal honours
        // the RGB mode.
        set { if (target is not null) target.color = value; }
    }

    protected override void LerpInternal(float _normalized)
    {
        if (target is null) return;
        var f = currentFactor;
        var c = f.from + (f.to - f.from) * Math.Clamp(EasingValue(_normalized), 0f, 1f);
        // The blended alpha gives way to the one the graphic has now, so a separate alpha fade on
        // the same graphic is not overwritten.
        if (output == Output.RGB) c.a = target.color.a;
        target.color = c;
    }
}
