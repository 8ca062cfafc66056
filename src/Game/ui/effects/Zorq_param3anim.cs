/*
 * Splits three_value into three shader floats, X, Y and Z going to "_threeValue0", "_threeValue1"
 * and "_threeValue2", each with a keyword of its own name.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

[TemplateComponent]
public class Zorq_param3anim : ZorqMaterialParam
{
    public Vector3 three_value;

    protected override IEnumerable<string> Keywords => new[] { "_threeValue0", "_threeValue1", "_threeValue2" };

    protected override void Write(Material material)
    {
        material.SetFloat("_threeValue0", three_value.X);
        material.SetFloat("_threeValue1", three_value.Y);
        material.SetFloat("_threeValue2", three_value.Z);
    }
}
