using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.UI;

namespace Kelva.Game.Scenes;

/// <summary>The game's scene list: each scene's builder creates its root object "Scene" + name and its content.</summary>
public static class GameScenes
{
    public static readonly string[] Names = { "Initialize", "InitializeAR", "Title", "Construct" };

    public static void RegisterAll()
    {
        SceneManager.Register("Initialize", BuildInitialize);
        SceneManager.Register("InitializeAR", BuildInitializeAR);
        SceneManager.Register("Title", () => new GameObject("SceneTitle", typeof(SceneTitle)));
        SceneManager.Register("Construct", () => new GameObject("SceneConstruct", typeof(SceneMain)));
    }

    /// <summary>The persistent root "/System" with the managers every scene finds.</summary>
    public static GameObject BuildSystem()
    {
        var system = new GameObject("System", typeof(SystemRoot), typeof(SceneSequence), typeof(SaveData), typeof(GameTime));
        SharedCanvasBuilder.Build(system.transform);
        return system;
    }

    /// <summary>Starts a scene directly on top of the persistent root (for the makers' scenes and tests).</summary>
    public static void RegisterDirect(string sceneName)
    {
        SceneManager.Register("Boot" + sceneName, () =>
        {
            BuildSystem();
            new GameObject("DirectStart", typeof(DirectStart)).GetComponent<DirectStart>()!.sceneName = sceneName;
        });
    }

    /// <summary>Hands the sequencer the scene to enter and loads it as the only scene.</summary>
    private sealed class DirectStart : Behaviour
    {
        public string sceneName = "";

        protected override void Awake()
        {
            if (SceneSequence.Instance is { } seq) seq.nextScene = sceneName;
            SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
        }
    }

    private static void BuildInitialize()
    {
        BuildSystem();
        new GameObject("SceneInitialize", typeof(SceneInitialize), typeof(PermissionManager));
    }

    private static void BuildInitializeAR()
    {
        var root = new GameObject("SceneInitializeAR", typeof(SceneInitializeAR));
        var ar = new GameObject("ARManager", typeof(ARManager));
        ar.transform.SetParent(root.transform, false);
        root.GetComponent<SceneInitializeAR>()!.ar = ar.GetComponent<ARManager>();
    }
}
