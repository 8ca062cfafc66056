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
