/*
 * Blends the current factor's from and to by the eased position and assigns the result as the
 * target's local scale, replacing whatever scale it had.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Scales a transform; overshooting curves overshoot.</summary>
public class TweenScale : Tween<TweenScale.Factor>
{
    [Serializable]
    public new class Factor : Tween.Factor
    {
        public Vector3 m_from = Vector3.One;
        public Vector3 m_to = Vector3.One;
        public Vector3 from { get => m_from; set => m_from = value; }
        public Vector3 to { get => m_to; set => m_to = value; }
    }

    public Transform? target;

    public Vector3 from { get => currentFactor.from; set => currentFactor.from = value; }
    public Vector3 to { get => currentFactor.to; set => currentFactor.to = value; }

    public Vector3 value
    {
        get => target?.localScale ?? Vector3.One;
        set { if (target is not null) target.localScale = value; }
    }

    protected override void LerpInternal(float _normalized)
    {
        var f = currentFactor;
        // Left unclamped for curves that pass their end: from 1 to 1.2 with an eased 1.1 gives
        // 1.22 on that axis before the curve settles.
        value = f.from + EasingValue(_normalized) * (f.to - f.from);
    }
}
