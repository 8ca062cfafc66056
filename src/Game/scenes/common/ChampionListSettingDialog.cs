using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// The figure list's settings: the filter, and in the list's List mode also the sort. It edits a copy of the
/// list's filter and hands it back when it closes; only Decide makes the list take it. Each filter toggle tells its
/// bit by its object's name, "Toggle." and the bit number.
/// </summary>
public class ChampionListSettingDialog : Dialog
{
    public enum Result { Cancel = 0, Decide = 1 }

    public delegate void OnClosed(Result result, ChampionListWindow.Filter filter);

    public delegate void OnClosedSort(Result result, ChampionListWindow.SortType sort, ChampionListWindow.Filter filter);

    public const string TogglePrefix = "Toggle.";

    private static readonly InstanceSlot<ChampionListSettingDialog> slot = new();

    public static ChampionListSettingDialog? instance => slot.Value;

    public UIToggle? toggleSortID;
    public UIToggle? toggleSortRare;
    public UIToggle?[] toggleFilter = [];
    public Result result;
    public OnClosed? onClosed;
    public OnClosedSort? onClosedSort;
    public bool initUI;
    public ChampionListWindow.SortType sort;
    public ChampionListWindow.Filter filter = new();

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>The filter alone, for the part picker.</summary>
    public void Open(ChampionListWindow.Filter filter, OnClosed? onClosed)
    {
        result = Result.Cancel;
        this.filter = new ChampionListWindow.Filter(filter);
        this.onClosed = onClosed;
        onClosedSort = null;
        base.Open();
        UpdateUI(true);
    }

    /// <summary>The sort and the filter, for the list's List mode.</summary>
    public void Open(ChampionListWindow.SortType sort, ChampionListWindow.Filter filter, OnClosedSort? onClosedSort)
    {
        result = Result.Cancel;
        this.sort = sort;
        this.filter = new ChampionListWindow.Filter(filter);
        onClosed = null;
        this.onClosedSort = onClosedSort;
        base.Open();
        UpdateUI(true);
    }

    public void UpdateUI(bool isOpen)
    {
        initUI = true;
        if (isOpen)
        {
            toggleSortID?.Set(sort == ChampionListWindow.SortType.ID, false);
            toggleSortRare?.Set(sort == ChampionListWindow.SortType.Rarity, false);
        }
        foreach (var toggle in toggleFilter)
            if (toggle is not null && Bit(toggle) is { } bit) toggle.Set(filter.GetFilter(bit), false);
        initUI = false;
    }

    /// <summary>The bit a toggle stands for, read from its object's name.</summary>
    public static int? Bit(UIToggle toggle)
    {
        var name = toggle.gameObject.name;
        if (name.StartsWith(TogglePrefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(TogglePrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bit))
            return bit;
        Debug.LogWarning("ChampionListSettingDialog: the toggle " + name + " names no filter bit");
        return null;
    }

    public void OnClickDecide()
    {
        result = Result.Decide;
        if (toggleSortID is not null && toggleSortRare is not null)
            sort = toggleSortID.isOn ? ChampionListWindow.SortType.ID : ChampionListWindow.SortType.Rarity;
        foreach (var toggle in toggleFilter)
            if (toggle is not null && Bit(toggle) is { } bit) filter.SetFilter(bit, toggle.isOn);
        Close();
    }

    public void OnClickCancel()
    {
        result = Result.Cancel;
        Close();
    }

    public void OnClickInit()
    {
        filter = new ChampionListWindow.Filter();
        UpdateUI(false);
    }

    public void OnClickAll()
    {
        filter = new ChampionListWindow.Filter(ChampionListWindow.Filter.FILTER_ALL);
        UpdateUI(false);
    }

    public void OnValueChangedToggle(bool isOn) { }

    /// <summary>Closes at once, without the kit's close sound.</summary>
    public override void Close()
    {
        if (!isOpen) return;
        state = State.Closing;
        EnableUI(false);
        DialogBackground.instance?.Close();
    }

    public override void Closed()
    {
        base.Closed();
        var (filterCallback, sortCallback) = (onClosed, onClosedSort);
        filterCallback?.Invoke(result, filter);
        sortCallback?.Invoke(result, sort, filter);
    }
}
