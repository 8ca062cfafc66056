using Kelva.Game.Core;

namespace Kelva.Game.Scenes;

/// <summary>The title scene's controller; its start-up states come with the title screen.</summary>
public class SceneTitle : SceneMain
{
    public static SceneTitle? Instance { get; private set; }

    protected override void Awake() => Instance = this;
}
