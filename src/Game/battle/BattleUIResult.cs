using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The end of a battle in two steps. The result step plays the win or lose effect (a tap cuts it short) and marks
/// which of the beaten figure's parts the player owned before the battle. The record step, once the battle's
/// outcome is recorded, shows the consolation jewels of a loss, or after a win the first clear's parts, the record
/// card with its stars and turns and, when the stage's best rank rose, the rank notice over it.
/// </summary>
public class BattleUIResult : Behaviour
{
    public const string StarsPath = "Panel/Result/Stars";
    public const string HeadPath = "Panel/Result/Grid/Head/Thumbnail";
    public const string BodyPath = "Panel/Result/Grid/Body/Thumbnail";
    public const string LandPath = "Panel/Result/Grid/Land/Thumbnail";
    public const string ObtainedName = "Obtained";
    public const string FigureCardPath = "Panel/UIFigureCard";
    public const string WinLosePath = "Panel/Result/WinLose/WinLose";
    public const string TurnPath = "Panel/Result/Turn/Turn";
    public const string MinTurnPath = "Panel/Result/MinTurn/MinTurn";

    private const float EffectTime = 4f;
    private const float PollTime = 0.1f;
    private const float RankUpdateDelay = 0.5f;
    private const float RankUpdateHold = 1f;

    public GameObject? resultEffect;
    public MessageDialog? reward;
    public MessageDialog? loseReward;
    public MessageDialog? record;
    public MessageDialog? resultUpdate;
    public GameObject? touchClose;
    [NonSerialized] public bool isEnd;
    [NonSerialized] public UIToggle[] stars = [];
    [NonSerialized] public GameObject? win;
    [NonSerialized] public GameObject? lose;
    [NonSerialized] public GameObject? draw;
    [NonSerialized] public UIChampionThumbnail? headThumbnail;
    [NonSerialized] public UIChampionThumbnail? bodyThumbnail;
    [NonSerialized] public UIChampionThumbnail? landThumbnail;
    [NonSerialized] public UIFigureCard? figureCard;
    [NonSerialized] public Text? winlose;
    [NonSerialized] public Text? turn;
    [NonSerialized] public Text? minTurn;
    [NonSerialized] public BattleManager.Result? result;
    [NonSerialized] public bool isCancel;

    protected override void Awake()
    {
        win = resultEffect?.transform.Find("Win")?.gameObject;
        lose = resultEffect?.transform.Find("Lose")?.gameObject;
        draw = resultEffect?.transform.Find("Draw")?.gameObject;
        var r = reward?.transform;
        headThumbnail = r?.Find(HeadPath)?.GetComponent<UIChampionThumbnail>();
        bodyThumbnail = r?.Find(BodyPath)?.GetComponent<UIChampionThumbnail>();
        landThumbnail = r?.Find(LandPath)?.GetComponent<UIChampionThumbnail>();
        var card = record?.transform;
        stars = card?.Find(StarsPath)?.GetComponentsInChildren<UIToggle>(true) ?? [];
        figureCard = card?.Find(FigureCardPath)?.GetComponent<UIFigureCard>();
        winlose = card?.Find(WinLosePath)?.GetComponent<Text>();
        turn = card?.Find(TurnPath)?.GetComponent<Text>();
        minTurn = card?.Find(MinTurnPath)?.GetComponent<Text>();
    }

    /// <summary>The result step: the win sequence for a won battle, the lose sequence otherwise.</summary>
    public IEnumerator Open(BattleManager.Result result)
    {
        isEnd = true;
        this.result = result;
        if (result.resultType != 0)
        {
            yield return Effect(lose);
            yield break;
        }
        yield return Effect(win);
        // read before the battle's rewards are granted: the marks tell what the player owned before
        var ids = EnemyIds(result);
        var player = PlayerData.player;
        MarkObtained(headThumbnail, ids[0], player?.headChampions);
        MarkObtained(bodyThumbnail, ids[1], player?.bodyChampions);
        MarkObtained(landThumbnail, ids[2], player?.landChampions);
    }

    private IEnumerator Effect(GameObject? shown)
    {
        resultEffect?.SetActive(true);
        shown?.SetActive(true);
        yield return Wait(EffectTime, true);
        shown?.SetActive(false);
        resultEffect?.SetActive(false);
    }

    private static void MarkObtained(UIChampionThumbnail? thumbnail, int id, int[]? owned)
    {
        if (thumbnail?.transform.Find(ObtainedName) is { } mark) mark.gameObject.SetActive(owned is not null && owned.Contains(id));
    }

    private static KelvaChampion? Figure(BattleUser? side) => side is { kelva: [{ } k, ..] } && k ? k : null;

    private static int[] EnemyIds(BattleManager.Result result) =>
        Figure(result.enemy) is { } e ? [e.headID, e.bodyID, e.landID] : [-1, -1, -1];

    /// <summary>The record step. <paramref name="isEvent"/>: the event battle, which shows no first-clear parts.</summary>
    public IEnumerator Record(bool isEvent)
    {
        var outcome = result;
        if (outcome is null) yield break;
        if (outcome.resultType != 0)
        {
            if (loseReward is null) yield break;
            loseReward.Open(null, LocalizeDB.Translate("battle", "lose_reward", StageDB.GetLoseJewelCount()), null, null, true);
            yield return Until(loseReward);
            yield break;
        }

        var loading = false;
        if (figureCard is not null && Figure(outcome.player) is { } player)
        {
            loading = true;
            figureCard.SetFigureCard(player.headID, player.bodyID, player.landID, _ => loading = false, true);
        }

        touchClose?.SetActive(false);
        if (outcome.isFirst && !isEvent && reward is not null)
        {
            reward.Open(null, null, null, null, true);
            var ids = EnemyIds(outcome);
            headThumbnail?.SetChampionThumbnail(ids[0]);
            bodyThumbnail?.SetChampionThumbnail(ids[1]);
            landThumbnail?.SetChampionThumbnail(ids[2]);
            touchClose?.SetActive(true);
            yield return Until(reward);
            touchClose?.SetActive(false);
        }

        while (loading) yield return new WaitForSeconds(PollTime);

        if (record is null) yield break;
        record.Open(null, null, null, null, true);
        for (var i = 0; i < stars.Length; i++) stars[i].isOn = i < outcome.star;
        if (winlose is not null) winlose.text = LocalizeDB.Translate("battle", outcome.resultType == 0 ? "win" : "lose");
        if (turn is not null) turn.text = LocalizeDB.Translate("battle", "info_turn", outcome.turn);
        if (minTurn is not null)
        {
            minTurn.text = LocalizeDB.Translate("battle", "info_turn", outcome.minTurn);
            minTurn.transform.parent?.gameObject.SetActive(!outcome.isFirst);
        }
        if (outcome.isRankUpdate && resultUpdate is not null)
        {
            yield return new WaitForSeconds(RankUpdateDelay);
            // the notice stands on the record card, which keeps the dimmer
            resultUpdate.Open(null, null, null, null, false);
            yield return new WaitForSeconds(RankUpdateHold);
            yield return Until(resultUpdate);
        }
        touchClose?.SetActive(true);
        yield return Until(record);
        touchClose?.SetActive(false);
    }

    private static IEnumerator Until(Windowable dialog)
    {
        while (!dialog.isHidden) yield return new WaitForSeconds(PollTime);
    }

    /// <summary><paramref name="time"/> seconds of game time, or until a tap on the effect when <paramref name="cancel"/>.</summary>
    public IEnumerator Wait(float time, bool cancel)
    {
        isCancel = false;
        while (time > 0f)
        {
            if (cancel && isCancel) yield break;
            yield return null;
            time -= Time.deltaTime;
        }
    }

    public void OnClickCancel() => isCancel = true;
}
