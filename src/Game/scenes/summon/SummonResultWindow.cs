using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Summon;

/// <summary>
/// The figures of the last summon as cards. In the result mode it shows the jewels and how many parts the player
/// has collected, and offers the same summon again; in the card-selection mode the player picks one card to copy
/// into a deck slot. The mode outlives the window's openings, so the way back from the deck window finds it.
/// </summary>
public class SummonResultWindow : Window
{
    public enum Mode { Result = 0, SelectCard = 1 }

    private static readonly InstanceSlot<SummonResultWindow> slot = new();

    public static SummonResultWindow? instance => slot.Value;

    public GameObject? resultTitleImage;
    public GameObject? selectCardTitleImage;
    public GameObject? stoneRoot;
    public Text? stoneText;
    public GameObject? partsRoot;
    public Text? partsCountText;
    public GameObject? helpRoot;
    public Transform? itemRoot;
    public GameObject? itemTemplate;
    public UIButton? summonButton1;
    public UIButton? summonButton10;
    public UIButton? editFormationButton;
    public UIButton? decideButton;

    [NonCloned] public Mode mode = Mode.Result;
    [NonCloned] public List<SummonResultItem> itemList = new();
    [NonCloned] public int currentIndex = -1;

    protected override void Awake()
    {
        slot.Claim(this);
        itemTemplate?.SetActive(false);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    /// <summary>With <paramref name="isRefresh"/> the cards of the last summon are built again; without it the
    /// cards stay and no card is chosen. Neither changes the mode.</summary>
    public void Open(bool isRefresh)
    {
        if (isRefresh)
        {
            StartTask(BuildCards());
            return;
        }
        currentIndex = -1;
        base.Open();
        Refresh();
    }

    private IEnumerator BuildCards()
    {
        foreach (var old in itemList)
        {
            if (old == null) continue;
            old.gameObject.SetActive(false);
            Destroy(old.gameObject);
        }
        itemList.Clear();
        var count = SceneSummon.Instance?.listResultKelvaInfo.Count ?? 0;
        if (itemTemplate is not null && itemRoot is not null)
            for (var i = 0; i < count; i++)
            {
                var copy = Instantiate(itemTemplate);
                copy.name = "Result." + i.ToString(CultureInfo.InvariantCulture);
                copy.transform.SetParent(itemRoot, false);
                var item = copy.GetComponent<SummonResultItem>();
                if (item is null)
                {
                    Debug.LogError("SummonResultWindow: the card template holds no SummonResultItem");
                    Destroy(copy);
                    continue;
                }
                // shown first, so the card's components have woken before it is filled
                copy.SetActive(true);
                item.Initialize(i);
                item.SetSelect(false);
                itemList.Add(item);
            }
        UILoading.NowLoading(true, true);
        while (itemList.Any(item => item != null && item.isLoading)) yield return null;
        UILoading.NowLoading(false, true);
        base.Open();
        Refresh();
    }

    private static bool Summoning => SceneSummon.Instance?.isSummoning == true;

    public void Refresh()
    {
        var result = mode == Mode.Result;
        if (result)
        {
            var player = PlayerData.player;
            var jewel = player?.jewel ?? 0;
            if (stoneText is not null) stoneText.text = jewel.ToString(CultureInfo.InvariantCulture);
            if (partsCountText is not null) partsCountText.text = PartsCount(player);
            foreach (var item in itemList) item.SetSelect(false);
            var last = SceneSummon.Instance?.listResultKelvaInfo.Count ?? 0;
            Show(summonButton1, last < 2);
            Show(summonButton10, last > 1);
            if (summonButton1 is not null) summonButton1.interactable = !Summoning && jewel >= SceneSummon.SummonCost;
            if (summonButton10 is not null) summonButton10.interactable = !Summoning && jewel >= 10 * SceneSummon.SummonCost;
        }
        else
        {
            for (var i = 0; i < itemList.Count; i++) itemList[i].SetSelect(i == currentIndex);
            if (decideButton is not null) decideButton.interactable = currentIndex >= 0;
            Show(summonButton1, false);
            Show(summonButton10, false);
        }
        resultTitleImage?.SetActive(result);
        stoneRoot?.SetActive(result);
        partsRoot?.SetActive(result);
        Show(editFormationButton, result);
        selectCardTitleImage?.SetActive(!result);
        helpRoot?.SetActive(!result);
        Show(decideButton, !result);
    }

    /// <summary>Owned head, body and land parts over all there are to own: the starting parts and three roles of
    /// every summonable part.</summary>
    private static string PartsCount(PlayerData.PlayerInfo? player)
    {
        var owned = player is null ? 0 : player.headChampions.Length + player.bodyChampions.Length + player.landChampions.Length;
        var initial = GameDB.GetSettingInitChampionHead().Length + GameDB.GetSettingInitChampionBody().Length + GameDB.GetSettingInitChampionLand().Length;
        var all = initial + 3 * (ChampionDB.championTable.Count - GameDB.GetSettingExcludeSummonChampion().Length);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, all);
    }

    private static void Show(Component? control, bool shown) => control?.gameObject.SetActive(shown);

    public void OnClickClose()
    {
        if (mode == Mode.SelectCard)
        {
            mode = Mode.Result;
            Refresh();
            return;
        }
        SceneSummon.Instance?.ChangeState(SceneSummon.SelectSummon);
    }

    public void OnClickSummon(int count)
    {
        Debug.Log("SummonResultWindow.OnClickSummon(" + count + ")");
        SceneSummon.Instance?.RequestSummon(count, Refresh);
    }

    public void OnClickEditFormation()
    {
        Debug.Log("SummonResultWindow.OnClickEditFormation()");
        mode = Mode.SelectCard;
        currentIndex = -1;
        Refresh();
    }

    public void OnClickDecide()
    {
        var scene = SceneSummon.Instance;
        if (scene is null) return;
        scene.SetCopyIndex(currentIndex);
        scene.ChangeState(SceneSummon.SelectDeck);
    }

    public void SetActiveSelect(int index)
    {
        currentIndex = index;
        Refresh();
    }
}
