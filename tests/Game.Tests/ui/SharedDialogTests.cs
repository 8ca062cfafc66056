/*
 * Drives the shared dialogs and the dimmer behind them through a headless engine host, frame by
 * frame. The constructor builds the canvas first, then the dialogs on its dialog layer, then steps
 * one frame. A test opens a dialog, presses a button or calls its click handler, and runs the host
 * on, because the answer callback comes only once the closing fade is over. The trailing booleans
 * of Open decide whether the dimmer closes together with the dialog, so dialog and dimmer are
 * checked separately.
 */
using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.UI;

public sealed class SharedDialogTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the engine is up before the
    /// builders create objects in it.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SharedCanvasBuilder.Built shared;
    private readonly SharedDialogsBuilder.Built dialogs;

    public SharedDialogTests()
    {
        shared = SharedCanvasBuilder.Build();
        dialogs = SharedDialogsBuilder.Build(shared.dialogLayer);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private DialogBackground Dimmer => shared.dimmer;

    [Fact]
    public void The_built_dialogs_are_the_shared_instances()
    {
        // Same compares references: the static instances must be the very objects built for this
        // test, not ones left from an earlier test.
        Assert.Same(dialogs.message, MessageDialog.instance);
        Assert.Same(dialogs.confirm, ConfirmDialog.instance);
        Assert.Same(dialogs.system, SystemMessage.instance);
        Assert.Same(dialogs.help, HelpDialog.instance);
    }

    [Fact]
    public void A_message_answers_after_its_fade_and_keeps_the_scene_label_as_default()
    {
        var d = dialogs.message;
        var calls = 0;
        // The null title ends up as an empty string, while the null label leaves the default
        // captured from the scene. The last argument asks for the dimmer to close with the dialog.
        d.Open(null, "本文", () => calls++, null, true);
        Assert.Equal("", d.title!.text);
        Assert.Equal("本文", d.message!.text);
        Assert.Equal(SharedDialogsBuilder.DefaultOk, d.okText!.text);
        Assert.True(host.RunUntil(() => d.isDisplay, 1));

        d.okButton!.onClick.Invoke();
        Assert.Equal(0, calls); // not before the panel has faded out
        Assert.True(host.RunUntil(() => d.isHidden, 1));
        Assert.Equal(1, calls);
        Assert.False(d.panel!.gameObject.activeSelf);
        // The dimmer is awaited on its own, because a hidden panel does not prove that the
        // dimmer's fade has ended too.
        Assert.True(host.RunUntil(() => Dimmer.isHidden, 1));

        // a custom label for one open does not replace the default captured at the first
        d.Open("t", "m", null, "閉じる", true);
        Assert.Equal("閉じる", d.okText.text);
        // An empty label counts as no label, like null above. The text is checked without a step,
        // so Open must write it at once.
        d.Open("t", "m", null, "", true);
        Assert.Equal(SharedDialogsBuilder.DefaultOk, d.okText.text);
    }

    /// <summary>
    /// Each flag matters only for its own answer: "decide" with flags true, false closes the
    /// dimmer, but "cancel" with the same flags leaves it shown. A plain Close counts as a cancel,
    /// so it follows the cancel flag.
    /// </summary>
    public static TheoryData<string, bool, bool, ConfirmDialog.Result, bool> ConfirmCases => new()
    {
        // how it closes, decide flag, cancel flag, answer, dimmer still shown after the close
        { "decide", true, false, ConfirmDialog.Result.Decided, false },
        { "decide", false, true, ConfirmDialog.Result.Decided, true },
        { "cancel", true, false, ConfirmDialog.Result.Canceled, true },
        { "cancel", false, true, ConfirmDialog.Result.Canceled, false },
        { "close", false, true, ConfirmDialog.Result.Canceled, false },
        { "decide", false, false, ConfirmDialog.Result.Decided, true },
        { "cancel", false, false, ConfirmDialog.Result.Canceled, true },
    };

    [Theory]
    [MemberData(nameof(ConfirmCases))]
    public void A_confirm_answers_its_button_and_closes_the_dimmer_under_that_answers_flag(string how, bool decideBG, bool cancelBG, ConfirmDialog.Result answer, bool dimmerStays)
    {
        var d = dialogs.confirm;
        var answers = new List<ConfirmDialog.Result>();
        d.Open("題", null, answers.Add, null, "やめる", decideBG, cancelBG);
        Assert.Equal("", d.message!.text);
        Assert.Equal(SharedDialogsBuilder.DefaultDecide, d.decideText!.text);
        Assert.Equal("やめる", d.cancelText!.text);
        // Waits for both fades, so the close below starts from a fully shown dialog and dimmer.
        Assert.True(host.RunUntil(() => d.isDisplay && Dimmer.isDisplay, 1));

        switch (how)
        {
            case "decide": d.decideButton!.onClick.Invoke(); break;
            case "cancel": d.cancelButton!.onClick.Invoke(); break;
            default: d.Close(); break;
        }
        // The button only starts the close; the answer is held until the fade has run, which the
        // half second below covers.
        Assert.Empty(answers);
        host.RunFor(0.5);
        Assert.Equal([answer], answers);
        Assert.True(d.isHidden);
        Assert.Equal(dimmerStays, Dimmer.isDisplay);
        Assert.Equal(dimmerStays ? Dimmer.maxAlpha : 0f, Dimmer.GetAlpha(), 4);
    }

    [Fact]
    public void A_decided_answer_does_not_carry_into_the_next_open()
    {
        var d = dialogs.confirm;
        ConfirmDialog.Result? got = null;
        // Both flags are true here, so the dimmer plays no part and only the stored result is
        // under test.
        d.Open(null, null, r => got = r, null, null, true, true);
        d.OnClickDecide();
        host.RunFor(0.5);
        Assert.Equal(ConfirmDialog.Result.Decided, got);

        d.Open(null, null, r => got = r, null, null, true, true);
        // Open must reset the result to Canceled; otherwise the plain Close below would report the
        // earlier Decided again.
        Assert.Equal(ConfirmDialog.Result.Canceled, d.result);
        d.Close();
        host.RunFor(0.5);
        // The variable still held Decided from the first round, so this also proves that the
        // second callback ran.
        Assert.Equal(ConfirmDialog.Result.Canceled, got);
    }

    [Fact]
    public void A_dialog_over_a_dialog_passes_false_and_leaves_the_dimmer_under_the_first()
    {
        var under = dialogs.message;
        var over = dialogs.confirm;
        under.Open(null, "下", null, null, true);
        host.RunFor(0.5);
        // Set by the upper dialog's answer; the lower dialog is opened once and stays open until
        // its own button is pressed.
        var reopened = false;
        // the answer may open the next dialog at once: here the first one again
        over.Open(null, "上", _ => { reopened = true; }, null, null, false, false);
        host.RunFor(0.5);
        over.OnClickCancel();
        host.RunFor(0.5);
        Assert.True(reopened);
        Assert.True(under.isDisplay);
        Assert.True(Dimmer.isDisplay);
        Assert.Equal(Dimmer.maxAlpha, Dimmer.GetAlpha(), 4);

        // The lower dialog was opened with true, so its close is the one that takes the dimmer
        // away.
        under.OnClickOk();
        host.RunFor(0.5);
        Assert.True(Dimmer.isHidden);
    }

    [Fact]
    public void The_system_message_is_a_window_that_never_opens_the_dimmer_but_closes_it_under_its_flag()
    {
        var w = dialogs.system;
        var calls = 0;
        w.Open("お知らせ", "通信エラー", () => calls++, null, true);
        host.RunFor(0.5);
        Assert.True(w.isDisplay);
        Assert.True(w.background!.enabled); // its own touch catcher instead of the dimmer
        Assert.True(Dimmer.isHidden);
        Assert.Equal("通信エラー", w.messageLabel!.text);
        Assert.Equal(SharedDialogsBuilder.DefaultOk, w.okLabel!.text);

        // raised over an open dialog, its flag takes the dialog's dimmer down with it
        dialogs.message.Open(null, null, null, null, false);
        // The message dialog was opened with false, so the dimmer's closing below can only come
        // from the system message's flag.
        host.RunFor(0.5);
        w.OnClickOk();
        Assert.Equal(0, calls);
        host.RunFor(0.5);
        Assert.Equal(1, calls);
        Assert.False(w.background.enabled);
        Assert.True(Dimmer.isHidden);
    }
}
