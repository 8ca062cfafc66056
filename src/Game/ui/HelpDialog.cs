namespace Kelva.Game.UI;

/// <summary>The paged help dialog. Its paging and page loading belong to the shared dialogs and are not built yet;
/// this holds the members other screens call.</summary>
public class HelpDialog : Dialog
{
    public delegate void OnClosed();

    public static HelpDialog? instance { get; private set; }

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnEnable() => instance = this;

    public void Open(int helpId, OnClosed? onClosed, bool onCloseBG)
    {
        // loading and showing page set helpId, then calling onClosed, is left to the shared dialogs' own work
    }
}
