namespace Kelva.Engine;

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
