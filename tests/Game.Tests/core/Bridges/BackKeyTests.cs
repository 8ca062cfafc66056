/*
 * Drives the Android back-key component through whole frames and checks the quit dialog it opens.
 * A test sets the key state in host.NextInput, steps the host so the component sees it, then
 * answers the scripted dialog with PressNegative or PressPositive. xUnit builds a new instance per
 * test, so the count of shown dialogs starts afresh each time.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core.Bridges;

public sealed class BackKeyTests : BridgeFixture
{
    private readonly AndroidEscape escape;

    public BackKeyTests() => escape = Placed<AndroidEscape>("AndroidEscape");

    /// <summary>Presses the back key for one frame and releases it in the next.</summary>
    private void PressBack()
    {
        // The question comes on release, so one press takes two frames: key down, then an empty
        // input frame.
        host.NextInput = new InputFrame().Key(KeyCode.Escape);
        host.Step(1);
        host.NextInput = new InputFrame();
        host.Step(1);
    }

    [Fact]
    public void The_release_opens_one_uncancellable_quit_question()
    {
        host.NextInput = new InputFrame().Key(KeyCode.Escape);
        host.Step(3);
        Assert.Empty(platform.Dialog.Shown); // held down: not yet

        host.NextInput = new InputFrame();
        host.Step(1);
        Assert.True(escape.IsExistAlert);
        Assert.Equal(new NativeDialogRequest("確認", "アプリケーションを終了させますか？", "終了", "キャンセル"), platform.Dialog.current);

        // Further presses while the dialog is open must neither add an entry to Shown nor count as
        // an answer.
        PressBack();
        PressBack();
        Assert.Single(platform.Dialog.Shown);
        Assert.True(platform.Dialog.isShowing);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void Cancel_closes_it_and_the_next_back_key_asks_again()
    {
        PressBack();
        platform.Dialog.PressNegative();
        Assert.False(escape.IsExistAlert);
        Assert.False(platform.Dialog.isShowing);
        host.Step(2);
        Assert.False(host.QuitRequested);

        PressBack();
        Assert.Equal(2, platform.Dialog.Shown.Count);
        Assert.True(escape.IsExistAlert);
    }

    [Fact]
    public void Quit_ends_the_application()
    {
        PressBack();
        platform.Dialog.PressPositive();
        Assert.True(host.QuitRequested);
        Assert.False(escape.IsExistAlert);
    }

    [Fact]
    public void A_second_component_never_stacks_a_dialog_nor_stays_locked()
    {
        var other = Placed<AndroidEscape>("OtherScene");
        PressBack();
        Assert.Single(platform.Dialog.Shown);
        // exactly one of the two owns the open dialog
        Assert.True(escape.IsExistAlert ^ other.IsExistAlert);

        platform.Dialog.PressNegative();
        Assert.False(escape.IsExistAlert || other.IsExistAlert);
        // If either component still held its lock after the cancel, this press would leave the
        // count at 1.
        PressBack();
        Assert.Equal(2, platform.Dialog.Shown.Count);
    }
}
