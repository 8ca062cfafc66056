/*
 * Blends the current factor's two sizes by the unclamped eased position and assigns the result to
 * the target's size delta.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Resizes a rectangle through its size delta; overshooting curves overshoot.</summary>
public class TweenSizeDelta : Tween<TweenSizeDelta.Factor>
{
    [Serializable]
    public new class Factor : Tween.Factor
    {
        public Vector2 m_from;
        public Vector2 m_to;
        public Vector2 from { get => m_from; set => m_from = value; }
        public Vector2 to { get => m_to; set => m_to = value; }
    }

    public RectTransform? target;

    /// <summary>
    /// The factor stores two components but this property speaks Vector3: reading fills Z with 0
    /// and writing discards Z, so (100, 50, 7) reads back as (100, 50, 0).
    /// </summary>
    public Vector3 from { get => new(currentFactor.from, 0f); set => currentFactor.from = new Vector2(value.X, value.Y); }
    public Vector3 to { get => new(currentFactor.to, 0f); set => currentFactor.to = new Vector2(value.X, value.Y); }

    public Vector2 value
    {
        get => target?.sizeDelta ?? Vector2.Zero;
        set { if (target is not null) target.sizeDelta = value; }
    }

    protected override void LerpInternal(float _normalized)
    {
        var f = currentFactor;
        value = f.from + EasingValue(_normalized) * (f.to - f.from);
    }
}
