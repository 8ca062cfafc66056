using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools;

/// <summary>
/// The tools' part picker: one cell per listed part id with its icon, the opening selector's id marked. A cell
/// answers its id, the close button the id that opened it; either way the picker hides after answering. A plain
/// panel that shows and hides itself, not one of the kit's windows, so it opens at once over the tool.
/// </summary>
public class TestSelectChampionDialog : Behaviour
{
    public static readonly Vector2 SmallCell = new(130, 130);
    public static readonly Vector2 MediumCell = new(200, 200);
    public static readonly Vector2 LargeCell = new(300, 300);

    private static readonly InstanceSlot<TestSelectChampionDialog> slot = new();

    public static TestSelectChampionDialog? Instance => slot.Value;

    /// <summary>The cell every cell copies (scene data; kept off).</summary>
    public TestSelectChampionDialogItem? itemTemplate;
    public CanvasGroup? panel;
    public Image? background;
    public ScrollRect? scrollView;
    public GridLayoutGroup? gridLayout;
    [NonCloned] public List<TestSelectChampionDialogItem> items = new();
    [NonCloned] public Action<int>? callback;
    [NonCloned] public int currentChampionId;

    public bool isOpen => panel is not null && panel.gameObject.activeSelf;

    protected override void Awake()
    {
        slot.Claim(this);
        Show(false);
    }

    protected override void Start() => CreateItems();

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    /// <summary>Opens the picker for a selector showing <paramref name="currentChampionId"/>; without a picker in the
    /// scene nothing happens and <paramref name="callback"/> is never called.</summary>
    public static void Open(int currentChampionId, Action<int>? callback)
    {
        if (Instance is not { } self) return;
        self.currentChampionId = currentChampionId;
        self.callback = callback;
        self.Show(true);
        foreach (var item in self.items) item.Refresh();
    }

    /// <summary>Hides the picker; the stored callback stays.</summary>
    public void Close() => Show(false);

    public void SelectItem(int id)
    {
        callback?.Invoke(id);
        Close();
    }

    /// <summary>Closing without a choice hands back the id that opened the picker, so the selector reloads its own.</summary>
    public void OnClick_CloseButton()
    {
        callback?.Invoke(currentChampionId);
        Close();
    }

    public void OnChange_SSizeButton(bool isOn) => SetCellSize(isOn, SmallCell);

    public void OnChange_MSizeButton(bool isOn) => SetCellSize(isOn, MediumCell);

    public void OnChange_LSizeButton(bool isOn) => SetCellSize(isOn, LargeCell);

    private void SetCellSize(bool isOn, Vector2 size)
    {
        if (isOn && gridLayout is not null) gridLayout.cellSize = size;
    }

    private void Show(bool on) => DevToolKit.Show(panel, on);

    /// <summary>Makes one cell per listed part id, in list order, from the template, dropping any cells held.</summary>
    private void CreateItems()
    {
        foreach (var item in items)
            if (item != null) Destroy(item.gameObject);
        items.Clear();
        if (itemTemplate is null || scrollView?.content is not { } content)
        {
            Debug.LogError("TestSelectChampionDialog: no cell template or scroll content; the picker has no cells");
            return;
        }
        var ids = TestUtil.allChampionIds;
        for (var i = 0; i < ids.Count; i++)
        {
            var copy = Instantiate(itemTemplate.gameObject, content, false);
            copy.name = string.Format(CultureInfo.InvariantCulture, "Items[{0}] ({1:000})", i, ids[i]);
            copy.SetActive(true);
            var item = copy.GetComponent<TestSelectChampionDialogItem>()!;
            item.Bind(this, i, ids[i]);
            items.Add(item);
        }
    }
}
