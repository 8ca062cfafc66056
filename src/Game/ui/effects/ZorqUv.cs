/*
 * Writes a texture offset to a component's renderer, and does nothing when the renderer, its
 * material or the property is absent.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

internal static class ZorqUv
{
    public static void SetOffset(Component owner, bool shared, int property, Vector2 offset)
    {
        var renderer = owner.GetComponent<Renderer>();
        if (renderer is null) return;
        var material = shared ? renderer.sharedMaterial : renderer.material;
        if (material is not null && material.HasProperty(property)) material.SetTextureOffset(property, offset);
    }
}
