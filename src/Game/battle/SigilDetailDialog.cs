using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The command-sigil dialog: a picture of the spells left, an explanation (the home's, or the battle's, where the
/// scene adds a use button bound to the HUD) and a list of spell entries. It closes without a sound of its own.
/// </summary>
public class SigilDetailDialog : Dialog
{
    /// <summary><see cref="Mode.Normal"/> closes the shared dimmer with the dialog; <see cref="Mode.FromMaster"/> leaves it.</summary>
    public enum Mode { Normal = 0, FromMaster = 1 }

    public const string TerminalScene = "Terminal";
    public const string ItemNamePrefix = "Sigil.";

    private static readonly InstanceSlot<SigilDetailDialog> slot = new();

    public static SigilDetailDialog? instance => slot.Value;

    public Image? sigilRemainImage;
    public Text? sigilContent;
    public ScrollRect? itemView;
    public GameObject? itemTemplate;
    public Sprite?[] sigilSprites = [];
    [NonSerialized] public List<SigilItem> itemList = new();
    [NonSerialized] public Mode mode;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public void Open(Mode mode)
    {
        this.mode = mode;
        CreateItems();
        if (sigilContent is not null)
            sigilContent.text = LocalizeDB.Translate("ui", SceneSequence.Instance?.nowScene == TerminalScene ? "sigil_content" : "sigil_content_battle");
        if (sigilRemainImage is not null)
        {
            var count = PlayerData.player?.sigil ?? 0;
            if (count >= 0 && count < sigilSprites.Length) sigilRemainImage.sprite = sigilSprites[count];
            else Debug.LogWarning("SigilDetailDialog.Open(" + mode + ") : no picture for " + count + " sigils");
        }
        base.Open();
    }

    /// <summary>The entries anew: the old ones go and entry 0 comes under the list's content.</summary>
    public void CreateItems()
    {
        foreach (var item in itemList)
        {
            if (!item) continue;
            // gone from the list at once; the object itself goes at the end of the frame
            item.gameObject.SetActive(false);
            Destroy(item.gameObject);
        }
        itemList.Clear();
        if (itemTemplate is null || itemView?.content is not { } content)
        {
            Debug.LogWarning("SigilDetailDialog.CreateItems() : no entry template or list");
            return;
        }
        var copy = Instantiate(itemTemplate, content, false);
        copy.name = ItemNamePrefix + "0";
        var entry = copy.GetComponent<SigilItem>() ?? copy.AddComponent<SigilItem>();
        entry.UpdateUI(0);
        itemList.Add(entry);
        copy.SetActive(true);
    }

    /// <summary>Closes without a sound; the dimmer goes too in <see cref="Mode.Normal"/>.</summary>
    public override void Close()
    {
        state = State.Closing;
        EnableUI(false);
        if (mode == Mode.Normal) DialogBackground.instance?.Close();
    }

    public void OnClickClose() => Close();
}
