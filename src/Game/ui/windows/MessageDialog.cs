using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// The shared one-button message over the dimmer. Any code opens it through <see cref="instance"/> and hears back
/// once the panel has faded out, so its callback may open the next dialog at once.
/// </summary>
public class MessageDialog : Dialog
{
    public delegate void OnClosed();

    private static readonly InstanceSlot<MessageDialog> slot = new();

    public static MessageDialog? instance => slot.Value;

    /// <summary>The shared dialog takes <see cref="instance"/> when it wakes or is shown; one placed in a scene's or
    /// manager's own tree (false) is opened through its own reference and leaves the instance alone.</summary>
    public bool isShared = true;

    public Text? message;
    public Button? okButton;
    public Text? okText;
    public bool onCloseBG;
    public OnClosed? onClosed;

    /// <summary>The button label as the scene gave it, captured at the first open; null until then.</summary>
    public string? defaultOK;

    protected override void Awake()
    {
        base.Awake();
        if (isShared) slot.Claim(this);
    }

    protected override void OnEnable()
    {
        if (isShared) slot.Claim(this);
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public void Open(string? title, string? message, OnClosed? onClosed, string? okText, bool onCloseBG)
    {
        base.Open();
        defaultOK ??= this.okText?.text ?? "";
        SharedDialogText.Set(this.title, title);
        SharedDialogText.Set(this.message, message);
        SharedDialogText.Set(this.okText, string.IsNullOrEmpty(okText) ? defaultOK : okText);
        this.onClosed = onClosed;
        this.onCloseBG = onCloseBG;
    }

    /// <summary>The quiet close: no close sound, and the dimmer stays for a dialog that lies underneath.</summary>
    public override void Close()
    {
        state = State.Closing;
        EnableUI(false);
        if (onCloseBG) DialogBackground.instance?.Close();
    }

    public void OnClickOk() => Close();

    public override void Closed()
    {
        base.Closed();
        onClosed?.Invoke();
    }
}
