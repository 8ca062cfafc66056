using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>Carries the videos of a bundle template (the ending movie).</summary>
[TemplateComponent]
public class AttachVideoClip : Component
{
    public VideoClip?[] clip = [];

    /// <summary>The video at <paramref name="index"/>; null with an error line when the template holds fewer.</summary>
    public VideoClip? GetClip(int index) => HolderIndex.At(clip, index, this, nameof(clip));
}
