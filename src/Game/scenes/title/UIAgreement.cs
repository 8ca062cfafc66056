using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Content.MasterData;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Title;

/// <summary>
/// The terms dialog of the first run. The terms count as accepted only after agreeing twice, to the terms of use
/// and then to the AR terms, each after reading its text to the end. It saves nothing: the close callback reports.
/// </summary>
public class UIAgreement : Dialog
{
    public enum Result { Agree = 0, Disagree = 1 }
    public enum Mode { Button = 0, View = 1, ViewAR = 2 }

    public delegate void OnClosed(Result result);

    /// <summary>How far from the bottom the text counts as read to the end.</summary>
    public const float EndThreshold = 0.001f;

    public const float ReopenDelay = 0.5f;

    private static readonly InstanceSlot<UIAgreement> slot = new();

    public static UIAgreement? instance => slot.Value;

    public GameObject? objButtion;
    public GameObject? objView;
    public GameObject? objViewAR;
    public ScrollRect? scrollView;
    public ScrollRect? scrollViewAR;
    public UIButton? buttonAgree;
    public OnClosed? onClosed;
    public Result result = Result.Disagree;
    public Mode mode;

    public override void Initialize()
    {
        slot.Claim(this);
        base.Initialize();
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public void Open(OnClosed? onClosed, Mode mode)
    {
        result = Result.Disagree;
        this.mode = mode;
        this.onClosed = onClosed;
        InitUI();
        base.Open();
    }

    private void InitUI()
    {
        objButtion?.SetActive(mode == Mode.Button);
        objView?.SetActive(mode == Mode.View);
        objViewAR?.SetActive(mode == Mode.ViewAR);
        var shown = mode switch { Mode.View => scrollView, Mode.ViewAR => scrollViewAR, _ => null };
        // laid out now, so the text's length is known before the frame ends
        if (shown?.content is { } text) LayoutRebuilder.ForceRebuildLayoutImmediate(text);
        if (scrollView is not null) scrollView.verticalNormalizedPosition = 1f;
        if (scrollViewAR is not null) scrollViewAR.verticalNormalizedPosition = 1f;
        if (buttonAgree is not null) buttonAgree.interactable = false;
        // a text whose end already shows has been read to its end, yet a view that cannot move reports no scroll
        if (shown is not null) OnValueChangedScroll(shown.normalizedPosition);
    }

    public void OnClickOpenAgreement()
    {
        mode = Mode.View;
        InitUI();
    }

    public void OnValueChangedScroll(Vector2 position)
    {
        if (position.Y < EndThreshold && buttonAgree is not null) buttonAgree.interactable = true;
    }

    public void OnClickAgree()
    {
        result = Result.Agree;
        Close();
    }

    public void OnClickDisagree()
    {
        result = Result.Disagree;
        Close();
    }

    /// <summary>Quiet: no closing sound, since a message or the next page follows.</summary>
    public override void Close()
    {
        state = State.Closing;
        EnableUI(false);
        DialogBackground.instance?.Close();
    }

    public override void Closed()
    {
        base.Closed();
        var callback = onClosed;
        if (result == Result.Disagree)
        {
            var dialog = MessageDialog.instance;
            if (dialog is null)
            {
                callback?.Invoke(Result.Disagree);
                return;
            }
            dialog.Open(LocalizeDB.Translate("title", "agreement_confirm_title"), LocalizeDB.Translate("title", "required_agree"),
                () => callback?.Invoke(Result.Disagree), null, true);
        }
        else if (mode == Mode.View)
        {
            StartTask(ReopenForAR(callback));
        }
        else
        {
            callback?.Invoke(Result.Agree);
        }
    }

    private System.Collections.IEnumerator ReopenForAR(OnClosed? callback)
    {
        yield return new WaitForSeconds(ReopenDelay);
        Open(callback, Mode.ViewAR);
    }
}
