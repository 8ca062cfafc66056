/*
 * Shows the login bonus and reports its closing once: Open stores the caller's callback, and
 * Closed hands control back through it. The shared slot lets the home scene find the dialog.
 */
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>The one-time login bonus; the home scene grants the jewels when it has closed.</summary>
public class LoginBonusDialog : Dialog
{
    public delegate void OnClosed();

    private static readonly InstanceSlot<LoginBonusDialog> slot = new();

    public static LoginBonusDialog? instance => slot.Value;

    public OnClosed? onClosed;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public void Open(OnClosed? onClosed)
    {
        base.Open();
        this.onClosed = onClosed;
    }

    public void OnClickClose() => Close();

    public override void Closed()
    {
        base.Closed();
        // The field is cleared before the call, so a callback that opens the dialog again keeps
        // its new callback, and a second Closed reports nothing.
        var callback = onClosed;
        onClosed = null;
        callback?.Invoke();
    }
}
