using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// Answers the back key with the system's own question whether to quit. The dialog cannot be dismissed except by
/// its buttons, so the flag below is the only guard against stacking a second one.
/// </summary>
public class AndroidEscape : Behaviour
{
    public static readonly NativeDialogRequest QuitRequest = new("確認", "アプリケーションを終了させますか？", "終了", "キャンセル");

    /// <summary>True while this component's dialog is shown.</summary>
    public bool IsExistAlert { get; private set; }

    protected override void Update()
    {
        if (Application.platform != RuntimePlatform.Android) return;
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        if (IsExistAlert) return;
        IsExistAlert = true;
        var dialog = World.Current.Services.Get<INativeDialog>();
        // another component's dialog is already up: this one is never shown and never answers, so the flag
        // must not stay set or this component would ignore the back key for good
        if (!dialog.Show(QuitRequest, OnAnswer)) IsExistAlert = false;
    }

    private void OnAnswer(bool quit)
    {
        if (quit) Application.Quit();
        IsExistAlert = false;
    }
}
