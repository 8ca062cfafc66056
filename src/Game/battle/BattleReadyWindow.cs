using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Windows;
using ChampionClass = Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Battle;

/// <summary>
/// The window before a battle: the stage's enemy against the player's battle figure, each as a card with its
/// card counts and its class-affinity mark against the other, and the ways on: the enemy's details, formation,
/// the figure's details, the recommended figure, the battle. It opens only once both cards have loaded (and the
/// screen has faded out when asked), so the player never sees a half-filled window.
/// </summary>
public class BattleReadyWindow : Window
{
    public enum Result { Refresh = 0, Closed = 1 }

    public delegate void OnClosed(Result result);

    /// <summary>Joins loads that run side by side: the completion comes once every one has ended, with false when
    /// any of them failed, whatever order they end in.</summary>
    public class ParallelCallback
    {
        private int count;
        private bool success = true;
        private readonly Action<bool>? callback;

        public ParallelCallback(int count, Action<bool>? callback)
        {
            this.count = count;
            this.callback = callback;
        }

        public ParallelCallback(int count, Action? callback) : this(count, callback is null ? null : _ => callback()) { }

        public void EndCallback(bool result)
        {
            if (!result) success = false;
            if (--count == 0) callback?.Invoke(success);
        }

        public void EndCallback() => EndCallback(true);
    }

    public const string LocalizeSheet = "ui";
    public const float FadeTime = CoverFade.Seconds;

    /// <summary>The frame rarity of the enemy's class icon in the header.</summary>
    public const int HeaderIconRarity = 3;

    /// <summary>The affinity mark to show, by the class of the side that shows it (row) and the other side's
    /// class (column), both from Warden to Outsider.</summary>
    public static readonly int[,] ClassWeakIconTable =
    {
        { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 2, 1, 0, 0, 0, 3, 8, 0, 0, 7, 0 },
        { 0, 1, 0, 2, 0, 0, 0, 3, 8, 0, 0, 7, 0 },
        { 0, 2, 1, 0, 0, 0, 0, 3, 8, 0, 0, 7, 0 },
        { 0, 0, 0, 0, 0, 1, 2, 3, 8, 0, 0, 8, 0 },
        { 0, 0, 0, 0, 2, 0, 1, 3, 8, 0, 0, 8, 0 },
        { 0, 0, 0, 0, 1, 2, 0, 3, 8, 0, 0, 8, 0 },
        { 0, 4, 4, 4, 4, 4, 4, 5, 4, 4, 4, 4, 2 },
        { 0, 7, 7, 7, 7, 7, 7, 3, 0, 2, 1, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 3, 1, 0, 2, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 3, 2, 1, 0, 0, 0 },
        { 0, 2, 2, 2, 7, 7, 7, 3, 0, 0, 0, 0, 1 },
        { 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 2, 6 },
    };

    /// <summary>The player classes that do well against each enemy class, Warden to Outsider; Calamity and
    /// anything past it have none.</summary>
    public static readonly ChampionClass[][] RecommendedClasses =
    {
        [],
        [ChampionClass.Bowman, ChampionClass.Arbiter],
        [ChampionClass.Spear, ChampionClass.Arbiter],
        [ChampionClass.Blade, ChampionClass.Arbiter],
        [ChampionClass.Stalker, ChampionClass.Arbiter],
        [ChampionClass.Cavalier, ChampionClass.Arbiter],
        [ChampionClass.Mage, ChampionClass.Arbiter],
        [ChampionClass.Outsider],
        [ChampionClass.Wrath],
        [ChampionClass.Eclipse],
        [ChampionClass.Arbiter],
        [ChampionClass.Blade, ChampionClass.Bowman, ChampionClass.Spear],
        [ChampionClass.Echo],
    };

    private static readonly InstanceSlot<BattleReadyWindow> slot = new();

    public static BattleReadyWindow? instance => slot.Value;

    public UIFigureCard? enemyFigureCard;
    public UIFigureCard? playerFigureCard;
    public GameObject?[] enemyWeak = [];
    public GameObject?[] playerWeak = [];
    public Text?[] enemyCards = new Text?[3];
    public Text?[] playerCards = new Text?[3];
    public GameObject? playerEmpty;
    public UIClassIcon? iconHeader;
    public int stageID;
    public string stageKey = "";
    public OnClosed? onClosed;
    public Result result = Result.Closed;
    public PlayerData.StageInfo? stageInfo;
    public PlayerData.QRStageInfo? qrStageInfo;
    public PlayerData.KelvaInfo? enemyInfo;
    public bool refreshUI;
    public bool fadeIn;

    // Each open has its own number; answers of an open that a later one replaced are dropped, so a second tap
    // on a stage button cannot open the window twice or report the first open's cut-short card as a failure.
    [NonSerialized] private int openSerial;
    [NonSerialized] private bool closePending;
    [NonSerialized] private bool battlePending;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable()
    {
        slot.Claim(this);
        // coming back from formation: the battle figure may have changed there
        if (refreshUI) Open(onClosed, false, fadeIn);
    }

    // ---- opening ----

    /// <summary>Opens for a story or free stage of the player's record.</summary>
    public void Open(int stageID, OnClosed? onClosed, bool fadeOut, bool fadeIn)
    {
        this.stageID = stageID;
        stageInfo = PlayerData.stage?.GetStageInfo(stageID);
        enemyInfo = stageInfo?.enemy;
        qrStageInfo = null;
        stageKey = "";
        Open(onClosed, fadeOut, fadeIn);
    }

    /// <summary>Opens for a stage made from a figure read from a QR code.</summary>
    public void Open(string stageKey, OnClosed? onClosed, bool fadeOut, bool fadeIn)
    {
        this.stageKey = stageKey;
        qrStageInfo = PlayerData.qrStage?.GetStageInfo(stageKey);
        enemyInfo = qrStageInfo?.enemy;
        stageID = -1;
        stageInfo = null;
        Open(onClosed, fadeOut, fadeIn);
    }

    /// <summary>Fills both sides for the stage already chosen and opens once the cards have loaded.</summary>
    public void Open(OnClosed? onClosed, bool fadeOut, bool fadeIn) => CommonOpen(onClosed, fadeOut, fadeIn, false);

    private void CommonOpen(OnClosed? onClosed, bool fadeOut, bool fadeIn, bool retry)
    {
        result = Result.Closed;
        this.onClosed = onClosed;
        this.fadeIn = fadeIn;
        refreshUI = false;
        closePending = false;
        battlePending = false;
        var serial = ++openSerial;
        if (enemyInfo is null)
        {
            Debug.LogError("BattleReadyWindow.Open(" + stageID.ToString(CultureInfo.InvariantCulture) + "," + stageKey
                + ") : no stage record, the window stays closed.");
            return;
        }

        bool? loaded = null;
        var faded = !fadeOut;
        void Both()
        {
            if (serial != openSerial || loaded is not { } ok || !faded) return;
            if (ok)
            {
                FadeIn(null);
                base.Open();
            }
            else if (retry) GiveUp();
            else OpenRetryMessage(onClosed, fadeIn);
        }
        UpdateUI(ok =>
        {
            loaded = ok;
            Both();
        });
        if (fadeOut)
            FadeOut(() =>
            {
                faded = true;
                Both();
            });
    }

    // The message is raised with the screen faded back in: it sits under the fade, and a covered screen would
    // hide it. The new attempt then fades out again, as a first open does.
    private void OpenRetryMessage(OnClosed? onClosed, bool fadeIn)
    {
        var serial = openSerial;
        FadeIn(null);
        var message = SystemMessage.instance;
        if (message is null)
        {
            Debug.LogError("BattleReadyWindow: no system message in the scene to report the failed load");
            GiveUp();
            return;
        }
        message.Open(null, Localize("patch_error"), () =>
        {
            if (serial == openSerial) CommonOpen(onClosed, true, fadeIn, true);
        }, null, true);
    }

    // A second failed load means a part the device does not have for now: the window gives up as a closing
    // would, with the screen shown again whatever the caller asked, so the player is back where the open came
    // from instead of meeting the same message again and again behind a dark screen.
    private void GiveUp()
    {
        Debug.LogWarning("BattleReadyWindow: the figure cards failed to load again; the window is not opened");
        refreshUI = false;
        onClosed?.Invoke(result);
        FadeIn(null);
    }

    /// <summary>Fills the header, both cards, their counts and their affinity marks; the callback gets whether
    /// both cards loaded.</summary>
    public void UpdateUI(Action<bool>? callback)
    {
        var enemy = enemyInfo;
        if (enemy is null)
        {
            callback?.Invoke(false);
            return;
        }
        var join = new ParallelCallback(2, callback);
        iconHeader?.SetIcon((int)enemy.classType, HeaderIconRarity);
        var player = BattleFigure();
        var usable = player is { isEnable: true };
        enemyFigureCard?.gameObject.SetActive(false);
        playerFigureCard?.gameObject.SetActive(false);
        playerEmpty?.SetActive(!usable);

        var playerClass = usable ? (int)player!.classType : (int)ChampionClass.Warden;
        FillSide(enemyFigureCard, enemy, enemyCards, enemyWeak, (int)enemy.classType, playerClass, join);
        if (!usable) join.EndCallback(true);
        else FillSide(playerFigureCard, player!, playerCards, playerWeak, (int)player!.classType, (int)enemy.classType, join);
    }

    private void FillSide(UIFigureCard? card, PlayerData.KelvaInfo figure, Text?[] counts, GameObject?[] weak, int myClass, int targetClass,
        ParallelCallback join)
    {
        void Done(bool ok)
        {
            if (IsDestroyed) return;
            SetCounts(counts, figure);
            SetClassWeak(myClass, targetClass, weak);
            card?.gameObject.SetActive(true);
            join.EndCallback(ok);
        }
        if (card is null) Done(true);
        else card.SetFigureCard(figure, Done, true);
    }

    private static void SetCounts(Text?[] counts, PlayerData.KelvaInfo figure)
    {
        int[] values = [figure.countQuickCard, figure.countArcaneCard, figure.countBruteCard];
        for (var i = 0; i < counts.Length && i < values.Length; i++)
            if (counts[i] is { } t) t.text = values[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the one mark of <paramref name="icons"/> whose index the affinity of
    /// <paramref name="myClass"/> against <paramref name="targetClass"/> names; a class the table has no row or
    /// column for (the Calamity and past it) shows mark 0.</summary>
    public static void SetClassWeak(int myClass, int targetClass, GameObject?[] icons)
    {
        var index = WeakIndex(myClass, targetClass);
        for (var i = 0; i < icons.Length; i++) icons[i]?.SetActive(i == index);
    }

    public static int WeakIndex(int myClass, int targetClass)
    {
        var size = ClassWeakIconTable.GetLength(0);
        return myClass >= 0 && myClass < size && targetClass >= 0 && targetClass < size ? ClassWeakIconTable[myClass, targetClass] : 0;
    }

    public static List<ChampionClass> GetRecommendClass(ChampionClass enemyClass)
    {
        var c = (int)enemyClass;
        return c >= 0 && c < RecommendedClasses.Length ? [.. RecommendedClasses[c]] : [];
    }

    public static string Localize(string word) => LocalizeDB.Translate(LocalizeSheet, word);

    private static PlayerData.KelvaInfo? BattleFigure() => PlayerData.player?.GetBattleKelva();

    // ---- closing ----

    /// <summary>Fades the screen out, then closes.</summary>
    public override void Close()
    {
        if (closePending || isClose) return;
        closePending = true;
        EnableUI(false);
        FadeOut(() =>
        {
            closePending = false;
            base.Close();
        });
    }

    /// <summary>Closes at once, without a screen fade; an open still waiting for its cards is called off, and a
    /// hidden window stays hidden.</summary>
    public void CloseNoFade()
    {
        openSerial++;
        closePending = false;
        if (isOpen) base.Close();
    }

    public override void Closed()
    {
        base.Closed();
        AfterClosed();
    }

    private void AfterClosed()
    {
        // a closed window has nothing to rebuild when the home comes back from another scene
        refreshUI = false;
        onClosed?.Invoke(result);
        if (fadeIn) FadeIn(null);
    }

    // ---- screen fades ----

    public void FadeOut(Action? callback) => StartTask(CoverFade.Run(false, callback));

    public void FadeIn(Action? callback) => StartTask(CoverFade.Run(true, callback));

    // ---- buttons ----

    public void OnClickClose()
    {
        Debug.Log("OnClickClose");
        Close();
    }

    public void OnClickEnemy()
    {
        Debug.Log("OnClickEnemy");
        if (enemyInfo is not null) EnemyInfoWindow.instance?.Open(enemyInfo);
    }

    public void OnClickPlayer()
    {
        Debug.Log("OnClickPlayer");
        SceneFormation.enemyInfo = enemyInfo;
        SceneFormation.SceneMode mode;
        if (stageID <= 0)
        {
            // the QR scene opens the window again itself after formation
            refreshUI = false;
            mode = SceneFormation.SceneMode.BattleQR;
        }
        else
        {
            refreshUI = true;
            mode = SceneFormation.SceneMode.Battle;
        }
        if (!SceneSequence.ChangeScene("Formation", (int)mode, null, loading: true, destroy: false, force: false, fadeout: true))
            refreshUI = false;
    }

    public void OnPressPlayer()
    {
        Debug.Log("OnPressPlayer");
        refreshUI = true;
        if (BattleFigure() is { isEnable: true } figure)
            ChampionDetailWindow.instance?.Open(figure.headId, figure.bodyId, figure.landId, null, true, true);
    }

    public void OnClickBattle()
    {
        Debug.Log("OnClickBattle");
        if (battlePending) return;
        battlePending = true;
        var serial = openSerial;
        KelvaTimer.CheckBackTitleOpenDialog(back =>
        {
            // going back to the title: the clock's dialog leads there and the battle button stays spent
            if (back || serial != openSerial) return;
            var figure = BattleFigure();
            if (figure is not { isEnable: true } || enemyInfo is not { isEnable: true })
            {
                Debug.LogWarning("BattleReadyWindow.OnClickBattle() : a figure is not complete on this device, no battle");
                battlePending = false;
                return;
            }
            if (stageID <= 0 && qrStageInfo is { } qr) BattleContext.SetBattleQR(qr, figure);
            else if (stageID > 0 && stageInfo is { } stage) BattleContext.SetBattle(stage, figure);
            // a change that was refused leaves the window up, and the button answers again
            battlePending = SceneSequence.Instance is { sceneChanging: true };
        });
    }

    public void OnClickClass() => Debug.Log("OnClickClass");

    public void OnClickRecommend()
    {
        Debug.Log("OnClickRecommend");
        if (enemyInfo is null) return;
        var classes = GetRecommendClass(enemyInfo.classType);
        var deck = PlayerData.deck ?? [];
        var best = deck.Select((figure, index) => (figure, index))
            .Where(s => s.figure is { isEnable: true } && classes.Contains(s.figure.classType))
            .OrderByDescending(s => s.figure.battleHp + s.figure.battleAttack)
            .ThenBy(s => s.index)
            .Select(s => (int?)s.index)
            .FirstOrDefault();
        if (best is not { } slot)
        {
            MessageDialog.instance?.Open(Localize("recommend_dialog_title"), Localize("recommend_dialog_text"), null, null, true);
            return;
        }
        PlayerData.player!.SetBattleDeckIndex(slot);
        EnableUI(false);
        var serial = openSerial;
        var keep = onClosed;
        FadeOut(() =>
        {
            if (serial == openSerial) Open(keep, false, true);
        });
    }
}
