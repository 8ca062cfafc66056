namespace Kelva.Game.UI;

/// <summary>The shared one-button message dialog. Its texts, button and close belong to the shared dialogs and are
/// not built yet; this holds the members other screens call.</summary>
public class MessageDialog : Dialog
{
    public delegate void OnClosed();

    public static MessageDialog? instance { get; private set; }

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnEnable() => instance = this;

    public void Open(string? title, string? message, OnClosed? onClosed, string? okText, bool onCloseBG)
    {
        // showing the texts, then calling onClosed after the close, is left to the shared dialogs' own work
    }
}
