using System.Collections;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.UI;

namespace Kelva.Game.Scenes;

/// <summary>
/// The QR scene: a small state machine whose states each show one window (the menu, the history of QR stages, the
/// pre-battle window). A state change fades out, closes every window and runs the new state's task.
/// </summary>
public class SceneQR : SceneMain
{
    public enum SceneMode { Normal = 0, AfterSelectDeck = 1, AfterBattleQR = 2 }

    public const string SelectMenu = "SelectMenu";
    public const string SelectHistory = "SelectHistory";
    public const string BattleReady = "BattleReady";
    public const float FadeTime = 0.3f;

    public static SceneQR? Instance { get; private set; }

    static SceneQR() => World.Started += _ =>
    {
        Instance = null;
        stageKey = "";
        latestPlayBattleLose = false;
    };

    /// <summary>The QR stage chosen for the pre-battle window; kept across scene changes.</summary>
    public static string stageKey { get; private set; } = "";

    /// <summary>The last QR battle was lost; set by the battle's end-of-battle bookkeeping.</summary>
    public static bool latestPlayBattleLose;

    public GameObject? block;
    public SceneMode mode;
    public string? state;
    public bool isBackTitle;

    public bool enableBlock
    {
        get => block is not null && block.activeSelf;
        set => block?.SetActive(value);
    }

    protected override void Awake() => Instance = this;

    public static void SetQRStageKey(string key) => stageKey = key ?? "";

    public void ChangeState(string name) => StartTask(StartChangeState(name));

    public IEnumerator StartChangeState(string name)
    {
        if (state is not null)
        {
            StopTask("State" + state);
            yield return FadeOut();
            yield return null;
        }
        QRHistoryWindow.instance?.Close();
        BattleReadyWindow.instance?.CloseNoFade();

        state = name;
        Debug.Log("change state :" + name);
        var task = StartTask("State" + name);
        if (task is not null) yield return task;
        initializing = false;
    }

    private IEnumerator StateSelectHistory()
    {
        var window = QRHistoryWindow.instance;
        if (window is null) yield break;
        window.Open();
        while (!window.isDisplay) yield return null;
        yield return FadeIn();
    }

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

    private static IEnumerator FadeOut()
    {
        UIForeground.Fadeout(FadeTime, Color.black);
        while (UIForeground.isFade) yield return null;
    }
}
