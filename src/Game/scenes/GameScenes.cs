using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Scenario;
using Kelva.Game.UI.Effects;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes;

/// <summary>The game's scene list: each scene's builder creates its root object "Scene" + name and its content.</summary>
public static class GameScenes
{
    public static readonly string[] Names = { "Initialize", "InitializeAR", "Title", "Terminal", "MyRoom", "Formation", "Construct", "Scenario", "Ending", "Reward", "Battle", "Summon", "QR" };

    public static void RegisterAll()
    {
        SceneManager.Register("Initialize", Initialize.InitializeSceneBuilder.Build);
        SceneManager.Register("InitializeAR", InitializeAR.InitializeARSceneBuilder.Build);
        SceneManager.Register("Title", () => Title.TitleSceneBuilder.Build());
        SceneManager.Register("Terminal", () => Terminal.TerminalSceneBuilder.Build());
        SceneManager.Register("MyRoom", () => MyRoom.MyRoomSceneBuilder.Build());
        SceneManager.Register("Formation", () => Formation.FormationSceneBuilder.Build());
        SceneManager.Register("Construct", () => new GameObject("SceneConstruct", typeof(SceneMain)));
        SceneManager.Register("Scenario", () => ScenarioSceneBuilder.Build());
        SceneManager.Register("Ending", () => Ending.EndingSceneBuilder.Build());
        SceneManager.Register("Reward", () => Reward.RewardSceneBuilder.Build());
        SceneManager.Register(SceneBattle.SceneName, () => BattleSceneBuilder.Build());
        SceneManager.Register("Summon", () => Summon.SummonSceneBuilder.Build());
        SceneManager.Register(BattleContext.QRScene, () => QR.QRSceneBuilder.Build());
    }

    /// <summary>The persistent root "/System" with the managers every scene finds.</summary>
    public static GameObject BuildSystem()
    {
        // every label of the game wraps Japanese between phrases, never inside a word
        World.Current.Services.Set<ILineBreakRules>(new Kelva.Game.UI.Texts.JapaneseLineBreaks());
        var system = new GameObject("System", typeof(SystemRoot), typeof(SceneSequence), typeof(SaveData), typeof(GameTime),
            typeof(AndroidEscape), typeof(NotificationManager), typeof(MetapsHelper), typeof(UITouchEffect),
            typeof(Figures.PlayerData), typeof(Common.ChampionIconLoader), typeof(BattleContext), typeof(SaveFailureNotice));
        var shared = SharedCanvasBuilder.Build(system.transform);
        SharedDialogsBuilder.Build(shared.dialogLayer);
        var touch = system.GetComponent<UITouchEffect>()!;
        touch.canvas = shared.canvas;
        touch.instanceRoot = shared.touchLayer;
        touch.effectPrefab = shared.touchEffect;
        AddContentManagers(system);
        return system;
    }

    /// <summary>Sheet folder of the story scripts: a bundle of their own ("CSV/scenariodb.abd"), which the first run
    /// fetches with the opening's pictures before the master-data bundle is there.</summary>
    public const string ScenarioSheetFolder = "CSV/ScenarioDB";

    /// <summary>The master-data table sets, in login import order, with the sheets each one reads and the folder that
    /// names their bundle.</summary>
    public static readonly (Type type, string[] sheets, string folder)[] TableSets =
    {
        (typeof(GameDB), new[] { "GameDB-Setting", "GameDB-NGWord" }, MasterSheetFolder),
        (typeof(LocalizeDB), new[] { "LocalizeDB-UI", "LocalizeDB-Title", "LocalizeDB-Vessari", "LocalizeDB-Battle", "LocalizeDB-Spicy", "LocalizeDB-Ending" }, MasterSheetFolder),
        (typeof(ChampionDB), new[] { "ChampionDB-Champion", "ChampionDB-Localize", "ChampionDB-Parts", "ChampionDB-Extra" }, MasterSheetFolder),
        (typeof(StageDB), new[] { "StageDB-Stage", "StageDB-Reward", "StageDB-RankReward" }, MasterSheetFolder),
        (typeof(MissionDB), new[] { "MissionDB-Mission", "MissionDB-Localize", "MissionDB-Reward", "MissionDB-RewardLocalize" }, MasterSheetFolder),
        (typeof(ScenarioDB), new[] { "ScenarioDB-Talk" }, ScenarioSheetFolder),
    };

    /// <summary>Sheet folder of every other table set: the one master-data bundle ("CSV/masterdb.abd").</summary>
    public const string MasterSheetFolder = "CSV/MasterDB";

    /// <summary>The content managers of the persistent root and the "Database" object with every table set.</summary>
    public static void AddContentManagers(GameObject system)
    {
        // the music player: the game's one slot "BGM0" (a source's name without its two-character prefix)
        var bgm = new GameObject("BGM");
        bgm.transform.SetParent(system.transform, false);
        var slot = new GameObject("M_BGM0").AddComponent<AudioSource>();
        slot.transform.SetParent(bgm.transform, false);
        slot.loop = true;
        slot.playOnAwake = false;
        // the request queue first: the status message type binds to it when the service is created
        system.AddComponent<NetworkManager>();
        system.AddComponent<ProtocolService>();
        system.AddComponent<KelvaTimer>();
        system.AddComponent<PatchManager>();
        system.AddComponent<AssetLoader>();
        system.AddComponent<AudioManager>();
        var manager = system.AddComponent<MasterDBManager>();
        var database = new GameObject("Database");
        database.transform.SetParent(system.transform, false);
        manager.dbRoot = database;
        var sets = new List<MasterDB>();
        foreach (var (type, sheets, folder) in TableSets)
        {
            var go = new GameObject(type.Name);
            go.transform.SetParent(database.transform, false);
            var db = (MasterDB)go.AddComponent(type);
            db.importMode = MasterDB.ImportMode.AssetLoader;
            db.importOnLogin = true;
            db.sheetNames = sheets.ToList();
            db.sheetFolder = folder;
            if (db is LocalizeDB) ImportBuiltInTexts(db, sheets);
            sets.Add(db);
        }
        manager.masterDb = sets.ToArray();
    }

    /// <summary>Folder of the package's built-in copy of the text sheets (plain CSV), so the screens before the login
    /// import (the service check's dialogs, the terms, the name entry) read real texts; the login import then
    /// replaces them with the patched ones.</summary>
    public const string BuiltInTextFolder = "MasterDB/";

    private static void ImportBuiltInTexts(MasterDB db, string[] sheets)
    {
        foreach (var sheet in sheets)
        {
            if (Resources.Load<TextAsset>(BuiltInTextFolder + sheet) is { } text) db.Import(sheet, text.text, MasterDB.SheetFormat.Csv);
            else Debug.LogWarning("no built-in text sheet " + sheet + " in the package");
        }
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

        // The title is skipped, so the tables it would have imported are imported here first; as after the title's
        // import, no bundle stays held, so a sheet bundle a later patch replaces is read anew.
        protected override void Start() => MasterDBManager.ImportAllSync(() =>
        {
            AssetLoader.ClearCache();
            if (SceneSequence.Instance is { } seq) seq.nextScene = sceneName;
            SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
        });
    }
}
