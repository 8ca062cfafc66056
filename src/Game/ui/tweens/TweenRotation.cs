/*
 * Turns the current factor's two angle sets into quaternions, interpolates between them and
 * applies the result on top of offset. The rotationValue property picks local or world space from
 * output, and eulerValue is the same rotation seen as angles.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Turns a transform between two sets of Euler angles along the shortest arc.</summary>
public class TweenRotation : Tween<TweenRotation.Factor>
{
    public enum Output { Local = 0, Global = 1 }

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

    public Quaternion rotationValue
    {
        get => target is null ? Quaternion.Identity : output == Output.Local ? target.localRotation : target.rotation;
        set
        {
            if (target is null) return;
            if (output == Output.Local) target.localRotation = value;
            else target.rotation = value;
        }
    }

    public Vector3 eulerValue
    {
        get => Rotations.ToEuler(rotationValue);
        set => rotationValue = Rotations.Euler(value);
    }

    protected override void Awake()
    {
        base.Awake();
        // Taken before any segment writes a rotation; captured later, it would already contain
        // part of the tween's own turn.
        if (relative) offset = eulerValue;
    }

    protected override void LerpInternal(float _normalized)
    {
        var f = currentFactor;
        var t = Math.Clamp(EasingValue(_normalized), 0f, 1f);
        // The shorter way round is taken, not the numeric one: 0 to 270 degrees about one axis
        // turns 90 degrees backwards, and 0 to 360 does not turn at all.
        var turn = Quaternion.Slerp(Rotations.Euler(f.from), Rotations.Euler(f.to), t);
        // The order matters, since quaternion products do not commute: the tween's turn is applied
        // first and the offset rotation after it.
        rotationValue = Rotations.Euler(offset) * turn;
    }
}
