using System.Globalization;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Title;

/// <summary>
/// Asks for the player's name and gender (the page shown in <see cref="itemView"/>: page 0 male, any other
/// female). It reports through its callback and stays open: the caller closes it when it is ready to.
/// </summary>
public class NameEntryWindow : Window
{
    public delegate void OnClosed(string name, PlayerData.PlayerInfo.GenderType gender);

    public const int MaxNameLength = 12;

    private static readonly InstanceSlot<NameEntryWindow> slot = new();

    public static NameEntryWindow? instance => slot.Value;

    public PagingRect? itemView;
    public InputField? nameInput;
    public UIButton? decideButton;
    public OnClosed? onClosed;

    public override void Initialize()
    {
        slot.Claim(this);
        base.Initialize();
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public void Open(OnClosed? onClosed)
    {
        this.onClosed = onClosed;
        Open();
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (decideButton is not null) decideButton.interactable = !string.IsNullOrEmpty(Text);
    }

    private string Text
    {
        get => nameInput?.text ?? "";
        set { if (nameInput is not null) nameInput.text = value; }
    }

    public void OnClickNext() => itemView?.MoveNextPage(0);

    public void OnClickPrev() => itemView?.MovePrevPage(0);

    /// <summary>Characters outside the basic plane (emoji among them) cannot be shown by the game's fonts, so
    /// both halves of each are dropped as soon as they arrive.</summary>
    public void OnNameValueChanged()
    {
        var text = Text;
        var kept = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var category = char.GetUnicodeCategory(c);
            Debug.Log(c + " : " + category);
            if (category != UnicodeCategory.Surrogate) kept.Append(c);
        }
        var result = kept.ToString();
        if (result != text) Text = result;
    }

    public void OnEndEdit()
    {
        var text = Text;
        if (text.Length > MaxNameLength) text = text.Substring(0, MaxNameLength);
        if (text.Trim().Length == 0) text = "";
        if (text != Text) Text = text;
        RefreshUI();
    }

    public void OnClickNameOk()
    {
        var text = Text;
        if (GameDB.ContainsNGWord(text))
        {
            MessageDialog.instance?.Open(LocalizeDB.Translate("ui", "name_entry_error_title"), LocalizeDB.Translate("ui", "name_entry_error_word"), null, null, true);
            Text = "";
            RefreshUI();
            return;
        }
        if (text.Trim().Length == 0)
        {
            Text = "";
            RefreshUI();
            return;
        }
        var gender = itemView is not null && itemView.pageIndex.x != 0 ? PlayerData.PlayerInfo.GenderType.Female : PlayerData.PlayerInfo.GenderType.Male;
        onClosed?.Invoke(text, gender);
    }
}
