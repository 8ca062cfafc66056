/*
 * Runs the home scene from entry to exit. OnInitializeScene starts StartUp, which checks for a
 * forced return to the title, fills the menu, queues the tutorial flags and applies the return
 * mode; OnReadyScene then fades in, and OnStartScene shows either the title message or the queued
 * dialogs. The static return fields carry the pre-battle state from one visit to the next:
 * PlayBossScenario and OnDestroyScene set them, and ResumeReturnMode consumes them.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;
using FlagType = Kelva.Game.Figures.PlayerData.Flag.Type;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>
/// The home scene. Every entry, fresh or reactivated, decides whether the game must go back to the title, builds
/// the menu, queues the one-time dialogs and resumes a pre-battle set-up left open by the boss story or by a
/// visit to formation.
/// </summary>
public class SceneTerminal : SceneMain
{
    public enum Mode { Normal = 0, OpenBattleReady = 1, ReturnBattleReady = 2 }

    public static readonly Color FadeColor = Color.black;
    public const float FadeTime = 0.3f;
    public const float ReadyFadeTime = 0.6f;
    public const string LoginBonusSettingKey = "loginbonus_jewel_count";

    private static readonly InstanceSlot<SceneTerminal> slot = new();

    public static SceneTerminal? Instance => slot.Value;

    /// <summary>
    /// Static because the values must outlive the scene object, which a scene change may destroy.
    /// </summary>
    public static Mode returnMode;
    public static int returnStageId;
    public static bool latestPlayBattleLose;

    /// <summary>
    /// Registers the reset that gives a new world start the default return state instead of what
    /// the last session left behind.
    /// </summary>
    static SceneTerminal() => GameStatics.ResetOnWorldStart(() =>
    {
        returnMode = Mode.Normal;
        returnStageId = 0;
        latestPlayBattleLose = false;
    });

    public TerminalPlayer? player;
    public TerminalMenu? menu;
    public TerminalHeader? header;
    public TerminalRefreshRandom? refresh;
    public GameObject? block;
    public bool isReadyFadeIn = true;
    public bool isBackTitle;
    public List<FlagType> listTutorial = new();

    protected override void Awake() => slot.Claim(this);

    public static bool enableBlock
    {
        set
        {
            if (Instance is { IsDestroyed: false, block: { } b }) b.SetActive(value);
        }
    }

    public static void PlayBossScenario(int stageID)
    {
        // Set before the scene change, so that the next entry finds the mode and opens the
        // pre-battle window for this stage.
        returnMode = Mode.OpenBattleReady;
        returnStageId = stageID;
        SceneSequence.ChangeScene("Scenario", 1, null, loading: true, destroy: true, force: true, fadeout: true);
    }

    public void OnClickBack() => SceneSequence.ChangeScene("Title", 0, null, loading: true, destroy: true, force: true, fadeout: true);

    public void OnClickConstruct() => SceneSequence.ChangeScene("Construct", 0, null, loading: true, destroy: true, force: true, fadeout: true);

    public override void OnInitializeScene()
    {
        UIForeground.Fadeout(-1f, UIForeground.currentColor);
        // Stays true until the last line of StartUp, across all its waits.
        initializing = true;
        StartTask(StartUp());
    }

    private IEnumerator StartUp()
    {
        AudioManager.PlayBGM("BGM0", "102VESSARI_1", true, 1f, 0f, false);
        // Also the answer when the check below is skipped: after the title scene the flag simply
        // stays false.
        isBackTitle = false;
        // coming from the title the same check has just run there
        if (SceneSequence.Instance?.previousScene != "Title")
        {
            // Turns the callback into something the coroutine can wait on. If the callback runs at
            // once, the loop ends without losing a frame.
            var answered = false;
            KelvaTimer.CheckBackTitle(back =>
            {
                isBackTitle = back;
                answered = true;
            });
            while (!answered) yield return null;
        }
        menu?.Initialize(isBackTitle);
        header?.Initialize();
        player?.Refresh();
        player?.RefreshFigure();
        while (AudioManager.isLoadingBGM || (menu is not null && menu.initializing)) yield return null;

        QueueTutorials();
        isReadyFadeIn = true;
        ResumeReturnMode();
        initializing = false;
    }

    /// <summary>The one-time dialogs still due for the current record, in the order they show.</summary>
    public void QueueTutorials()
    {
        // Cleared first, so a missing player record leaves an empty queue rather than the flags of
        // the previous entry.
        listTutorial.Clear();
        var info = PlayerData.player;
        if (info is null) return;
        var flag = info.flag;
        var stages = info.stage.stageInfos;
        if (!flag.GetFlag(FlagType.LoginBonus)) listTutorial.Add(FlagType.LoginBonus);
        if (!flag.GetFlag(FlagType.MainQuest)) listTutorial.Add(FlagType.MainQuest);
        // Due only once at least one stage is no longer new; a record with nothing but new stages
        // waits for a later entry.
        if (!flag.GetFlag(FlagType.Terminal) && stages.Any(s => !s.isNew)) listTutorial.Add(FlagType.Terminal);
        if (latestPlayBattleLose && !flag.GetFlag(FlagType.FirstLose)) listTutorial.Add(FlagType.FirstLose);
        // Needs three things together: the flag unset, the timer in SERVICE2, and the boss stage
        // present and playable.
        if (!flag.GetFlag(FlagType.EventBoss) && KelvaTimer.NowStatus() == KelvaTimer.State.SERVICE2
            && stages.Any(s => s.stageId == StageDB.BossStageId && s.isPlayable))
            listTutorial.Add(FlagType.EventBoss);
    }

    private void ResumeReturnMode()
    {
        switch (returnMode)
        {
            case Mode.ReturnBattleReady:
                // the pre-battle window is still open on the parked scene
                isReadyFadeIn = false;
                break;
            case Mode.OpenBattleReady:
                isReadyFadeIn = false;
                BattleReadyWindow.instance?.Open(returnStageId, null, false, true);
                break;
        }
        // The mode is used up by one entry; otherwise every later visit would open the pre-battle
        // window again.
        returnMode = Mode.Normal;
        returnStageId = 0;
    }

    public override void OnReadyScene()
    {
        if (isReadyFadeIn) UIForeground.Fadein(ReadyFadeTime, UIForeground.currentColor);
    }

    public override void OnStartScene()
    {
        enableBlock = false;
        // The message replaces the tutorials for this entry, and its button leads to the title.
        // Coming from "Terminal" itself skips the message and goes on to the tutorials.
        if (isBackTitle && SceneSequence.Instance?.previousScene != "Terminal")
        {
            MessageDialog.instance?.Open(null, LocalizeDB.Translate("ui", "back_title"),
                () => SceneSequence.ChangeScene("Title", 0, null, loading: true, destroy: true, force: true, fadeout: true), null, true);
            return;
        }
        StartTask(Tutorial());
    }

    private IEnumerator Tutorial()
    {
        // Walks a copy, because a QueueTutorials call during the waits would change the list and
        // break the enumeration.
        foreach (var flag in listTutorial.ToArray())
        {
            var reported = false;
            // A flag whose dialog could not open is skipped without waiting, since nothing would
            // ever report it.
            if (!OpenTutorial(flag, () => reported = true)) continue;
            while (!reported) yield return null;
        }
        listTutorial.Clear();
    }

    /// <summary>Opens the dialog of one queued flag; false when its dialog is missing from the scene, so the flag
    /// stays unset and the dialog comes at a later entry.</summary>
    private bool OpenTutorial(FlagType flag, Action reported)
    {
        if (flag == FlagType.LoginBonus)
        {
            if (LoginBonusDialog.instance is not { IsDestroyed: false } bonus)
            {
                Debug.LogWarning("SceneTerminal: no login bonus dialog in the scene");
                return false;
            }
            // The order is close, update the flag, then grant, so jewels are added only after a
            // successful update. A failed update grants nothing but still reports, or the queue
            // would hang.
            bonus.Open(() => PlayerData.UpdateFlag(flag, true, ok =>
            {
                if (ok) GrantLoginBonus();
                reported();
            }));
            return true;
        }
        if (HelpDialog.instance is not { IsDestroyed: false } help)
        {
            Debug.LogWarning("SceneTerminal: no help dialog for page set " + (int)flag);
            return false;
        }
        // The flag's number doubles as the help page set, so renumbering the enum would change the
        // pages shown. The update's result is ignored, and the queue moves on either way.
        help.Open((int)flag, () => PlayerData.UpdateFlag(flag, true, _ => reported()), true);
        return true;
    }

    private void GrantLoginBonus()
    {
        var info = PlayerData.player;
        var setting = GameDB.GetSettingByKey(LoginBonusSettingKey);
        // Without a record or the setting row no jewels are added and nothing is saved.
        if (info is null || setting is null) return;
        info.jewel += setting.param1;
        PlayerData.SavePlayerData();
        player?.Refresh();
    }

    public override void OnDestroyScene()
    {
        // Only a Normal mode is replaced, so a pending OpenBattleReady survives. With the window
        // open on the way to formation, the next StartUp finds ReturnBattleReady and leaves out
        // the fade-in.
        if (SceneSequence.Instance?.nextScene == "Formation" && returnMode == Mode.Normal
            && BattleReadyWindow.instance is { IsDestroyed: false, isClose: false })
            returnMode = Mode.ReturnBattleReady;
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }
}
