/*
 * Adds offset to the path position from Evaluate and assigns the sum to the target as Euler
 * angles, in local or world space by output.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Turns a transform through the Euler angles (degrees) of the path points.</summary>
[TemplateComponent]
public class TraceRotation : Trace
{
    public enum Output { Local = 0, Global = 1 }

    public Transform? target;
    public Output output = Output.Local;
    public bool relative;
    public Vector3 offset;

    protected override void Awake()
    {
        base.Awake();
        if (!relative || target is null) return;
        // Read once, in the space output names at this moment; changing output later leaves offset
        // measured in the other space.
        offset = output == Output.Local ? target.localEulerAngles : target.eulerAngles;
    }

    protected override void LerpInternal(float _normalized)
    {
        if (target is null) return;
        Evaluate(_normalized, out var pos, out _);
        if (output == Output.Local) target.localEulerAngles = offset + pos;
        else target.eulerAngles = offset + pos;
    }
}
