/*
 * Fills one recycled history cell and handles its two taps. The grid calls the refresh with an
 * index, the cell takes that stage from the history window's current list and rewrites its
 * widgets, and the taps then act on the remembered stage. As a cell serves different stages in
 * turn, marks and stars must be switched off as well as on.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Scenes.QR;

/// <summary>One cell of the QR stage history: the enemy figure of the stage at its grid index, whether the player
/// owns its parts, the best rank and the new and cleared marks.</summary>
public class QRStageButton : StageCell
{
    public PlayerData.QRStageInfo? stageInfo;

    public void OnRefresh(int index) => UpdateUI(index);

    public void UpdateUI(int index)
    {
        if (button is not null) button.interactable = true;
        Show(mask, false);

        var list = QRHistoryWindow.instance?.listQrStageInfo;
        // An index outside the list ends the refresh before stageInfo is touched.
        if (list is null || index < 0 || index >= list.Count) return;
        stageInfo = list[index];
        var enemy = stageInfo.enemy;
        if (enemy is null) return;

        if (stageName is not null) stageName.text = enemy.name;
        if (atkText is not null) atkText.text = enemy.battleAttack.ToString(CultureInfo.InvariantCulture);
        if (hpText is not null) hpText.text = enemy.battleHp.ToString(CultureInfo.InvariantCulture);

        rootThumb?.SetActive(true);
        unknown?.SetActive(false);

        classIcon?.SetIcon((int)enemy.classType, enemy.iconFrameRarity);

        var ids = enemy.partsIds;
        for (var i = 0; i < ids.Length && i < thumbs.Length; i++) thumbs[i]?.SetChampionThumbnail(ids[i]);

        var player = PlayerData.player;
        // Head, body and land must stand in the same order as partsIds, since both are read with
        // the same i. A part counts as owned only in its own slot: a champion owned just as a body
        // does not mark the head.
        int[][] owned = [player?.headChampions ?? [], player?.bodyChampions ?? [], player?.landChampions ?? []];
        for (var i = 0; i < ids.Length && i < championExists.Length; i++) championExists[i]?.SetActive(owned[i].Contains(ids[i]));

        int[] counts = [enemy.countQuickCard, enemy.countArcaneCard, enemy.countBruteCard];
        for (var i = 0; i < counts.Length && i < cards.Length; i++)
            if (cards[i] is { } t) t.text = counts[i].ToString(CultureInfo.InvariantCulture);

        rootRank?.SetActive(true);
        // Rank 3 lights stars 0 to 2 and hides the rest; rank 0 hides them all.
        for (var i = 0; i < stars.Length; i++) Show(stars[i], i < stageInfo.rank);

        Show(newImage, stageInfo.isNew);
        Show(clearedImage, stageInfo.isCleared);
    }

    public void OnClickQRStage()
    {
        if (stageInfo is null) return;
        Debug.Log("QRStageButton.OnClickQRStage()");
        Debug.Log("QRStageKey: " + stageInfo.stageKey);
        // Must come before the state change, because the pre-battle state opens its window with
        // this static key.
        SceneQR.SetQRStageKey(stageInfo.stageKey);
        SceneQR.Instance?.ChangeState(SceneQR.BattleReady);
    }

    public void OnClickInformation()
    {
        if (stageInfo is null) return;
        EnemyInfoWindow.instance?.Open(stageInfo.enemyIds);
    }

    private static void Show(Image? image, bool on) => image?.gameObject.SetActive(on);
}
