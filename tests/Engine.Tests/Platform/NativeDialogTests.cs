/*
 * Checks that a native dialog shows one request at a time and has closed before its answer
 * arrives, first on the scripted service from the fixture, then on a desktop dialog made by hand.
 * The scripted dialog is answered by pressing its buttons directly. The desktop one reads keys and
 * mouse from the world, so its test feeds input through the host frame by frame.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class NativeDialogTests : PlatformFixture
{
    private static readonly NativeDialogRequest Quit = new("確認", "アプリケーションを終了させますか？", "終了", "キャンセル");

    [Fact]
    public void Only_one_dialog_at_a_time_and_the_button_closes_it_before_the_answer()
    {
        var dialog = host.World.Services.Get<INativeDialog>();
        var answers = new List<(bool answer, bool showingDuringCallback)>();
        Assert.True(dialog.Show(Quit, a => answers.Add((a, dialog.isShowing))));
        // The refused request's callback would add (true, true), so the list compared below also
        // proves that it never ran.
        Assert.False(dialog.Show(Quit with { Title = "second" }, _ => answers.Add((true, true))));
        Assert.Equal("確認", dialog.current!.Title);

        platform.Dialog.PressNegative();
        platform.Dialog.PressNegative(); // nothing is up any more
        Assert.Equal(new[] { (false, false) }, answers);

        Assert.True(dialog.Show(Quit, a => answers.Add((a, dialog.isShowing))));
        platform.Dialog.PressPositive();
        Assert.Equal((true, false), answers[^1]);
    }

    [Fact]
    public void Desktop_dialog_ignores_the_back_key_and_answers_keys_and_clicks()
    {
        var desktop = new DesktopNativeDialog();
        var answers = new List<bool>();
        desktop.Show(Quit, answers.Add);

        // The host must step first so that the world holds this frame's input; the dialog, made
        // here by hand, is ticked after it.
        void Frame(Action<InputFrame> input)
        {
            var f = new InputFrame();
            input(f);
            host.NextInput = f;
            host.Step(1);
            desktop.Tick(host.World);
        }

        Frame(f => f.KeysHeld.Add(KeyCode.Escape));
        Frame(_ => { });
        Assert.True(desktop.isShowing);

        Frame(f => f.KeysHeld.Add(KeyCode.RightArrow));
        Frame(f => f.KeysHeld.Add(KeyCode.Return));
        Assert.Equal(new[] { true }, answers);

        desktop.Show(Quit, answers.Add);
        var layout = desktop.Layout(host.World.ScreenWidth, host.World.ScreenHeight);
        var onNegative = new Vector2(layout.Negative.x + 5, layout.Negative.y + 5);
        Frame(f => { f.MousePosition = onNegative; f.MouseLeft = true; });
        Assert.True(desktop.isShowing); // a press answers only when released on the button
        Frame(f => f.MousePosition = onNegative);
        Assert.Equal(new[] { true, false }, answers);
    }
}
