using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Title;

/// <summary>The title's first look at the saved data, before any state reads or writes a saved value.</summary>
public partial class SceneTitle
{
    /// <summary>The player has been told of damaged saved files in this run.</summary>
    public static bool storageNoticeShown;

    /// <summary>The player chose to quit over saved data that cannot be opened.</summary>
    public bool quitting;

    /// <summary>
    /// Without a usable key no saved value can be read or written, so the title asks first: quit, or start anew
    /// with the old files kept aside. Files of the preference store that were found damaged and moved aside at
    /// the start are reported once (the log names where each is kept).
    /// </summary>
    public IEnumerator CheckStorage()
    {
        while (SaveData.Instance is { hasKey: false })
        {
            bool? anew = null;
            OpenConfirmDialog(LocalizeDB.Translate("title", "savekey_damaged_title"), LocalizeDB.Translate("title", "savekey_damaged"),
                LocalizeDB.Translate("title", "savekey_reset"), LocalizeDB.Translate("title", "savekey_quit"), r => anew = r);
            while (anew is null) yield return null;
            if (anew == false)
            {
                quitting = true;
                Application.Quit();
                yield break;
            }
            // what was set aside for the new start is no news to the player any more
            if (SaveData.StartAnew() is not null) storageNoticeShown = true;
        }
        if (storageNoticeShown || Preferences.SetAside.Count == 0) yield break;
        storageNoticeShown = true;
        var closed = false;
        OpenMessageDialog(LocalizeDB.Translate("title", "savedata_damaged_title"), LocalizeDB.Translate("title", "savedata_damaged"), () => closed = true);
        while (!closed) yield return null;
    }

    /// <summary>The shared two-button dialog; like <see cref="OpenMessageDialog"/> it lifts the cover meanwhile.
    /// The answer is true for the decide button.</summary>
    public void OpenConfirmDialog(string title, string message, string decide, string cancel, Action<bool> callback)
    {
        var covered = isFadeOut;
        if (covered) FadeIn(null, false);
        var dialog = ConfirmDialog.instance;
        if (dialog is null)
        {
            Debug.LogError("SceneTitle: no confirm dialog for \"" + message + "\"");
            callback(false);
            return;
        }
        dialog.Open(title, message, r =>
        {
            var yes = r == ConfirmDialog.Result.Decided;
            if (covered) FadeOut(() => callback(yes), false);
            else callback(yes);
        }, decide, cancel, true, true);
    }
}
