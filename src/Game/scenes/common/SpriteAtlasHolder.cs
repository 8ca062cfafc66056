using Kelva.Engine;

namespace Kelva.Game.Scenes.Common;

/// <summary>The root component of an atlas template: the packed atlas whose sprites are found by name.</summary>
[TemplateComponent]
public class SpriteAtlasHolder : Component
{
    public SpriteAtlas? atlas;
}
