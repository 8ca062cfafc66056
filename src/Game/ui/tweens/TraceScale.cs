/*
 * Overwrites the target's local scale with the path position at each step; without a target
 * nothing is evaluated.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>Scales a transform by the path points.</summary>
[TemplateComponent]
public class TraceScale : Trace
{
    public Transform? target;

    protected override void LerpInternal(float _normalized)
    {
        if (target is null) return;
        Evaluate(_normalized, out var pos, out _);
        target.localScale = pos;
    }
}
