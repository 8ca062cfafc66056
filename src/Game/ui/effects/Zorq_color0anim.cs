/*
 * Feeds customColor to the "_customColor0" shader property, through the base class, which also
 * enables the keyword of that name.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

[TemplateComponent]
public class Zorq_color0anim : ZorqMaterialParam
{
    public Color customColor = new(1f, 1f, 1f, 1f);

    protected override IEnumerable<string> Keywords => new[] { "_customColor0" };

    protected override void Write(Material material) => material.SetColor("_customColor0", customColor);
}
