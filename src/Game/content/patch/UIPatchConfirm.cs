using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// Asks whether a patch of a given size may be downloaded. Only the first answer after <see cref="Open"/> reaches
/// the caller; answering leaves the panel up until the caller closes it.
/// </summary>
public class UIPatchConfirm : Behaviour
{
    public GameObject? panel;
    public Text? textMessage;
    public UIButton? btnYes;
    public UIButton? btnNo;
    public Action<bool>? callback;

    public void Open(int size, Action<bool> callback)
    {
        this.callback = callback;
        SetMessage(size);
        SetInteractable(true);
        panel?.SetActive(true);
    }

    public void SetMessage(int size)
    {
        if (textMessage is not null) textMessage.text = LocalizeDB.Translate("title", "patch_message", SizeText(size));
    }

    /// <summary>The size in decimal units: whole kilobytes (at least 1) up to 1,000,000 bytes, then megabytes and
    /// above 1,000,000,000 bytes gigabytes, each with two decimals of the unit below it cut off first.</summary>
    public static string SizeText(long size)
    {
        if (size > 1_000_000_000)
            return string.Format(CultureInfo.InvariantCulture, "{0:f2}GB", size / 1_000_000 / 1000f);
        if (size > 1_000_000)
            return string.Format(CultureInfo.InvariantCulture, "{0:f2}MB", size / 1000 / 1000f);
        return string.Format(CultureInfo.InvariantCulture, "{0}KB", size < 1000 ? 1 : size / 1000);
    }

    public void OnClickYes()
    {
        SetInteractable(false);
        Callback(true);
    }

    public void OnClickNo()
    {
        SetInteractable(false);
        Callback(false);
    }

    public void Callback(bool yes)
    {
        var answer = callback;
        callback = null;
        answer?.Invoke(yes);
    }

    public void Close() => panel?.SetActive(false);

    private void SetInteractable(bool on)
    {
        if (btnYes is not null) btnYes.interactable = on;
        if (btnNo is not null) btnNo.interactable = on;
    }
}
