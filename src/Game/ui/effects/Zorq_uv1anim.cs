/*
 * Writes m_Offset as the "_SubTex" texture offset through the base class, enabling no keyword.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

[TemplateComponent]
public class Zorq_uv1anim : ZorqMaterialParam
{
    public Vector2 m_Offset;

    protected override void Write(Material material) => material.SetTextureOffset("_SubTex", m_Offset);
}
