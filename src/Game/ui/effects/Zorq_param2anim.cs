/*
 * Splits two_value into two shader floats, X to "_twoValue0" and Y to "_twoValue1", each with a
 * keyword of its own name.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

[TemplateComponent]
public class Zorq_param2anim : ZorqMaterialParam
{
    public Vector2 two_value;

    protected override IEnumerable<string> Keywords => new[] { "_twoValue0", "_twoValue1" };

    protected override void Write(Material material)
    {
        material.SetFloat("_twoValue0", two_value.X);
        material.SetFloat("_twoValue1", two_value.Y);
    }
}
