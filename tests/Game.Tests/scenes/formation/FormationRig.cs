using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Scenes.Reward;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Formation;

/// <summary>
/// The formation scene against the served default content, reached from home as a player reaches it: the game
/// brought up as the tools bring it up (content downloaded and imported), a named player whose first-time
/// dialogs have all been seen, then home. The QR scene is a probe noting the argument it is entered with.
/// </summary>
public sealed class FormationRig : IDisposable
{
    private const string Boot = "FormationRigBoot";
    private const string Start = "FormationRigStart";

    private readonly SceneRig rig;

    public FormationRig(DefaultContent content) => rig = new SceneRig("formation", content);

    public HeadlessHost Host => rig.Host;

    public SceneRig Scenes => rig;

    public static SceneFormation FormationScene => SceneFormation.Instance ?? throw new InvalidOperationException("no formation scene");

    public static SelectDeckWindow Deck => SelectDeckWindow.instance ?? throw new InvalidOperationException("no deck window");

    public static PlayerData.PlayerInfo Player => PlayerData.player ?? throw new InvalidOperationException("no record");

    public static UIForeground Fade => UIForeground.Instance!;

    public static bool In(string scene) => SceneSequence.Instance is { nowScene: var now, sceneChanging: false } && now == scene;

    public void Run(Func<bool> done, string what) => rig.Run(what, done);

    public bool Logged(string text) => rig.Logged(text);

    public void Dispose() => rig.Dispose();

    /// <summary>Home, with its menu usable.</summary>
    public SceneTerminal ToHome(int width = 1280, int height = 720)
    {
        rig.Start(width: width, height: height);
        GameScenes.RegisterAll();
        SceneManager.Register("QR", () => new GameObject("SceneQR", typeof(ArrivalProbe)));
        SceneManager.Register(Start, () => new GameObject(Start, typeof(HomeStart)));
        SceneManager.Register(Boot, () =>
        {
            GameScenes.BuildSystem();
            new GameObject("DevToolStart", typeof(DevToolStart)).GetComponent<DevToolStart>()!.sceneName = Start;
        });
        Host.Boot(Boot);
        Run(() => In("Terminal") && SceneTerminal.Instance is { initializing: false } && !UIForeground.isFade, "home");
        var home = SceneTerminal.Instance!;
        Run(() => !home.block!.activeSelf && home.menu!.objectTop!.activeInHierarchy, "home's menu");
        return home;
    }

    /// <summary>The pre-battle window of the first story stage, opened by taps.</summary>
    public BattleReadyWindow OpenReady()
    {
        var menu = SceneTerminal.Instance!.menu!;
        Host.Tap("/SceneTerminal/TerminalCanvas/TerminalMenu/Top/BtnScenario");
        Run(() => menu.scrollRectScenario!.gameObject.activeInHierarchy && !SceneTerminal.Instance.block!.activeSelf, "the story list");
        Host.Step(2);
        Host.Tap(menu.listScenario[0].GetComponent<TerminalStageButton>()!.button!.gameObject);
        var ready = BattleReadyWindow.instance!;
        Run(() => ready.isDisplay && !UIForeground.isFade, "the pre-battle window");
        return ready;
    }

    /// <summary>Steps until the deck window shows in the formation scene with the screen uncovered.</summary>
    public void UntilDeckShown() =>
        Run(() => In("Formation") && SelectDeckWindow.instance is { isDisplay: true } && !UIForeground.isFade && !FormationScene.initializing, "the deck window");

    public void UntilState(string state) =>
        Run(() => SceneFormation.Instance is { state: var now, isChanging: false } && now == state, "state " + state);

    public void UntilCombineShown()
    {
        var combine = SelectCombineWindow.instance!;
        Run(() => combine.isDisplay && !combine.isLoading && !combine.item!.isLoading && !UIForeground.isFade && !FormationScene.isChanging,
            "the combine window");
    }

    /// <summary>The footer's menu, then its Combine entry.</summary>
    public void FooterCombine()
    {
        var footer = SceneTerminal.Instance!.GetComponentInChildren<UIFooter>()!;
        Host.Tap(footer.closePanelObject!.transform.Find("BtnMenu")!.gameObject);
        Run(() => footer.menuMode == UIFooter.MenuMode.Open && !footer.tween!.isPlaying, "the footer's menu");
        Host.Tap(footer.combineButton!.gameObject);
    }

    /// <summary>Home, the footer's Combine, the blank card's slot button and slot 0 of the deck.</summary>
    public void ToSlotZero()
    {
        ToHome();
        HomeToSlotZero();
    }

    /// <summary>From home: the footer's Combine, the blank card's slot button and slot 0 of the deck.</summary>
    public void HomeToSlotZero()
    {
        FooterCombine();
        UntilState(SceneFormation.CombineBlank);
        UntilCombineShown();
        Host.Tap(SelectCombineWindow.instance!.item!.slotButton!.gameObject);
        UntilState(SceneFormation.SelectSlot);
        UntilDeckShown();
        Host.Tap(Deck.listItem[0].transform.Find("Touch")!.gameObject);
        Host.Tap(Deck.transform.Find("Panel/BtnDecide")!.gameObject);
        UntilState(SceneFormation.SelectCombine);
        UntilCombineShown();
    }

    // ---- the part picker ----

    public static ChampionListWindow List => ChampionListWindow.instance ?? throw new InvalidOperationException("no part picker");

    public void UntilListShown() => Run(() => List.isDisplay && !UIForeground.isFade, "the part picker");

    public void UntilListClosed() => Run(() => List.isHidden && !UIForeground.isFade, "the part picker closed");

    /// <summary>The grid's cell now showing part <paramref name="id"/>, scrolled into view if need be.</summary>
    public ChampionItem CellOf(int id)
    {
        var row = Array.FindIndex(List.champions, c => c.champion_id == id);
        Assert.True(row >= 0, "part " + id + " is not among the rows");
        var grid = List.dynamicGroup!;
        var scroll = List.itemView!;
        for (var tries = 0; tries < 200; tries++)
        {
            var cell = grid.elements.Select(e => e.GetComponent<ChampionItem>()!)
                .FirstOrDefault(c => c.championDB?.champion_id == id && c.panel!.gameObject.activeInHierarchy);
            if (cell is not null && TouchScriptReaches(cell)) return cell;
            scroll.verticalNormalizedPosition = Math.Clamp(1f - (float)(row / grid.columns) / Math.Max(1, grid.rows - 1), 0f, 1f);
            Host.Step();
        }
        throw new InvalidOperationException("part " + id + " never came into view");
    }

    private bool TouchScriptReaches(ChampionItem cell)
    {
        try
        {
            TouchScript.TapPoint(Host, cell.panel!.gameObject);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Taps tile <paramref name="role"/> of the combine card and, in the picker it opens, part <paramref name="id"/>.</summary>
    public void PickTile(int role, int id)
    {
        var card = SelectCombineWindow.instance!.item!;
        Host.Tap(card.combineParts[role]!.gameObject);
        UntilListShown();
        Assert.Equal((ChampionListWindow.ListMode.SelectDeck, (ChampionListWindow.ListType)role), (List.mode, List.type));
        Host.Tap(CellOf(id).panel!.gameObject);
        UntilListClosed();
    }

    /// <summary>The named player's record, every first-time dialog seen; then the change home.</summary>
    private sealed class HomeStart : Behaviour
    {
        protected override void Start()
        {
            PlayerData.SetMasterName("Aki", 2);
            PlayerData.Initialize();
            foreach (var flag in Enum.GetValues<PlayerData.Flag.Type>())
                if (flag != PlayerData.Flag.Type.None) PlayerData.player!.flag.SetFlag((int)flag);
            PlayerData.SavePlayerData();
            SceneSequence.ChangeScene("Terminal", 0, null, loading: true, destroy: false, force: false, fadeout: true);
        }
    }
}
