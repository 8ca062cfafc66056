using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>Carries the clips of a music template; the first is the track.</summary>
[TemplateComponent]
public class AudioClipPrefab : Component
{
    public AudioClip?[] clips = [];

    /// <summary>The clip at <paramref name="index"/>; null with an error line when the template holds fewer.</summary>
    public AudioClip? GetClip(int index) => HolderIndex.At(clips, index, this, nameof(clips));
}
