/*
 * Shows the player's QR stages as a sorted, counted list. Opening fetches the stages, sizes the
 * grid to their number and restores the saved sort order through the toggle, whose change listener
 * saves and sorts again. The cells keep no list of their own: each refresh looks up an index in
 * the list held here, so the list must be in its new order before the grid is refreshed.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.QR;

/// <summary>
/// The list of the player's QR stages, newest or oldest first, in a recycling grid of <see cref="QRStageButton"/>
/// cells, which read their stage from <see cref="listQrStageInfo"/> through <see cref="instance"/>.
/// </summary>
public class QRHistoryWindow : Window
{
    public const string SortOrderKey = "qr.sortorder";
    public const string OrderChangeSE = "BUTTON_PUSH_1";

    private static readonly InstanceSlot<QRHistoryWindow> slot = new();

    public static QRHistoryWindow? instance => slot.Value;

    public GridDynamicGroup? dynamicGroup;
    public UIToggle? toggleOrder;
    public Text? textCounter;
    public Text? textHelp;

    /// <summary>
    /// Replaced by a new list on each fetch and each sort, so a reference kept from listQrStageInfo
    /// goes stale after the next one.
    /// </summary>
    private List<PlayerData.QRStageInfo> m_ListQrStageInfo = new();

    public List<PlayerData.QRStageInfo> listQrStageInfo => m_ListQrStageInfo;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnEnable() => slot.Claim(this);

    public override void Open()
    {
        base.Open();
        CreateItems();
        // a change of the toggle notifies its listener, which sorts into the saved order
        if (toggleOrder is not null) toggleOrder.isOn = SaveData.GetInt(SortOrderKey, 0) == 1;
        ShowFirstLoseHelp();
    }

    public override void Closed() => base.Closed();

    public void CreateItems()
    {
        m_ListQrStageInfo = (PlayerData.qrStage?.GetLatestStageInfo() ?? []).ToList();
        dynamicGroup?.CreateElements(m_ListQrStageInfo.Count);
        UpdateOrder();
        UpdateUI();
    }

    /// <summary>
    /// Sorts by registTime, negated for newest first: times 10 and 20 become -10 and -20, so 20
    /// leads. Equal times fall back to the ordinal stageKey, ascending in both directions.
    /// </summary>
    public void UpdateOrder()
    {
        var oldestFirst = toggleOrder is not null && toggleOrder.isOn;
        m_ListQrStageInfo = m_ListQrStageInfo
            .OrderBy(s => oldestFirst ? s.registTime : -s.registTime)
            .ThenBy(s => s.stageKey, StringComparer.Ordinal)
            .ToList();
        dynamicGroup?.RefreshElements(false);
    }

    public void UpdateUI()
    {
        var max = GameDB.GetQrStageListMax();
        if (textCounter is not null)
            textCounter.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m_ListQrStageInfo.Count, max);
        if (textHelp is not null) textHelp.text = LocalizeDB.Translate("ui", "qr_history_help", max);
    }

    public void OnValueChangeOrder()
    {
        AudioManager.PlaySE(OrderChangeSE, 1f);
        var oldestFirst = toggleOrder is not null && toggleOrder.isOn;
        SaveData.SetInt(SortOrderKey, oldestFirst ? 1 : 0);
        UpdateOrder();
        UpdateUI();
    }

    public void OnClickClose() => SceneQR.Instance?.ChangeState(SceneQR.SelectMenu);

    /// <summary>
    /// Opens only after a lost QR battle and while the player's FirstLose flag is unset. The flag's
    /// enum number doubles as the help id, and the callback handed to the dialog sets the flag.
    /// </summary>
    private static void ShowFirstLoseHelp()
    {
        var player = PlayerData.player;
        if (!SceneQR.latestPlayBattleLose || player is null || player.flag.GetFlag(PlayerData.Flag.Type.FirstLose)) return;
        HelpDialog.instance?.Open((int)PlayerData.Flag.Type.FirstLose,
            () => PlayerData.UpdateFlag(PlayerData.Flag.Type.FirstLose, true, _ => { }), true);
    }
}
