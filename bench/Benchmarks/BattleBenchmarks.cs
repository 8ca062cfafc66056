using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Kelva.ContentKit;
using Kelva.ContentKit.Battle;
using Kelva.Engine;
using Kelva.Engine.Raylib;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.InitializeAR;
using Kelva.Game.UI.Windows;
using RL = Raylib_cs.Raylib;

namespace Kelva.Benchmarks;

/// <summary>
/// One frame of a battle mid-turn on the headless host at 1920 x 1080: both figures on the field, the HUD, a damage
/// number and a hit effect live, the clock stopped so that the frame stays the same. The update (every phase but the
/// render) and the drawing are measured apart, and the drawing once more without the world camera, whose render
/// texture is the rest of the drawing's cost. The drawing is the software rasteriser's, or the window's (a display
/// is needed: run under xvfb-run), where it includes the GPU's drawing of the world and the screen and the swap.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRun))]
public class BattleBenchmarks
{
    /// <summary>In process: the window lives in this process.</summary>
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    public enum Back { Software, Window }

    [Params(Back.Software, Back.Window)]
    public Back Backend;

    private RaylibDrawBackend? window;

    // the first story stage's enemy against the player's figure of the default content
    private const int EnemyPart = 293;
    private const int PlayerPart = 4;

    private HeadlessHost host = null!;
    private RenderSystem render = null!;
    private Camera world = null!;
    private string profile = "";

    [GlobalSetup]
    public void Setup()
    {
        profile = Path.Combine(Path.GetTempPath(), "kelva-battle-bench-" + Environment.ProcessId);
        host = BootToFirstHit(profile);
        render = host.World.Services.Get<RenderSystem>();
        Time.timeScale = 0f;
        world = ARManager.Instance!.targetWorldCamera!;
        if (Backend == Back.Window)
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
                throw new InvalidOperationException("no display: run the window benchmark under xvfb-run -a");
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.InitWindow(1920, 1080, "Kelva battle frame");
            RL.SetTargetFPS(0);
            window = new RaylibDrawBackend(() => (0f, 0f, 1f));
            host.World.Services.Set<IDrawBackend>(window);
        }
        for (var i = 0; i < 10; i++) host.Frame();
    }

    /// <summary>A battle on the headless host at 1920 x 1080 on the stepped clock, played from the placement
    /// question (answered without the camera) to its first hit, hits dealing nothing so that it goes on.</summary>
    internal static HeadlessHost BootToFirstHit(string profile)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = profile, ScreenWidth = 1920, ScreenHeight = 1080 }, 1.0 / 60.0);
        var platform = PlatformServices.InstallScripted(host);
        platform.AR.FramesToInitialize = 1;
        PutContent();
        GameScenes.RegisterAll();
        foreach (var next in new[] { "Terminal", "Reward", "Scenario", "QR" })
        {
            var name = next;
            SceneManager.Register(name, () => new GameObject("Scene" + name, typeof(SceneMain)));
        }
        SceneManager.Register("BattleBenchBoot", () =>
        {
            var system = GameScenes.BuildSystem();
            InitializeARSceneBuilder.BuildManager(system.transform);
            ImportDefaultSheets();
            new GameObject("Starter", typeof(Starter));
        });
        host.Boot("BattleBenchBoot");

        Until(host, () => ARManager.HasInstance && ARManager.Instance!.arMarkerConfirm is { isDisplay: true } && SceneSequence.Instance is { sceneChanging: false }, "the placement question");
        Until(host, () => UIForeground.Instance is { imageOn: false }, "the fade-in");
        host.Tap(ARManager.Instance!.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        var manager = BattleManager.Instance!;
        Until(host, () => manager.state == BattleManager.AttackWaitState, "the first turn");
        // the maker's switch: hits deal nothing, so the battle goes on however the turns fall
        manager.debugIgnoreDamage = true;
        Until(host, () => manager.ui!.background!.GetComponentsInChildren<BattleUIDamage>().Length > 0
                    && EngineObject.FindObjectsOfType<DE_Effect>().Length > 0, "a hit");
        return host;
    }

    private static void Until(HeadlessHost host, Func<bool> done, string what)
    {
        for (var i = 0; i < 20_000 && !done(); i++) host.Frame();
        if (!done()) throw new InvalidOperationException("the battle never reached " + what);
    }

    /// <summary>The default content's figures, the battle bundle and its atlas in the patch folder.</summary>
    private static void PutContent()
    {
        var sources = ContentBuilder.FindSources() ?? throw new InvalidOperationException("no content sources above " + AppContext.BaseDirectory);
        var looks = FigureContent.ReadParts(sources);
        foreach (var id in new[] { PlayerPart, EnemyPart })
        {
            var pictures = FigureContent.Draw(looks.First(p => p.Id == id));
            BenchWorld.WriteBundle(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(pictures));
            BenchWorld.WriteBundle(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(pictures));
            BenchWorld.WriteBundle(FigureContent.LandBundlePath(id), FigureContent.LandBundle(pictures));
        }
        BenchWorld.WriteBundle(BattleContent.BundlePath, BattleContent.Bundle());
        BenchWorld.WriteBundle(BattleContent.AtlasPath, FigureContent.AtlasBundle(BattleContent.Atlas()));
    }

    private static void ImportDefaultSheets()
    {
        var folder = Path.Combine(ContentBuilder.FindSources()!, "masterdata");
        void Import<T>(params string[] sheets) where T : MasterDB
        {
            var db = EngineObject.FindObjectOfType<T>()!;
            foreach (var sheet in sheets) db.Import(sheet, File.ReadAllText(Path.Combine(folder, sheet + ".csv")), MasterDB.SheetFormat.Csv);
        }
        Import<GameDB>("GameDB-Setting");
        Import<LocalizeDB>("LocalizeDB-UI", "LocalizeDB-Battle");
        Import<ChampionDB>("ChampionDB-Champion", "ChampionDB-Extra", "ChampionDB-Localize", "ChampionDB-Parts");
        Import<StageDB>("StageDB-Stage", "StageDB-Reward", "StageDB-RankReward");
    }

    /// <summary>A player record that has seen the first battle's help, and the first story stage handed to the battle.</summary>
    private sealed class Starter : Behaviour
    {
        protected override void Start()
        {
            PlayerData.Initialize();
            var player = PlayerData.player!;
            player.flag.SetFlag(PlayerData.Flag.Type.Battle, true);
            var stage = PlayerData.stage!.GetStageInfo(1) ?? PlayerData.stage.NewStage(1);
            BattleContext.SetBattle(stage, new PlayerData.KelvaInfo(PlayerPart, PlayerPart, PlayerPart));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Time.timeScale = 1f;
        if (window is not null)
        {
            window.Dispose();
            RL.CloseWindow();
        }
        host.Dispose();
        if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
    }

    /// <summary>Every phase of a frame but the render.</summary>
    [Benchmark]
    public void Update() => BenchWorld.FrameWithoutRender(host, render);

    /// <summary>The drawing of the whole frame: the world into its texture, then the screen (which the software
    /// rasteriser draws when it is read; the window shows it and swaps).</summary>
    [Benchmark]
    public Texture2D? Draw()
    {
        render.Run(host.World);
        return Show();
    }

    /// <summary>The same drawing without the world camera; Draw minus this is the world render texture's share.</summary>
    [Benchmark]
    public Texture2D? DrawWithoutWorld()
    {
        world.enabled = false;
        try
        {
            render.Run(host.World);
            return Show();
        }
        finally { world.enabled = true; }
    }

    private Texture2D? Show()
    {
        if (window is null) return host.Rasterizer.Screen;
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        window.Present();
        // the swap waits for the drawing (under Xvfb the GPU is Mesa's rasteriser on the same cores)
        RL.EndDrawing();
        return null;
    }
}
