/*
 * Checks the message window in two halves. The first calls UIMessageControl.FormatText directly
 * with a line, a player name and a gender number, and compares the resulting string. The second
 * builds a window with Window, runs its open coroutines through Done and steps the headless host
 * while the line types itself out. The typing component reports its end to the control through
 * onFinish, and that is what moves the control from typing to waiting or ending.
 */
using Kelva.Engine;
using Kelva.Game.Scenario;
using Kelva.Game.UI.Texts;

namespace Kelva.Game.Tests.Scenario;

public sealed class MessageControlTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions(), 0.1);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gender 1 takes the left side of a choice, while 2 and 0 take the right. A choice that is
    /// unclosed, has no colon or is broken by a newline stays as written, and reading markup passes
    /// through untouched.
    /// </summary>
    [Theory]
    [InlineData("灯りの都へようこそ。", 1, "灯りの都へようこそ。")]
    [InlineData("{master}さん、{master}さん！", 1, "ノアさん、ノアさん！")]
    [InlineData("[&僕:私]は行く", 1, "僕は行く")]
    [InlineData("[&僕:私]は行く", 2, "私は行く")]
    [InlineData("[&僕:私]は行く", 0, "私は行く")]
    [InlineData("[&彼:彼女]と[&兄:姉]", 1, "彼と兄")]
    [InlineData("[&彼:彼女]と[&兄:姉]", 2, "彼女と姉")]
    [InlineData("[&a:b]と[&a:b]", 2, "bとb")]
    [InlineData("[&開いたまま:閉じない", 1, "[&開いたまま:閉じない")]
    [InlineData("[&区切りなし]", 1, "[&区切りなし]")]
    [InlineData("[&一行目\n:二行目]", 1, "[&一行目\n:二行目]")]
    [InlineData("[#祭:まつ]り", 2, "[#祭:まつ]り")]
    public void Markup_is_replaced(string text, int gender, string expected) =>
        Assert.Equal(expected, UIMessageControl.FormatText(text, "ノア", gender));

    [Theory]
    [InlineData("[&x:y]")]
    [InlineData("[#名:な]")]
    [InlineData("<b>太</b>")]
    public void Name_markup_is_never_read(string name)
    {
        var line = UIMessageControl.FormatText("こんにちは、{master}。", name, 1);
        Assert.Equal("こんにちは、" + TextTalk.PlainText(name) + "。", line);
        // Guards the check above: if PlainText returned the name unchanged, that check alone would
        // still pass.
        Assert.DoesNotContain(name, line);
    }

    /// <summary>
    /// The name holds a character that also delimits the choice. Were it inserted before the choice
    /// is split, "a:b" would cut the left side down to "a".
    /// </summary>
    [Theory]
    [InlineData("a:b", 1, "a:bくん、ようこそ")]
    [InlineData("a:b", 2, "a:bさん、ようこそ")]
    [InlineData("a]b", 1, "a]bくん、ようこそ")]
    [InlineData("a]b", 2, "a]bさん、ようこそ")]
    public void A_name_with_the_choice_separators_leaves_the_choice_whole(string name, int gender, string expected) =>
        Assert.Equal(expected, UIMessageControl.FormatText("[&{master}くん:{master}さん]、ようこそ", name, gender));

    private (UIMessageControl control, TextTalk talk, GameObject icon) Window()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var go = new GameObject("Message", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var control = go.AddComponent<UIMessageControl>();
        var label = new GameObject("Line", typeof(RectTransform));
        label.transform.SetParent(go.transform, false);
        ((RectTransform)label.transform).sizeDelta = new Vector2(800, 200);
        label.AddComponent<Text>().fontSize = 30;
        var talk = label.AddComponent<TextTalk>();
        talk.talkInterval = 0.1f;
        // Without this listener the control would not hear that the typing is over.
        talk.onFinish.AddListener(control.OnFinished);
        var icon = new GameObject("Icon", typeof(RectTransform));
        icon.transform.SetParent(go.transform, false);
        control.textTalk = talk;
        control.waitImage = (RectTransform)icon.transform;
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(go.transform, false);
        // Starts hidden, so a panel found active later was opened by the control.
        panel.SetActive(false);
        control.panel = panel;
        host.Step();
        return (control, talk, icon);
    }

    [Fact]
    public void Only_a_tap_after_the_whole_line_ends_the_wait()
    {
        var (control, talk, icon) = Window();
        var done = false;
        control.StartTask(Done(control.OpenNonClose("あいうえお", true, true), () => done = true));
        // Five characters at 0.1 s each are still being typed after two frames.
        host.Step(2);
        control.OnClickButton(); // during the typing: ignored
        host.RunUntil(() => control.active, 5);
        Assert.Equal("あいうえお", talk.text);
        Assert.True(icon.activeSelf);
        host.Step(3);
        Assert.False(done);
        control.OnClickButton();
        host.Step();
        Assert.True(done);
        Assert.False(icon.activeSelf);
        Assert.True(control.panel!.activeSelf); // the window stays open
    }

    [Fact]
    public void Without_wait_the_task_ends_when_the_line_shows_and_open_closes()
    {
        var (control, _, icon) = Window();
        // Turned off first, so the check below shows that a line without a wait leaves the icon
        // off.
        icon.SetActive(false);
        var done = false;
        control.StartTask(Done(control.OpenNonClose("あい", false, true), () => done = true));
        Assert.True(host.RunUntil(() => done, 5));
        Assert.False(icon.activeSelf);
        Assert.False(control.active);

        done = false;
        control.StartTask(Done(control.Open("う", false, false), () => done = true));
        Assert.True(host.RunUntil(() => done, 5));
        Assert.False(control.panel!.activeSelf);
    }

    /// <summary>
    /// Yields the inner coroutine so that the callback runs only once it has finished.
    /// </summary>
    private static System.Collections.IEnumerator Done(System.Collections.IEnumerator inner, Action then)
    {
        yield return inner;
        then();
    }
}
