/*
 * Opens a two-choice question through OpenChoice and passes the outcome to the callback given to
 * Open. The instance claims the shared slot on Awake and on each enable, and releases it on
 * destroy.
 */
using Kelva.Game.Core;

namespace Kelva.Game.UI.Windows;

/// <summary>The confirm dialog again for the makers' own tools, with answer and callback types of its own.</summary>
public class DebugConfirmDialog : TwoChoiceDialog
{
    public enum Result { Canceled = 0, Decided = 1 }

    public delegate void OnClosed(Result result);

    private static readonly InstanceSlot<DebugConfirmDialog> slot = new();

    public static DebugConfirmDialog? instance => slot.Value;

    public OnClosed? onClosed;

    public Result result
    {
        get => decided ? Result.Decided : Result.Canceled;
        // Anything other than Decided is stored as not decided, so it reads back as Canceled.
        set => decided = value == Result.Decided;
    }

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

    public void Open(string? title, string? message, OnClosed? onClosed, string? decideText, string? cancelText, bool onDecideCloseBG, bool onCancelCloseBG)
    {
        OpenChoice(title, message, decideText, cancelText, onDecideCloseBG, onCancelCloseBG);
        // One callback is held at a time: a new Open replaces the earlier one, and null simply
        // means that Answer notifies nobody.
        this.onClosed = onClosed;
    }

    protected override void Answer() => onClosed?.Invoke(result);
}
