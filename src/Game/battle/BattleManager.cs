using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle's turn machine. What stands here so far: the wake-up, the state changes, the loading state
/// "Initialize", the suspension for the field's placement, the first-battle help and the camera set-up when the HUD
/// is shown or hidden. The turns themselves come later.
/// </summary>
public class BattleManager : Singleton<BattleManager>
{
    public const string InitializeState = "Initialize";
    public const string StartState = "Start";
    public const string AttackWaitState = "AttackWait";
    public const int EventBossBody = 408;
    public const float ARFieldOfViewMin = 20f;
    public const float ARFieldOfViewMax = 80f;

    [NonSerialized] public string? state;
    /// <summary>A maker's switch of the scene: every hit deals 0.</summary>
    public bool debugIgnoreDamage;
    /// <summary>The world scale kept for the whole run: the first battle takes the AR manager's, later ones give it back.</summary>
    public static float worldScale;
    /// <summary>The battle is suspended (the field is being placed again).</summary>
    [NonSerialized] public bool isSuspend;
    [NonSerialized] public bool isEvent;
    [NonSerialized] public float speed = 1f;
    [NonSerialized] public PlayerData.StageInfo? stageInfo;
    [NonSerialized] public BattleUI? ui;
    [NonSerialized] public BattleWorld? world;
    [NonSerialized] public Routine? stateTask;

    static BattleManager() => GameStatics.ResetOnWorldStart(() => worldScale = 0f);

    /// <summary>The menu and the command sigils may open: the battle waits on an attack and both figures live.</summary>
    public bool canOpenMenu => state == AttackWaitState && world is { } w && w.users.Length >= 2 && !w.users[0].isDead && !w.users[1].isDead;

    protected override void Awake()
    {
        ui = GetComponentInChildren<BattleUI>(true);
        world = GetComponentInChildren<BattleWorld>(true);
        var ar = ARManager.HasInstance ? ARManager.Instance : null;
        if (worldScale > 0f)
        {
            if (ui?.cameraControl is { } control) control.worldScale = worldScale;
            if (ar is not null) ar.worldScale = worldScale;
        }
        else if (ar is not null) worldScale = ar.worldScale;
        var context = BattleContext.Instance;
        stageInfo = context?.currentStageInfo;
        isEvent = context?.enemyInfo?.bodyId == EventBossBody;
    }

    /// <summary>Stops the running state and starts the state task of <paramref name="name"/>, whose first step runs
    /// inside this call.</summary>
    public void ChangeState(string name)
    {
        if (stateTask is not null) StopTask(stateTask);
        stateTask = null;
        if (state is not null) StopTask("State" + state);
        state = name;
        StartTask("State" + name);
    }

    /// <summary>Loads both sides' figures and then the effects; the scene controller goes on from there.</summary>
    private IEnumerator StateInitialize()
    {
        if (ui is not null) yield return StartTask(ui.Fade(Color.clear, Color.black, 0f, true));
        if (world is null)
        {
            Debug.LogError("BattleManager.StateInitialize() : no battle world");
            yield break;
        }
        world.Initialize();
        while (world.users.Any(u => !u.isInitialized)) yield return null;
        KelvaResource.Load(() => SceneBattle.Instance?.OnInitialized());
    }

    /// <summary>Holds the battle for a placement of the field: refused outside "AttackWait" unless forced.</summary>
    public bool Suspend(bool force)
    {
        if (state != AttackWaitState && !force) return false;
        if (isSuspend) return true;
        if (stateTask is not null) StopTask(stateTask);
        world?.Suspend();
        isSuspend = true;
        return true;
    }

    /// <summary>Ends a suspension. Going on with the held attack-wait task belongs to the turns, which come later.</summary>
    public void Resume()
    {
        if (!isSuspend) return;
        world?.Resume();
        isSuspend = false;
    }

    public void EnabledBG(bool f) => world?.EnabledBG(f);

    /// <summary>Shows or hides the HUD; with the HUD shown and no tracking in use, the orbit camera gets the battle's
    /// limits and starting pose.</summary>
    public void EnabledUI(bool f, bool reset)
    {
        if (ui is null) return;
        ui.gameObject.SetActive(f);
        var control = ui.cameraControl;
        var ar = ARManager.HasInstance ? ARManager.Instance : null;
        if (control is null) return;
        control.isEnabled = ar is null || !ar.isSensorEnabled;
        if (!f || !control.isEnabled || control.touchCamera is not { } camera) return;
        float min, max;
        if (ar is { isAREnabled: true, arCamera: { } arCamera })
        {
            var t = (Math.Clamp(arCamera.fieldOfView, ARFieldOfViewMin, ARFieldOfViewMax) - ARFieldOfViewMin) / (ARFieldOfViewMax - ARFieldOfViewMin);
            min = Mathf.Lerp(0.7f, 0.15f, t);
            max = Mathf.Lerp(1.3f, 0.45f, t);
        }
        else if (Screen.width / (float)Screen.height >= 1.7777778f) { min = 0.39f; max = 0.75f; }
        else { min = 0.54f; max = 0.95f; }
        camera.clamp.distance = new UI.Kit.MinMax(min, max);
        camera.fixation = camera.defaultFixation = isEvent ? new Vector3(0f, 1.5f, 0f) : new Vector3(0f, 0.7f, 0f);
        camera.distance = camera.defaultDistance = isEvent ? max : min;
        if (reset) camera.ResetCamera();
        else camera.UpdateCamera();
    }

    /// <summary>The first battle's help (page set 111); once it closes the flag is saved and <paramref name="action"/> runs.</summary>
    public void FirstHelp(Action action)
    {
        var fade = ui?.fade;
        var wasEnabled = fade is not null && fade.enabled;
        if (fade is not null) fade.enabled = false;
        void Done() => PlayerData.UpdateFlag(PlayerData.Flag.Type.Battle, true, _ =>
        {
            if (fade is not null) fade.enabled = wasEnabled;
            action();
        });
        if (HelpDialog.instance is { } help) help.Open((int)PlayerData.Flag.Type.Battle, Done, true);
        else
        {
            Debug.LogError("BattleManager.FirstHelp() : no help dialog; the battle goes on");
            Done();
        }
    }
}
