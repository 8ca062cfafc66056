namespace Kelva.Game.UI.Windows;

/// <summary>The confirm dialog again for the makers' own tools, with answer and callback types of its own.</summary>
public class DebugConfirmDialog : TwoChoiceDialog
{
    public enum Result { Canceled = 0, Decided = 1 }

    public delegate void OnClosed(Result result);

    public static DebugConfirmDialog? instance;

    public OnClosed? onClosed;

    public Result result
    {
        get => decided ? Result.Decided : Result.Canceled;
        set => decided = value == Result.Decided;
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Open(string? title, string? message, OnClosed? onClosed, string? decideText, string? cancelText, bool onDecideCloseBG, bool onCancelCloseBG)
    {
        OpenChoice(title, message, decideText, cancelText, onDecideCloseBG, onCancelCloseBG);
        this.onClosed = onClosed;
    }

    protected override void Answer() => onClosed?.Invoke(result);
}
