/*
 * Feeds one_value to the "_oneValue" shader float, whose keyword the base class enables before the
 * first write.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

[TemplateComponent]
public class Zorq_param1anim : ZorqMaterialParam
{
    public float one_value;

    protected override IEnumerable<string> Keywords => new[] { "_oneValue" };

    protected override void Write(Material material) => material.SetFloat("_oneValue", one_value);
}
