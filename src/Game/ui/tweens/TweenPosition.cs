/*
 * Places the target at offset plus the eased blend of the current factor's from and to. The value
 * property picks the position space from output for both reading and writing, so the offset
 * captured in Awake and the later writes agree as long as output stays the same.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Moves a transform (local, world or anchored position); overshooting curves overshoot.</summary>
public class TweenPosition : Tween<TweenPosition.Factor>
{
    public enum Output { Local = 0, Global = 1, Anchored = 2 }

    [Serializable]
    public new class Factor : Tween.Factor
    {
        public Vector3 m_from;
        public Vector3 m_to;
        public Vector3 from { get => m_from; set => m_from = value; }
        public Vector3 to { get => m_to; set => m_to = value; }
    }

    public Transform? target;
    public Output output = Output.Local;
    public bool relative;
    public Vector3 offset;

    public Vector3 from { get => currentFactor.from; set => currentFactor.from = value; }
    public Vector3 to { get => currentFactor.to; set => currentFactor.to = value; }

    public Vector3 value
    {
        get => target is null ? Vector3.Zero : output switch
        {
            Output.Global => target.position,
            Output.Anchored when target is RectTransform rt => rt.anchoredPosition3D,
            _ => target.localPosition,
        };
        set
        {
            if (target is null) return;
            switch (output)
            {
                case Output.Global: target.position = value; break;
                // Anchored needs a RectTransform; on a plain Transform the case fails and the
                // local position is written, just as the getter reads it.
                case Output.Anchored when target is RectTransform rt: rt.anchoredPosition3D = value; break;
                default: target.localPosition = value; break;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (relative) offset = value;
    }

    protected override void LerpInternal(float _normalized)
    {
        var f = currentFactor;
        // The offset is added even when relative is off. The eased value is not clamped: offset
        // 10, from 0, to 100 and an eased 1.1 give 120 on that axis.
        value = offset + f.from + EasingValue(_normalized) * (f.to - f.from);
    }
}
