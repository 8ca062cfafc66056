using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>Carries the textures of a bundle template (land layers, figure card pictures, story characters).</summary>
[TemplateComponent]
public class AttachTexture : Component
{
    public Texture2D?[] texture = [];

    /// <summary>The texture at <paramref name="index"/>; null with an error line when the template holds fewer.</summary>
    public Texture2D? GetTexture(int index) => HolderIndex.At(texture, index, this, nameof(texture));
}
