using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.Scenes;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.DevTools;

/// <summary>
/// A tool scene on the headless host at 1920 x 1080 on a stepped clock, over the persistent root and the scripted
/// platform, entered as the tool start enters it once the content is up: named to the sequencer and loaded alone.
/// <paramref name="before"/> runs on the root first (files in the patch folder, music on a slot).
/// </summary>
public sealed class ToolSceneWorld : IDisposable
{
    public const double Frame = 1.0 / 30.0;

    public readonly HeadlessHost Host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 }, Frame);
    public readonly ScriptedPlatform Platform;

    public ToolSceneWorld(int providerCode = 4)
    {
        Host.World.Time.maximumDeltaTime = 1f;
        Platform = PlatformServices.InstallScripted(Host);
        Platform.AR.FramesToInitialize = 1;
        Platform.AR.activeProviderCode = providerCode;
    }

    public void Enter(string tool, Action? before = null)
    {
        DevToolScenes.RegisterAll();
        SceneManager.Register("ToolBoot", () =>
        {
            GameScenes.BuildSystem();
            new GameObject("Enter", typeof(Entrance)).GetComponent<Entrance>()!.Set(tool, before);
        });
        Host.Boot("ToolBoot");
        Run(() => SceneSequence.Instance is { sceneMain: { } main } && main.gameObject.name == "Scene" + tool);
        // the sequencer's start: the scene's hooks, its waits and the fade-in over it
        Host.RunFor(1.5);
        Assert.False(UIForeground.isFade);
    }

    private sealed class Entrance : Behaviour
    {
        private string tool = "";
        private Action? before;

        public void Set(string name, Action? first)
        {
            tool = name;
            before = first;
        }

        protected override void Start()
        {
            before?.Invoke();
            SceneSequence.Instance!.nextScene = tool;
            SceneManager.LoadScene(tool, LoadSceneMode.Single);
        }
    }

    /// <summary>Steps until <paramref name="done"/>; bundle reads finish off the frame, so the bound is wall time
    /// (the tools read one small bundle at most).</summary>
    public void Run(Func<bool> done)
    {
        if (Host.RunUntil(done, TimeSpan.FromSeconds(90))) return;
        Assert.Fail("not reached; last lines:\n" + string.Join("\n", Host.LogLines().TakeLast(12)));
    }

    public void Dispose() => Host.Dispose();
}
