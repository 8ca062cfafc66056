using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;

namespace Kelva.Game.Scenes.Formation;

/// <summary>One part tile (head, body or land) of the combine card and of the share card: the part's thumbnail and
/// the mark of its role. On the combine card a tap opens the part picker for its role.</summary>
public class SelectCombineParts : Behaviour
{
    public UIChampionThumbnail? championThumbnail;
    public UIChampionParts? championParts;
    public int championId = -1;
    public SelectCombineItem? combineItem;
    public int index;

    public void Initialize(SelectCombineItem? item, int championId, int index)
    {
        combineItem = item;
        this.championId = championId;
        this.index = index;
        UpdateUI();
    }

    public void UpdateUI()
    {
        championThumbnail?.SetChampionThumbnail(championId);
        championParts?.SetChampionParts(index == 0, index == 1, index == 2);
    }

    public void OnClickParts()
    {
        Debug.Log("SelectCombineParts.OnClickParts() index:" + index);
        ChampionListWindow.OpenSelectDeck(Answered, (ChampionListWindow.ListType)index, championId > 0 ? championId : -1, null, true);
    }

    /// <summary>The picker's answer: <see cref="ChampionListWindow.ReturnId.Cancel"/> changes nothing,
    /// <see cref="ChampionListWindow.ReturnId.Remove"/> empties the tile, any other value is the chosen part.</summary>
    public void Answered(int answer)
    {
        if (answer == (int)ChampionListWindow.ReturnId.Cancel) return;
        championId = answer == (int)ChampionListWindow.ReturnId.Remove ? -1 : answer;
        UpdateUI();
        combineItem?.RefreshKelvaItem();
    }
}
