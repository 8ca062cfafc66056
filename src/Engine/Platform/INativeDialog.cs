namespace Kelva.Engine;

/// <summary>The question a native yes-or-no dialog asks.</summary>
public sealed record NativeDialogRequest(string Title, string Message, string PositiveLabel, string NegativeLabel);

/// <summary>
/// The operating system's own yes-or-no dialog (the back key's quit question). It cannot be cancelled: neither the
/// back key nor a touch outside closes it; only one of its two buttons does.
/// </summary>
public interface INativeDialog
{
    bool isShowing { get; }
    NativeDialogRequest? current { get; }

    /// <summary>Shows the dialog; <paramref name="onAnswer"/> gets true for the positive button. False when a dialog
    /// is already up (the new one is not shown and never answers).</summary>
    bool Show(NativeDialogRequest request, Action<bool> onAnswer);
}

/// <summary>Shared bookkeeping of the native dialog; the desktop and the tests differ in who presses the button.</summary>
public abstract class NativeDialogBase : INativeDialog
{
    private Action<bool>? onAnswer;

    public bool isShowing => current is not null;
    public NativeDialogRequest? current { get; private set; }

    /// <summary>Every dialog shown, in order.</summary>
    public List<NativeDialogRequest> Shown { get; } = new();

    public bool Show(NativeDialogRequest request, Action<bool> answer)
    {
        if (current is not null) return false;
        current = request;
        onAnswer = answer;
        Shown.Add(request);
        return true;
    }

    /// <summary>Presses a button: closes the dialog first, then tells the caller.</summary>
    protected void Press(bool positive)
    {
        if (current is null) return;
        var cb = onAnswer;
        current = null;
        onAnswer = null;
        cb?.Invoke(positive);
    }
}

/// <summary>The native dialog in tests: the test presses the buttons.</summary>
public sealed class ScriptedNativeDialog : NativeDialogBase
{
    public void PressPositive() => Press(true);
    public void PressNegative() => Press(false);
}
