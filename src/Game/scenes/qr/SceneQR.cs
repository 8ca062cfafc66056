/*
 * Drives the QR scene as a set of named states, each a task that opens one window. Initialization
 * takes the entry mode, checks after a battle whether the game must return to the title, then
 * enters the first state. Each later change stops the old state's task, fades out, closes the
 * windows and starts the new task by name. The chosen stage key is static, so the history can set
 * it before the pre-battle state reads it.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.QR;

/// <summary>
/// The QR scene: a small state machine whose states each show one window (the menu, the history of QR stages, the
/// pre-battle window). A state change fades out, closes every window and runs the new state's task.
/// </summary>
public class SceneQR : SceneMain
{
    public enum SceneMode { Normal = 0, AfterSelectDeck = 1, AfterBattleQR = 2 }

    /// <summary>
    /// These names are joined to "State" to find the task method, as "SelectMenu" gives
    /// StateSelectMenu. Renaming a constant's text or its method alone breaks that state.
    /// </summary>
    public const string SelectMenu = "SelectMenu";
    public const string SelectHistory = "SelectHistory";
    public const string BattleReady = "BattleReady";
    public const float FadeTime = 0.3f;

    private static readonly InstanceSlot<SceneQR> slot = new();

    public static SceneQR? Instance => slot.Value;

    /// <summary>
    /// Statics outlive the scene object, so they are put back whenever a new world starts;
    /// otherwise a key or a defeat from the former world would carry over.
    /// </summary>
    static SceneQR() => GameStatics.ResetOnWorldStart(() =>
    {
        stageKey = "";
        latestPlayBattleLose = false;
    });

    /// <summary>The QR stage chosen for the pre-battle window; kept across scene changes.</summary>
    public static string stageKey { get; private set; } = "";

    /// <summary>The last QR battle was lost; set by the battle's end-of-battle bookkeeping.</summary>
    public static bool latestPlayBattleLose;

    public UIFooter? footer;
    public GameObject? block;
    public SceneMode mode;
    public string? state;
    public bool isBackTitle;

    /// <summary>
    /// Without a block object this reads false, and setting it does nothing.
    /// </summary>
    public bool enableBlock
    {
        get => block is not null && block.activeSelf;
        set => block?.SetActive(value);
    }

    protected override void Awake() => slot.Claim(this);

    public override void OnInitializeScene()
    {
        initializing = true;
        // The inherited integer carries the entry mode: 2 becomes AfterBattleQR, which StartUp
        // turns into the history state.
        mode = (SceneMode)integer;
        StartTask(StartUp());
    }

    public override void OnReadyScene() { }

    public override void OnStartScene()
    {
        if (!isBackTitle) return;
        MessageDialog.instance?.Open(null, LocalizeDB.Translate("ui", "back_title"),
            () => SceneSequence.ChangeSceneForce("Title", 0, null, loading: true, fadeout: true), null, true);
    }

    private IEnumerator StartUp()
    {
        AudioManager.PlayBGM("BGM0", "102VESSARI_1", true, 1f, 0f, false);
        isBackTitle = false;
        var previous = SceneSequence.Instance?.previousScene;
        // Only a return from a battle or its reward asks for the title check. The answer comes by
        // callback, so the task waits for it before any state is entered.
        if (previous is "Reward" or "Battle")
        {
            var answered = false;
            KelvaTimer.CheckBackTitle(back =>
            {
                isBackTitle = back;
                answered = true;
            });
            while (!answered) yield return null;
        }
        // A null state makes the first change skip the stop and the fade-out; a scene used before
        // would otherwise still hold its last state.
        state = null;
        enableBlock = false;
        switch (mode)
        {
            case SceneMode.Normal: ChangeState(SelectMenu); break;
            case SceneMode.AfterSelectDeck: ChangeState(BattleReady); break;
            case SceneMode.AfterBattleQR: ChangeState(SelectHistory); break;
        }
    }

    /// <summary>Home; the QR scene is parked for a fast return.</summary>
    public void OnClickClose() => SceneSequence.ChangeScene("Terminal", 0, null, loading: true, destroy: false, force: false, fadeout: true);

    public static void SetQRStageKey(string key) => stageKey = key ?? "";

    public void ChangeState(string name) => StartTask(StartChangeState(name));

    public IEnumerator StartChangeState(string name)
    {
        if (state is not null)
        {
            // Stopped before the fade-out, since an old state still waiting for its window could
            // otherwise start its fade-in in the middle of it.
            StopTask("State" + state);
            yield return FadeOut();
            yield return null;
        }
        // Hidden for every state; the menu and history states show it again, while the pre-battle
        // state leaves it hidden.
        if (footer is not null) footer.display = false;
        if (QRSelectMenuWindow.instance is { isOpen: true } menu) menu.Close();
        if (QRHistoryWindow.instance is { isOpen: true } history) history.Close();
        BattleReadyWindow.instance?.CloseNoFade();

        state = name;
        Debug.Log("change state :" + name);
        var task = StartTask("State" + name);
        if (task is not null) yield return task;
        // Reached once the state's task has ended, so the initializing flag set in
        // OnInitializeScene stays up until the first window is ready.
        initializing = false;
    }

    private IEnumerator StateSelectMenu()
    {
        if (footer is not null) footer.display = true;
        var window = QRSelectMenuWindow.instance;
        if (window is null) yield break;
        window.Open();
        while (!window.isDisplay) yield return null;
        yield return FadeIn();
    }

    private IEnumerator StateSelectHistory()
    {
        if (footer is not null) footer.display = true;
        var window = QRHistoryWindow.instance;
        if (window is null) yield break;
        window.Open();
        while (!window.isDisplay) yield return null;
        yield return FadeIn();
    }

    /// <summary>
    /// Opens the window for the stage key stored by the tapped history cell. Unlike the other two
    /// states it calls no FadeIn of its own.
    /// </summary>
    private IEnumerator StateBattleReady()
    {
        var window = BattleReadyWindow.instance;
        if (window is null) yield break;
        window.Open(stageKey, null, false, false);
        while (!window.isDisplay) yield return null;
    }

    private static IEnumerator FadeIn()
    {
        UILoading.NowLoading(false, true);
        UIForeground.Fadein(FadeTime, Color.black);
        while (UIForeground.isFade) yield return null;
    }

    /// <summary>
    /// Ends only when the foreground has finished, so the windows are closed behind a black screen.
    /// </summary>
    private static IEnumerator FadeOut()
    {
        UIForeground.Fadeout(FadeTime, Color.black);
        while (UIForeground.isFade) yield return null;
    }
}
