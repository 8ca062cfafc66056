using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Champion = Kelva.Game.Content.MasterData.ChampionDB.Champion;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// One cell of the figure list: the part's thumbnail, which parts of it the player owns (or the fixed mark of a
/// special figure), the veil of a figure not fully owned, and in the part picker the sorted value and the mark of
/// the part now in the slot. The recycling grid refills it through <see cref="OnRefresh"/> as it scrolls into view.
/// Every widget but the button and the thumbnail is optional.
/// </summary>
public class ChampionItem : Behaviour
{
    public UIButton? panel;
    public UIChampionThumbnail? championThumbnail;
    public UIChampionParts? championParts;
    public Text? param;
    public GameObject? paramTitleAtk;
    public GameObject? paramTitleHp;
    public GameObject? disengageImage;
    public GameObject? thumbnailMask;
    public Image? imgNone;
    public Image? imgParts;
    public UIChampionParts? ignoreParts;
    [NonCloned] public Champion? championDB;

    public ChampionListWindow? window => ChampionListWindow.instance;
    public ChampionListWindow.ListMode mode => window?.mode ?? ChampionListWindow.ListMode.List;
    public ChampionListWindow.SortType sort => window?.sortType ?? ChampionListWindow.SortType.ID;
    public int selectedId => window?.selectedID ?? -1;

    public void OnRefresh(int index)
    {
        if (window?.GetChampionDB(index) is { } row) UpdateUI(row, false);
    }

    public void UpdateUI(Champion row, bool isParty)
    {
        championDB = row;
        panel?.gameObject.SetActive(false);
        var id = row.champion_id;
        championThumbnail?.SetChampionThumbnail(id);

        var w = window;
        var included = w?.IsIncludeId(id) ?? false;
        var special = w?.IsNotAvaiableId(id) ?? false;
        var p = PlayerData.player;
        bool[] owned = included
            ? [true, true, true]
            : [p?.headChampions.Contains(id) ?? false, p?.bodyChampions.Contains(id) ?? false, p?.landChampions.Contains(id) ?? false];
        var all = owned.All(o => o);
        var any = owned.Any(o => o);

        if (championParts is not null)
        {
            championParts.SetChampionParts(owned[0], owned[1], owned[2]);
            championParts.gameObject.SetActive(!special);
        }
        if (ignoreParts is not null)
        {
            ignoreParts.SetChampionParts(included, included, included);
            ignoreParts.gameObject.SetActive(special);
        }
        if (thumbnailMask is not null)
        {
            thumbnailMask.SetActive(!all);
            imgNone?.gameObject.SetActive(!any);
            imgParts?.gameObject.SetActive(any);
        }
        var picker = mode == ChampionListWindow.ListMode.SelectDeck;
        if (panel is not null) panel.interactable = all || picker;

        if (picker && paramTitleAtk is not null && paramTitleHp is not null && param is not null && disengageImage is not null)
        {
            var s = sort;
            var shown = s is ChampionListWindow.SortType.ATK or ChampionListWindow.SortType.HP;
            paramTitleAtk.SetActive(s == ChampionListWindow.SortType.ATK);
            paramTitleHp.SetActive(s == ChampionListWindow.SortType.HP);
            param.gameObject.SetActive(shown);
            if (shown) param.text = (s == ChampionListWindow.SortType.ATK ? row.atk : row.hp).ToString(CultureInfo.InvariantCulture);
            disengageImage.SetActive(id == selectedId);
        }
        panel?.gameObject.SetActive(true);
    }

    public void OnClickItem()
    {
        if (championDB is not { } row || window is not { } w) return;
        if (w.mode == ChampionListWindow.ListMode.SelectDeck) w.SelectChampion(row.champion_id);
        else w.OpenDetail(row.champion_id, false);
    }

    public void OnPressItem()
    {
        if (championDB is { } row && window is { } w) w.OpenDetail(row.champion_id, w.mode == ChampionListWindow.ListMode.SelectDeck);
    }

    /// <summary>The thumbnail's picture comes with the part icon atlas; there is nothing to load for one cell.</summary>
    public void LoadThumbnail() { }
}
