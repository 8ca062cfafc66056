using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.Tests.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Summon;

/// <summary>The home scene as the summon scene sees it: it counts its entries.</summary>
public sealed class HomeProbe : SceneMain
{
    public int entered;
    public override void OnInitializeScene() => entered++;
}

/// <summary>
/// The summon scene over the persistent root on the stepped clock, entered from a stand-in home as the home's
/// banner enters it: the default texts, a small part table, a record with the jewels a test gives, the service
/// clock's last check a moment ago, and (when asked) our own card effect in the patch folder.
/// </summary>
internal sealed class SummonFixture : IDisposable
{
    public const int Parts = 12;

    private readonly SceneRig rig = new("summon");

    public HeadlessHost Host => rig.Host;

    public SceneRig Rig => rig;

    public void Dispose() => rig.Dispose();

    public void Run(string what, Func<bool> done) => rig.Run(what, done);

    public static SceneSummon Controller => SceneSummon.Instance ?? throw new InvalidOperationException("no summon scene");

    public static bool Idle => SceneSequence.Instance is { sceneChanging: false };

    public static string Now => SceneSequence.Instance?.nowScene ?? "";

    /// <summary>Boots to the stand-in home; <see cref="EnterSummon"/> then goes on as the banner does.</summary>
    public void Start(int jewel, bool effect = true, int width = 1920, int height = 1080, string settings = "")
    {
        rig.Start(width: width, height: height);
        if (effect) SummonEffectBundle.Install();
        GameScenes.RegisterAll();
        SceneManager.Register("Terminal", () => new GameObject("SceneTerminal", typeof(HomeProbe)));
        SceneManager.Register("SummonBoot", () =>
        {
            GameScenes.BuildSystem();
            Import<LocalizeDB>("LocalizeDB-UI", File.ReadAllText(Path.Combine(FigureFixture.FindDefaultSheets(), "LocalizeDB-UI.csv")));
            Import<GameDB>("GameDB-Setting", FigureFixture.SettingHeader + FigureFixture.BaseSettings
                + "11,init_champion_h1,1,0\n12,init_champion_b1,1,0\n13,init_champion_l1,1,0\n" + settings);
            Import<ChampionDB>("ChampionDB-Champion", FigureFixture.ChampionHeader + string.Concat(Enumerable.Range(1, Parts)
                .Select(i => new Part(i, Class: (ChampionDB.ChampionClass)(1 + i % 12), Rarity: 1 + i % 5).Row() + "\n")));
            new GameObject("Starter", typeof(Starter));
        });
        Host.Boot("SummonBoot");
        Run("the stand-in home", () => Idle && Now == "Terminal");
        PlayerData.Initialize();
        PlayerData.player!.jewel = jewel;
        KeepServiceChecked();
    }

    /// <summary>The last status check was a moment ago, so the back-to-title check answers at once that the game stays.</summary>
    public static void KeepServiceChecked()
    {
        var timer = KelvaTimer.Instance!;
        timer.nowState = KelvaTimer.State.SERVICE1;
        timer.connectTime = GameTime.ServerUnixTime();
    }

    private static void Import<T>(string sheet, string csv) where T : MasterDB =>
        Assert.True(EngineObject.FindObjectOfType<T>()!.Import(sheet, csv, MasterDB.SheetFormat.Csv), "import of " + sheet);

    /// <summary>The change the home's summon banner makes, then the steps until the summon window shows.</summary>
    public void EnterSummon()
    {
        Assert.True(SceneSequence.ChangeScene("Summon", 0, null, loading: true, destroy: false, force: false, fadeout: true));
        Run("the summon window", () => SelectSummonWindow.instance is { isDisplay: true } && Idle && Now == "Summon");
    }

    private sealed class Starter : Behaviour
    {
        protected override void Start() => SceneSequence.ChangeSceneForce("Terminal", 0, null, loading: false, fadeout: false);
    }

    // ---- observation ----

    public string[] States() => rig.Lines("change state :").Select(l => l["change state :".Length..]).ToArray();

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    public static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    public static bool Fading => UIForeground.isFade;
}
