using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle scene's controller: it brings up the AR manager if need be, has the turn machine load the two sides and
/// the effects, shows the first battle's help once, asks the player to place the field (and again whenever the
/// player recalibrates), starts the battle after the first placement and leaves to the scene the battle names.
/// </summary>
public class SceneBattle : SceneMain
{
    public const string SceneName = "Battle";

    private static readonly InstanceSlot<SceneBattle> slot = new();

    public static SceneBattle? Instance => slot.Value;

    [NonSerialized] public BattleManager? manager;
    [NonSerialized] public bool isManagerSuspend;
    [NonSerialized] public bool isFirstCalibration = true;
    [NonSerialized] public bool retryCalibration;

    // an entry with no battle set up leaves for home as soon as the sequencer lets it
    [NonSerialized] private bool noBattle;
    // the frame a cancel came in: the question comes again on the frame after it, whichever phase the cancel came in
    [NonSerialized] private int retryFrame;

    public ARManager? ar => ARManager.Instance;

    protected override void Awake()
    {
        slot.Claim(this);
        Input.multiTouchEnabled = true;
        manager = GetComponentInChildren<BattleManager>(true);
        if (ARManager.HasInstance) ar?.onContentPlaced.AddListener(OnContentPlaced);
    }

    protected override void OnDestroy()
    {
        Input.multiTouchEnabled = false;
        if (ARManager.HasInstance) ar?.onContentPlaced.RemoveListener(OnContentPlaced);
        slot.Release(this);
    }

    public override void OnInitializeScene()
    {
        initializing = true;
        StartTask(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (BattleContext.HasInstance ? BattleContext.Instance!.enemyInfo is null : true)
        {
            Debug.LogError("SceneBattle.OnInitializeScene() : no battle is set up, back to " + BattleContext.TerminalScene);
            noBattle = true;
            initializing = false;
            yield break;
        }
        if (ARManager.HasInstance && ar is { initializing: true } a)
        {
            a.Initialize();
            while (a.initializing) yield return null;
        }
        if (manager is null)
        {
            Debug.LogError("SceneBattle.OnInitializeScene() : no battle manager in the scene");
            initializing = false;
            yield break;
        }
        manager.ChangeState(BattleManager.InitializeState);
    }

    /// <summary>The turn machine has loaded both figures and the effects.</summary>
    public void OnInitialized() => initializing = false;

    public override void OnReadyScene()
    {
        if (noBattle || manager is null) return;
        if (PlayerData.player?.flag.GetFlag(PlayerData.Flag.Type.Battle) == true) OnClickCalibration(true);
        else manager.FirstHelp(() => OnClickCalibration(true));
    }

    public override void OnStartScene()
    {
        if (noBattle) StartTask(LeaveWithoutBattle());
    }

    // the sequencer takes a new change only once its own has finished, after this hook
    private IEnumerator LeaveWithoutBattle()
    {
        yield return null;
        OnBattleQuit(BattleContext.TerminalScene);
    }

    public override void OnDestroyScene() => StartTask(Destroying());

    private IEnumerator Destroying()
    {
        destroying = true;
        if (ARManager.HasInstance) ar?.StopAR();
        yield return new WaitForSeconds(1f);
        destroying = false;
    }

    /// <summary>Asks for a placement of the field. Without <paramref name="force"/> only while the battle waits on an
    /// attack with both figures up.</summary>
    public void OnClickCalibration(bool force)
    {
        if (manager is null) return;
        if (!force && !manager.canOpenMenu) return;
        isManagerSuspend = manager.isSuspend;
        if (!manager.Suspend(isFirstCalibration)) return;
        manager.EnabledUI(false, false);
        manager.EnabledBG(false);
        if (ARManager.HasInstance) ar?.ARConfirm();
    }

    /// <summary>The end of a placement; a cancelled one is asked for again on the next frame.</summary>
    public void OnContentPlaced(float angle, bool isCancel)
    {
        if (manager is null) return;
        if (!isManagerSuspend) manager.Resume();
        manager.EnabledUI(true, true);
        manager.EnabledBG(ARManager.HasInstance && ar!.isARNoUse);
        if (isCancel)
        {
            retryCalibration = true;
            retryFrame = Time.frameCount;
            return;
        }
        if (!isFirstCalibration) return;
        isFirstCalibration = false;
        manager.ChangeState(BattleManager.StartState);
    }

    protected override void Update()
    {
        if (!retryCalibration || Time.frameCount <= retryFrame) return;
        retryCalibration = false;
        OnClickCalibration(true);
    }

    /// <summary>Leaves the battle: the story and the QR scene take the mode 2 (after the boss, after a QR battle).</summary>
    public void OnBattleQuit(string sceneName)
    {
        var argument = sceneName is BattleContext.ScenarioScene or BattleContext.QRScene ? 2 : 0;
        SceneSequence.ChangeSceneForce(sceneName, argument, null, true, true);
    }

    public void OnBattleQuitFail() => OnBattleQuit(BattleContext.TerminalScene);
}
