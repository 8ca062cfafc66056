using Kelva.Engine;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// The two-button body shared by the confirm dialogs: labels with scene defaults, a decided-or-not answer set
/// before the close and one dimmer flag per answer. Subclasses give the answer its own type and callback.
/// </summary>
public abstract class TwoChoiceDialog : Dialog
{
    public Text? message;
    public Button? cancelButton;
    public Text? cancelText;
    public Button? decideButton;
    public Text? decideText;
    public bool onDecideCloseBG;
    public bool onCancelCloseBG;

    /// <summary>The two labels as the scene gave them, captured at the first open; null until then.</summary>
    public string? defaultDecide;
    public string? defaultCancel;

    /// <summary>Whether the answer is the decide button's; false from every open on.</summary>
    protected bool decided;

    protected void OpenChoice(string? title, string? message, string? decideText, string? cancelText, bool onDecideCloseBG, bool onCancelCloseBG)
    {
        base.Open();
        defaultDecide ??= this.decideText?.text ?? "";
        defaultCancel ??= this.cancelText?.text ?? "";
        decided = false;
        SharedDialogText.Set(this.title, title);
        SharedDialogText.Set(this.message, message);
        SharedDialogText.Set(this.decideText, string.IsNullOrEmpty(decideText) ? defaultDecide : decideText);
        SharedDialogText.Set(this.cancelText, string.IsNullOrEmpty(cancelText) ? defaultCancel : cancelText);
        this.onDecideCloseBG = onDecideCloseBG;
        this.onCancelCloseBG = onCancelCloseBG;
    }

    public void OnClickDecide()
    {
        decided = true;
        Close();
    }

    public void OnClickCancel()
    {
        decided = false;
        Close();
    }

    /// <summary>The quiet close; the dimmer goes only under the flag of the answer given.</summary>
    public override void Close()
    {
        state = State.Closing;
        EnableUI(false);
        if (decided ? onDecideCloseBG : onCancelCloseBG) DialogBackground.instance?.Close();
    }

    public override void Closed()
    {
        base.Closed();
        Answer();
    }

    /// <summary>Hands the answer to the caller's callback.</summary>
    protected abstract void Answer();
}
