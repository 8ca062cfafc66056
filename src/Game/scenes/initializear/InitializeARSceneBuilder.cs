using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.Game.Scenes.InitializeAR;

/// <summary>The start-up scene that brings up the tracking kit through its AR manager.</summary>
public static class InitializeARSceneBuilder
{
    public static void Build()
    {
        var root = new GameObject("SceneInitializeAR", typeof(SceneInitializeAR));
        var ar = new GameObject("ARManager", typeof(ARManager));
        ar.transform.SetParent(root.transform, false);
        root.GetComponent<SceneInitializeAR>()!.ar = ar.GetComponent<ARManager>();
    }
}
