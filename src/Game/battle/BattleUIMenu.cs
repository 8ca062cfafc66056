using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle menu: closing it goes back to the battle, its give-up button asks first and, once the player agrees
/// and has read the message, closes with <see cref="isGiveup"/> set for the turn machine to leave.
/// </summary>
public class BattleUIMenu : Dialog
{
    public const string CancelSound = "CANCEL_2";

    public ConfirmDialog? giveupConfirm;
    public MessageDialog? giveupMessage;
    [NonSerialized] private bool giveup;

    /// <summary>The player confirmed giving up.</summary>
    public bool isGiveup => giveup;

    public override void Open()
    {
        base.Open();
        giveup = false;
    }

    public override void Close()
    {
        if (!giveup) AudioManager.PlaySE(CancelSound, 1f);
        base.Close();
    }

    public void OnClickClose() => Close();

    /// <summary>The menu steps aside for the question; its words are the scene's own, and neither answer takes the
    /// dimmer away, which the menu still stands on.</summary>
    public void OnClickGiveup()
    {
        panel?.gameObject.SetActive(false);
        if (giveupConfirm is null)
        {
            panel?.gameObject.SetActive(true);
            return;
        }
        giveupConfirm.Open(null, null, r =>
        {
            if (r == ConfirmDialog.Result.Decided)
            {
                if (giveupMessage is null) GiveUp();
                else giveupMessage.Open(null, null, GiveUp, null, true);
                return;
            }
            panel?.gameObject.SetActive(true);
            AudioManager.PlaySE(CancelSound, 1f);
        }, null, null, false, false);
    }

    private void GiveUp()
    {
        giveup = true;
        Close();
    }
}
