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
        host.NextInput = new InputFrame().Key(KeyCode.Escape);
        host.Step(1);
        host.NextInput = new InputFrame();
        host.Step(1);
    }

    [Fact]
    public void TheReleaseOpensOneUncancellableQuitQuestion()
    {
        host.NextInput = new InputFrame().Key(KeyCode.Escape);
        host.Step(3);
        Assert.Empty(platform.Dialog.Shown); // held down: not yet

        host.NextInput = new InputFrame();
        host.Step(1);
        Assert.True(escape.IsExistAlert);
        Assert.Equal(new NativeDialogRequest("確認", "アプリケーションを終了させますか？", "終了", "キャンセル"), platform.Dialog.current);

        PressBack();
        PressBack();
        Assert.Single(platform.Dialog.Shown);
        Assert.True(platform.Dialog.isShowing);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void CancelClosesItAndTheNextBackKeyAsksAgain()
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
    public void QuitEndsTheApplication()
    {
        PressBack();
        platform.Dialog.PressPositive();
        Assert.True(host.QuitRequested);
        Assert.False(escape.IsExistAlert);
    }

    [Fact]
    public void ASecondComponentNeverStacksADialogNorStaysLocked()
    {
        var other = Placed<AndroidEscape>("OtherScene");
        PressBack();
        Assert.Single(platform.Dialog.Shown);
        // exactly one of the two owns the open dialog
        Assert.True(escape.IsExistAlert ^ other.IsExistAlert);

        platform.Dialog.PressNegative();
        Assert.False(escape.IsExistAlert || other.IsExistAlert);
        PressBack();
        Assert.Equal(2, platform.Dialog.Shown.Count);
    }
}
