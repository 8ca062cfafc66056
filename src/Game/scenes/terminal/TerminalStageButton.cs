/*
 * Fills one stage cell from the player's stage record and reacts to taps on it. Initialize looks
 * the stage up by id and hands the record to SetUnknown or SetKnown, which write the same widgets
 * through shared helpers. It leaves stageId and playBossScenario behind for the click handlers, so
 * it has to run before a tap can lead to the right stage.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>One stage of the home lists: its enemy's values, parts and card counts, its best stars and its marks.
/// An unknown stage hides its enemy's parts; a closed one hides everything and cannot be pressed.</summary>
public class TerminalStageButton : StageCell
{
    public const string Hidden = "?????";
    public const int ClosedClass = 15;

    public Image? bgImage;
    /// <summary>
    /// Indexed by the kind of stage: 0 a known scenario stage, 1 an unknown stage, 2 a known battle
    /// stage.
    /// </summary>
    public Sprite?[] bgSprites = new Sprite?[3];
    public int stageId = -1;
    /// <summary>
    /// Initialize sets this to the stage id when no record is found, and to 0 otherwise.
    /// </summary>
    public int castleDataId;
    public bool playBossScenario;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Initialize(int stageId)
    {
        this.stageId = stageId;
        castleDataId = 0;
        var info = PlayerData.stage?.GetStageInfo(stageId);
        if (info is null)
        {
            Debug.LogWarning("StageInfo Not Found! StageId: " + stageId);
            castleDataId = stageId;
            stageName?.gameObject.SetActive(false);
            newImage?.gameObject.SetActive(false);
            return;
        }
        // Taken once, at fill time: after the stage stops being new, the cell must be initialized
        // again before a tap leads to the battle window.
        playBossScenario = info.isBoss && info.isNew;
        stageName?.gameObject.SetActive(true);
        var enemy = info.enemy;
        if (info.isUnknown) SetUnknown(info, enemy);
        else SetKnown(info, enemy);
    }

    private void SetUnknown(PlayerData.StageInfo info, PlayerData.KelvaInfo? enemy)
    {
        // A missing stageDB compares as not equal to 1, so such a stage counts as open.
        var closed = info.stageDB?.is_close == 1;
        if (button is not null) button.interactable = !closed;
        mask?.gameObject.SetActive(closed);
        SetBackground(1);
        // Closed wins over cleared: a closed stage shows the closed text, an open cleared one its
        // real name, and an open uncleared one "?????".
        SetText(stageName, closed ? LocalizeDB.Translate("ui", "close_stage_text") : info.isCleared ? info.stageDB?.name : Hidden);
        // Being unknown does not hide the numbers: an open stage whose enemy has attack 1200 shows
        // "1200", while a closed or enemyless one shows "?????".
        SetText(atkText, closed || enemy is null ? Hidden : Number(enemy.battleAttack));
        SetText(hpText, closed || enemy is null ? Hidden : Number(enemy.battleHp));
        rootThumb?.SetActive(false);
        unknown?.SetActive(true);
        if (closed || enemy is null) classIcon?.SetIcon(ClosedClass, 0);
        else classIcon?.SetIcon((int)enemy.classType, enemy.iconFrameRarity);
        if (closed || enemy is null) SetCards("?", "?", "?");
        else SetCards(Number(enemy.countQuickCard), Number(enemy.countArcaneCard), Number(enemy.countBruteCard));
        SetRank(info);
        newImage?.gameObject.SetActive(!closed && info.isNew);
        clearedImage?.gameObject.SetActive(!closed && info.isCleared);
    }

    private void SetKnown(PlayerData.StageInfo info, PlayerData.KelvaInfo? enemy)
    {
        // Sets back the button, mask and thumbnail roots that SetUnknown may have switched, so one
        // cell can be refilled with either kind of stage.
        if (button is not null) button.interactable = true;
        mask?.gameObject.SetActive(false);
        SetBackground(info.isScenario ? 0 : 2);
        SetText(stageName, info.isScenario ? info.stageDB?.name : enemy?.name);
        SetText(atkText, enemy is null ? "" : Number(enemy.battleAttack));
        SetText(hpText, enemy is null ? "" : Number(enemy.battleHp));
        rootThumb?.SetActive(true);
        unknown?.SetActive(false);
        if (enemy is not null)
        {
            classIcon?.SetIcon((int)enemy.classType, enemy.iconFrameRarity);
            var ids = enemy.partsIds;
            var owner = PlayerData.player;
            // The order head, body, land must match that of partsIds, since one index reads both.
            // Without a player the lists are empty and the owned marks go off.
            int[][] owned = owner is null ? [[], [], []] : [owner.headChampions, owner.bodyChampions, owner.landChampions];
            for (var i = 0; i < 3; i++)
            {
                if (i < thumbs.Length) thumbs[i]?.SetChampionThumbnail(ids[i]);
                if (i < championExists.Length) championExists[i]?.SetActive(owned[i].Contains(ids[i]));
            }
            SetCards(Number(enemy.countQuickCard), Number(enemy.countArcaneCard), Number(enemy.countBruteCard));
        }
        SetRank(info);
        newImage?.gameObject.SetActive(info.isNew);
        clearedImage?.gameObject.SetActive(info.isCleared);
    }

    private void SetBackground(int index)
    {
        // An index past the array or an empty slot keeps the picture already shown.
        if (bgImage is not null && index < bgSprites.Length && bgSprites[index] is { } sprite) bgImage.sprite = sprite;
    }

    private void SetCards(string quick, string arcane, string brute)
    {
        string[] values = [quick, arcane, brute];
        for (var i = 0; i < cards.Length && i < 3; i++) SetText(cards[i], values[i]);
    }

    private void SetRank(PlayerData.StageInfo info)
    {
        rootRank?.SetActive(info.isScenario);
        // A rank of 2 lights stars 0 and 1 and turns the others off; a rank of 0 turns them all
        // off.
        for (var i = 0; i < stars.Length; i++) stars[i]?.gameObject.SetActive(i < info.rank);
    }

    private static void SetText(Text? text, string? value)
    {
        if (text is not null) text.text = value ?? "";
    }

    public void OnClickStage()
    {
        Debug.Log("TerminalStageButton.OnClickStage(): StageId(" + stageId + ")");
        // The answer comes through the callback, and true drops the tap. The fields are read when
        // the callback runs, not when the button is pressed.
        KelvaTimer.CheckBackTitleOpenDialog(back =>
        {
            if (back) return;
            if (playBossScenario) SceneTerminal.PlayBossScenario(stageId);
            else BattleReadyWindow.instance?.Open(stageId, null, true, true);
        });
    }

    public void OnClickInformation()
    {
        // Looks the enemy up afresh by id; a stage with no record or no enemy opens nothing.
        if (PlayerData.stage?.GetStageInfo(stageId)?.enemy is { } enemy) EnemyInfoWindow.instance?.Open(enemy);
    }

    public void OnClickRaid() => Debug.Log("TerminalMenu.OnClickRaid()");
}
