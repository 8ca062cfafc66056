using Kelva.Game.Core;

namespace Kelva.Game.UI.Windows;

/// <summary>The shared two-button question over the dimmer; closed by anything but its decide button it answers
/// <see cref="Result.Canceled"/>.</summary>
public class ConfirmDialog : TwoChoiceDialog
{
    public enum Result { Canceled = 0, Decided = 1 }

    public delegate void OnClosed(Result result);

    private static readonly InstanceSlot<ConfirmDialog> slot = new();

    public static ConfirmDialog? instance => slot.Value;

    /// <summary>The shared dialog takes <see cref="instance"/> when it wakes or is shown; one placed in a scene's or
    /// manager's own tree (false) is opened through its own reference and leaves the instance alone.</summary>
    public bool isShared = true;

    public OnClosed? onClosed;

    public Result result
    {
        get => decided ? Result.Decided : Result.Canceled;
        set => decided = value == Result.Decided;
    }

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

    public void Open(string? title, string? message, OnClosed? onClosed, string? decideText, string? cancelText, bool onDecideCloseBG, bool onCancelCloseBG)
    {
        OpenChoice(title, message, decideText, cancelText, onDecideCloseBG, onCancelCloseBG);
        this.onClosed = onClosed;
    }

    protected override void Answer() => onClosed?.Invoke(result);
}
