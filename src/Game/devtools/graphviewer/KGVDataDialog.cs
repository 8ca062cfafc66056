using System.Globalization;
using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The base of the editors' list dialogs: a plain panel that shows and hides itself, listing one row per part whose
/// edit (or asset) differs, with load and save for the whole table. Every revert, load or save builds the list
/// again; so does every opening.
/// </summary>
public abstract class KGVDataDialog : Behaviour
{
    /// <summary>The row every row copies (scene data; kept off).</summary>
    public KGVDataDialogItem? itemTemplate;
    public CanvasGroup? panel;
    public Image? background;
    public ScrollRect? scrollView;
    /// <summary>Shown while the list is empty.</summary>
    public GameObject? noContent;
    public Text? infoText;
    public UIButton? loadButton;
    public UIButton? saveButton;
    [NonCloned] public List<KGVDataDialogItem> items = new();

    public bool isOpen => panel is not null && panel.gameObject.activeSelf;

    /// <summary>The head of the info line, before the number of rows.</summary>
    protected abstract string InfoPrefix { get; }

    /// <summary>The ids to list, in the editor's table order.</summary>
    protected abstract IEnumerable<int> ChangedIds();

    protected abstract void LoadData();

    protected abstract void SaveData();

    /// <summary>Puts the asset's value of <paramref name="id"/> back into the editor's table.</summary>
    protected abstract void RevertData(int id);

    protected override void Awake() => Show(false);

    public void Open()
    {
        Show(true);
        CreateItems();
    }

    public void Close() => Show(false);

    public void OnClick_CloseButton() => Close();

    /// <summary>Discards every edit.</summary>
    public void OnClick_LoadButton()
    {
        LoadData();
        CreateItems();
    }

    public void OnClick_SaveButton()
    {
        SaveData();
        CreateItems();
    }

    /// <summary>A row's revert: the asset's value for its id, then the list again.</summary>
    public void Revert(int id)
    {
        RevertData(id);
        CreateItems();
    }

    public void CreateItems()
    {
        foreach (var item in items)
        {
            if (item == null) continue;
            item.gameObject.SetActive(false);
            Destroy(item.gameObject);
        }
        items.Clear();
        if (itemTemplate is null || scrollView?.content is not { } content)
        {
            Debug.LogError(GetType().Name + ": no row template or scroll content; the list stays empty");
            return;
        }
        foreach (var id in ChangedIds())
        {
            var copy = Instantiate(itemTemplate.gameObject, content, false);
            copy.name = string.Format(CultureInfo.InvariantCulture, "Items[{0:000}]", id);
            copy.SetActive(true);
            var item = copy.GetComponent<KGVDataDialogItem>()!;
            item.Initialize(this, id);
            items.Add(item);
        }
        if (infoText is not null) infoText.text = InfoPrefix + items.Count.ToString(CultureInfo.InvariantCulture);
        noContent?.SetActive(items.Count == 0);
        if (loadButton is not null) loadButton.interactable = items.Count > 0;
        if (saveButton is not null) saveButton.interactable = items.Count > 0;
    }

    private void Show(bool on) => DevToolKit.Show(panel, on);
}
