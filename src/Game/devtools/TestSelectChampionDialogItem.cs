using System.Globalization;
using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools;

/// <summary>One cell of the part picker: the part's icon and id; a tap answers the id.</summary>
public class TestSelectChampionDialogItem : Behaviour
{
    public UIButton? button;
    public Image? back;
    public Image? icon;
    public Text? label;
    public TestSelectChampionDialog? dialog;
    public int index = -1;
    public int championId = -1;

    public void Bind(TestSelectChampionDialog owner, int position, int id)
    {
        dialog = owner;
        index = position;
        championId = id;
        if (label is not null)
        {
            label.text = id.ToString("000", CultureInfo.InvariantCulture);
            label.color = TestUtil.WHITE;
        }
        if (icon is not null)
        {
            icon.sprite = TestUtil.GetChampionIcon(id);
            // a missing icon leaves the cell empty rather than a blank square
            icon.enabled = icon.sprite is not null;
        }
        Refresh();
    }

    /// <summary>Marks the cell of the opening selector's id.</summary>
    public void Refresh()
    {
        if (back is not null) back.color = dialog is not null && championId == dialog.currentChampionId ? TestUtil.RED : TestUtil.WHITE;
        if (button is not null) button.interactable = true;
        if (icon is not null) icon.color = TestUtil.WHITE;
    }

    public void OnClick_Item() => dialog?.SelectItem(championId);
}
