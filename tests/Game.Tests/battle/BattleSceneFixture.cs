using System.Diagnostics;
using Kelva.ContentKit;
using Kelva.ContentKit.Battle;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.InitializeAR;
using Kelva.Game.Tests.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

/// <summary>A scene the battle leaves to: it notes the mode it was entered with.</summary>
public sealed class LeaveProbe : SceneMain
{
    public int mode = -1;
    public override void OnInitializeScene() => mode = integer;
}

/// <summary>
/// The battle scene on the headless host (1920 x 1080 unless another screen is given), over the persistent root with the AR manager's tree on
/// it, the scripted tracking kit, small part bundles and the real battle bundle in the patch folder, and master data
/// of a few parts and two stages: stage 1 against a Bowman, stage 2 against the event boss.
/// </summary>
public sealed class BattleSceneFixture : IDisposable
{
    public const double Frame = 1.0 / 30.0;
    public const int NormalStage = 1, EventStage = 2;
    public static readonly (int h, int b, int l) PlayerFigure = (10, 10, 10);

    private static readonly Lazy<byte[]> BattleBundle = new(BattleContent.Bundle);
    private static readonly Lazy<byte[]> AtlasBundle = new(() => FigureContent.AtlasBundle(BattleContent.Atlas()));

    /// <summary>The rank reward rows the master data holds; none unless a test sets them before the start.</summary>
    public string? RankRewards { get; set; }

    public readonly HeadlessHost Host;
    public readonly ScriptedPlatform Platform;
    private readonly List<string> leaves = ["Terminal", "Scenario", "QR", "Reward"];

    /// <summary>On <paramref name="screen"/> (its size, density and safe area) when given, else 1920 x 1080.</summary>
    public BattleSceneFixture(ScreenPreset? screen = null)
    {
        var device = screen ?? ScreenPreset.Phone1920x1080;
        Host = new(new HostOptions { ScreenWidth = device.Width, ScreenHeight = device.Height, Dpi = device.Dpi, SafeArea = device.SafeArea }, Frame);
        Host.World.Time.maximumDeltaTime = 1f;
        Platform = PlatformServices.InstallScripted(Host);
        Platform.AR.FramesToInitialize = 1;
    }

    /// <summary>Boots the root, puts the content in place and starts the battle of <paramref name="stage"/> the way
    /// the pre-battle window hands it over; returns once the battle scene is there.</summary>
    /// <summary>With <paramref name="atlas"/> the field has its pictures and the two normal figures are drawn.</summary>
    public void Start(int stage = NormalStage, bool help = false, bool atlas = false, bool battleFlag = true)
    {
        GameScenes.RegisterAll();
        foreach (var s in leaves.Where(s => s != "Scenario"))
            SceneManager.Register(s, () => new GameObject("Scene" + s, typeof(LeaveProbe)));
        SceneManager.Register("Scenario", () => new GameObject("SceneScenario", typeof(LeaveProbe)));
        SceneManager.Register("BattleBoot", () =>
        {
            var system = GameScenes.BuildSystem();
            InitializeARSceneBuilder.BuildManager(system.transform);
            Import<GameDB>("GameDB-Setting", FigureFixture.SettingHeader + FigureFixture.BaseSettings + "9,help_switch," + (help ? 1 : 0) + ",0\n");
            Import<ChampionDB>("ChampionDB-Champion", FigureFixture.ChampionHeader + string.Concat(FigureActorWorld.PartRows.Select(p => p.Row() + "\n")));
            Import<ChampionDB>("ChampionDB-Parts", FigureImageWorld.PartsHeader + FigureActorWorld.LayoutRows);
            Import<StageDB>("StageDB-Stage", FigureFixture.StageHeader + "1,1,0,0,0,Bowman,0,0,0,11,11,11,1\n2,2,1,0,0,Boss,0,0,0,408,408,408,1\n");
            // the battle's and the interface's own texts, as the game ships them
            foreach (var sheet in new[] { "LocalizeDB-Battle", "LocalizeDB-UI" })
                Import<LocalizeDB>(sheet, File.ReadAllText(Path.Combine(FigureFixture.FindDefaultSheets(), sheet + ".csv")));
            if (RankRewards is { } ranks) Import<StageDB>("StageDB-RankReward", "id,rank,rank_text,jewel\n" + ranks);
            new GameObject("Starter", typeof(Starter)).GetComponent<Starter>()!.Set(stage, battleFlag);
        });
        PutContent(atlas);
        Host.Boot("BattleBoot");
        Assert.True(Host.RunUntil(() => SceneBattle.Instance is not null, 10), "the battle scene never loaded");
    }

    private static void Import<T>(string sheet, string csv) where T : MasterDB =>
        Assert.True(EngineObject.FindObjectOfType<T>()!.Import(sheet, csv, MasterDB.SheetFormat.Csv), sheet);

    // the two figures of the normal battle as the content draws them, for pictures of the field
    private static readonly Lazy<Dictionary<int, FigureContent.PartPngs>> Drawn = new(() =>
        new[] { 10, 11 }.AsParallel().Select(id => FigureActorWorld.PartRows.First(p => p.Id == id))
            .Select(p => FigureContent.Draw(new Kelva.ContentKit.Pictures.PartLook(p.Id, (int)p.Class, p.Rarity, 512, 400, 512, 600)))
            .ToDictionary(p => p.Id));

    private static void PutContent(bool atlas)
    {
        void Put(string relative, byte[] data)
        {
            var path = PatchManager.PatchFolder + "AssetBundles/" + relative;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data);
        }
        foreach (var p in FigureActorWorld.PartRows.Where(p => p.Id != 408))
        {
            var pictures = atlas && Drawn.Value.TryGetValue(p.Id, out var drawn) ? drawn : FigureImageWorld.Pictures(p.Id);
            Put(FigureContent.HeadBundlePath(p.Id), FigureContent.HeadBundle(pictures));
            Put(FigureContent.BodyBundlePath(p.Id), FigureContent.BodyBundle(pictures));
        }
        Put(FigureContent.BodyBundlePath(408), FigureActorWorld.BossBundle());
        Put(BattleContent.BundlePath, BattleBundle.Value);
        if (atlas) Put(BattleContent.AtlasPath, AtlasBundle.Value);
    }

    /// <summary>Makes the player record and hands the stage and the figure to the battle context.</summary>
    private sealed class Starter : Behaviour
    {
        private int stage;
        private bool flag;

        public void Set(int stageId, bool battleFlag)
        {
            stage = stageId;
            flag = battleFlag;
        }

        protected override void Start()
        {
            PlayerData.Initialize();
            var player = PlayerData.player!;
            player.name = "Aki";
            player.gender = 2;
            player.flag.SetFlag(PlayerData.Flag.Type.Battle, flag);
            var info = PlayerData.stage!.GetStageInfo(stage) ?? PlayerData.stage.NewStage(stage);
            BattleContext.SetBattle(info, new PlayerData.KelvaInfo(PlayerFigure.h, PlayerFigure.b, PlayerFigure.l));
        }
    }

    public SceneBattle Scene => SceneBattle.Instance ?? throw new InvalidOperationException("no battle scene");
    public BattleManager Manager => Scene.manager!;
    public BattleWorld World => Manager.world!;
    public ARManager AR => ARManager.Instance!;

    /// <summary>Steps until the condition holds; bundle reads finish off the frame, so this is bounded in wall time
    /// and keeps stepping while they run.</summary>
    public void Run(Func<bool> done, double wallSeconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < wallSeconds, "timed out waiting; last lines:\n" + string.Join("\n", Host.LogLines().TakeLast(12)));
            Host.Step();
        }
    }

    /// <summary>Runs the start until the placement question is open.</summary>
    public void ToConfirmation(int stage = NormalStage, bool atlas = false)
    {
        Start(stage, atlas: atlas);
        // the question opens as the screen fades in; the player answers once the sequencer is done
        Run(() => AR.arMarkerConfirm!.isDisplay && SceneSequence.Instance is { sceneChanging: false } && UIForeground.Instance is { imageOn: false });
    }

    public void Dispose() => Host.Dispose();
}
