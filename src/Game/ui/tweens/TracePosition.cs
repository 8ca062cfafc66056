using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Moves a transform along the path (local, world or anchored position), optionally turning it to face
/// along the path.</summary>
[TemplateComponent]
public class TracePosition : Trace
{
    public enum Output { Local = 0, Global = 1, Anchored = 2 }

    public Transform? target;
    public Output output = Output.Local;
    public bool relative;
    public Vector3 offset;
    public bool lookAhead;
    /// <summary>Euler angles in degrees added after the turn along the path.</summary>
    public Vector3 lookOffset;

    protected override void Awake()
    {
        base.Awake();
        if (!relative || target is null) return;
        switch (output)
        {
            case Output.Local: offset = target.localPosition; break;
            case Output.Global: offset = target.position; break;
            case Output.Anchored when target is RectTransform rt: offset = rt.anchoredPosition3D; break;
        }
    }

    protected override void LerpInternal(float _normalized)
    {
        if (target is null) return;
        Evaluate(_normalized, out var pos, out var div);
        var p = offset + pos;
        switch (output)
        {
            case Output.Global:
                target.position = p;
                if (lookAhead) target.rotation = Rotations.LookRotation(div, Vector3.UnitY);
                break;
            case Output.Anchored:
                if (target is not RectTransform rt) return;
                rt.anchoredPosition3D = p;
                if (lookAhead)
                {
                    // a flat screen path: only the roll follows it, 0 when heading up the screen
                    var a = MathF.Atan2(-div.X, div.Y) * 57.29578f;
                    target.localEulerAngles = new Vector3(lookOffset.X, lookOffset.Y, a + lookOffset.Z);
                }
                return;
            default:
                target.localPosition = p;
                if (lookAhead) target.localRotation = Rotations.LookRotation(div, Vector3.UnitY);
                break;
        }
        if (lookAhead) target.localEulerAngles += lookOffset;
    }
}
