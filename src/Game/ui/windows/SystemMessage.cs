using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// The one-button system message on a window rather than a dialog, so it can stand over any screen without the
/// dimmer; the network queue and the service clock speak through it. It answers once its panel has faded out.
/// </summary>
public class SystemMessage : Window
{
    public delegate void OnClosed();

    private static readonly InstanceSlot<SystemMessage> slot = new();

    public static SystemMessage? instance => slot.Value;

    /// <summary>The message body last shown (null shows empty).</summary>
    public string? message;

    /// <summary>The button label last shown: the caller's, or <see cref="defaultOK"/>.</summary>
    public string? okText;

    public Text? messageLabel;
    public Button? okButton;
    public Text? okLabel;

    /// <summary>The button label as the scene gave it, captured at the first open.</summary>
    public string defaultOK = "";

    public bool onCloseBG;
    public OnClosed? onClosed;

    // the captured label is empty text for a button without one, so "not captured yet" needs its own mark
    [NonCloned] private bool defaultCaptured;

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

    public void Open(string? title, string? message, OnClosed? onClosed, string? okText, bool onCloseBG)
    {
        base.Open();
        if (!defaultCaptured)
        {
            defaultOK = okLabel?.text ?? "";
            defaultCaptured = true;
        }
        this.message = message;
        this.okText = string.IsNullOrEmpty(okText) ? defaultOK : okText;
        SharedDialogText.Set(this.title, title);
        SharedDialogText.Set(messageLabel, message);
        SharedDialogText.Set(okLabel, this.okText);
        this.onClosed = onClosed;
        this.onCloseBG = onCloseBG;
    }

    /// <summary>The quiet close. The dimmer is closed under the flag although opening never touched it: a message
    /// raised over a dialog takes the dialog's dimmer down with it.</summary>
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
