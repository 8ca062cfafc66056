using BenchmarkDotNet.Attributes;
using Kelva.ContentKit;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Engine.Raylib;
using Kelva.Game.Scenario;
using Kelva.Game.Scenes;

namespace Kelva.Benchmarks;

/// <summary>
/// One frame of the story while a line types over a background and two characters, with its engine part (every
/// phase but the render) and its drawing apart. The drawing runs on the software rasteriser of headless runs, or in
/// the window (a display is needed: run under xvfb-run), where it includes the upload, the draw calls and the swap.
/// </summary>
[MemoryDiagnoser]
public class StoryFrameBenchmarks
{
    public enum Back { Software, Window }

    [Params(Back.Software, Back.Window)]
    public Back Backend;

    private EngineHost host = null!;
    private RenderSystem render = null!;
    private string profile = "";

    private static readonly ScenarioDB.Talk[] Rows =
    [
        new(1, 1, (int)ScenarioDB.TalkCommand.Background, 4, 0, "", ""),
        new(2, 1, (int)ScenarioDB.TalkCommand.DispChara, 1, 2, "", ""),
        // a line long enough that it is still typing while the benchmark runs
        new(3, 1, (int)ScenarioDB.TalkCommand.Talk, 0, 0, "{master}", string.Concat(Enumerable.Repeat("灯籠の祭りの日、夕暮れの城門。遠くで太鼓の音が鳴っている。", 400))),
    ];

    [GlobalSetup]
    public void Setup()
    {
        profile = Path.Combine(Path.GetTempPath(), "kelva-story-bench-" + Environment.ProcessId);
        var options = new HostOptions { DataDir = profile };
        if (Backend == Back.Window)
        {
            host = DesktopHost.TryOpen(options, "Kelva story frame", DesktopHost.DefaultWindowWidth, DesktopHost.DefaultWindowHeight)
                   ?? throw new InvalidOperationException("no window: run the window benchmark under a display (xvfb-run -a)");
        }
        else host = new HeadlessHost(options);
        render = host.World.Services.Get<RenderSystem>();
        BenchWorld.WriteBundle("Scenario/BG/bg04.abd", ScenarioContent.BackgroundBundle(4));
        BenchWorld.WriteBundle("Scenario/Chara/chara01.abd", ScenarioContent.CharaBundle(1));
        BenchWorld.WriteBundle("Scenario/Chara/chara02.abd", ScenarioContent.CharaBundle(2));
        foreach (var next in new[] { "Title", "Terminal", "Ending" })
        {
            var name = next;
            SceneManager.Register(name, () => new GameObject("Scene" + name, typeof(Kelva.Game.Core.SceneMain)));
        }
        SceneManager.Register("Scenario", () => ScenarioSceneBuilder.Build());
        SceneManager.Register("StoryBoot", () =>
        {
            GameScenes.BuildSystem();
            ScenarioDB.Instance!.talk = Rows.ToList();
            new GameObject("Starter", typeof(Starter));
        });
        host.Boot("StoryBoot");
        for (var i = 0; i < 2000 && SceneScenario.Instance is not { state: "Talk" }; i++) Step();
        if (SceneScenario.Instance is not { state: "Talk" }) throw new InvalidOperationException("the story never reached its line");
        for (var i = 0; i < 120; i++) Step();
    }

    private void Step()
    {
        if (host is DesktopHost window) window.RunFrame();
        else host.Frame();
    }

    private sealed class Starter : Behaviour
    {
        protected override void Start() =>
            Kelva.Game.Core.SceneSequence.ChangeScene("Scenario", 0, null, loading: true, destroy: true, force: true, fadeout: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
    }

    /// <summary>Every phase of a frame but the render.</summary>
    [Benchmark]
    public void Update() => BenchWorld.FrameWithoutRender(host, render);

    /// <summary>The render phase, and in the window the drawing and the swap.</summary>
    [Benchmark]
    public void Draw()
    {
        render.Run(host.World);
        if (host is DesktopHost window) window.Present();
    }
}
