/*
 * Checks two story controls on a headless host: the overlay that fades the picture out and in, and
 * the control that offers choice buttons. Overlay and Choices build the objects in code, and the
 * tests then call the controls directly. The fades advance only as the host is stepped, in frames
 * of 0.1 s, so expected alphas follow from counting frames. The choice tests step no frames, since
 * SetButtons and OnClickButton act within the call.
 */
using Kelva.Engine;
using Kelva.Game.Scenario;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Tests.Scenario;

public sealed class ForegroundAndChoiceTests : IDisposable
{
    /// <summary>
    /// The 0.1 is the frame length in seconds, which makes a one-second fade exactly ten steps.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions(), 0.1);

    public void Dispose() => host.Dispose();

    private ScenarioForeground Overlay()
    {
        var go = new GameObject("Overlay", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        image.enabled = false;
        var fg = go.AddComponent<ScenarioForeground>();
        fg.image = image;
        host.Step();
        return fg;
    }

    [Fact]
    public void Fade_out_rises_linearly_with_the_image_on_throughout()
    {
        var fg = Overlay();
        fg.Fadeout(1f, new Color(1, 1, 1, 1));
        var alphas = new List<float>();
        var enabled = new List<bool>();
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            alphas.Add(fg.image!.color.a);
            enabled.Add(fg.image.enabled);
        }
        // Index 4 is the fifth frame: 5 × 0.1 s of a 1 s fade gives 0.5.
        Assert.Equal(0.5f, alphas[4], 3);
        // Compared without tolerance, so the last frame has to land on 1 and not merely near it.
        Assert.Equal(1f, alphas[^1]);
        Assert.All(enabled, Assert.True);
        Assert.False(fg.isFade);
        Assert.Equal(new Color(1, 1, 1, 1), fg.currentColor);
    }

    [Fact]
    public void Fade_in_from_black_ends_clear_with_the_image_off()
    {
        var fg = Overlay();
        fg.Fadein(1f, new Color(0, 0, 0, 1));
        host.Step();
        Assert.Equal(0.9f, fg.image!.color.a, 3);
        Assert.True(fg.image.enabled);
        host.Step(9);
        Assert.Equal(0f, fg.image.color.a);
        Assert.False(fg.image.enabled);
    }

    [Fact]
    public void Frame_longer_than_the_rest_ends_the_fade_there()
    {
        var fg = Overlay();
        fg.Fadeout(0.25f, new Color(0, 0, 0, 1));
        // Two frames reach 0.2 s of 0.25 s; the third would reach 0.3 s, and alpha has to stop at
        // 1.
        host.Step(2);
        Assert.True(fg.isFade);
        host.Step();
        Assert.Equal((1f, false), (fg.image!.color.a, fg.isFade));
    }

    [Fact]
    public void Fades_of_no_time_and_reset_act_at_once()
    {
        var fg = Overlay();
        // No frame is stepped before the check, so a zero duration must take effect inside the
        // call.
        fg.Fadeout(0f, new Color(1, 1, 1, 1));
        Assert.Equal((1f, true), (fg.image!.color.a, fg.image.enabled));
        fg.Fadein(0f, new Color(1, 1, 1, 1));
        Assert.Equal((0f, false), (fg.image.color.a, fg.image.enabled));
        fg.Fadeout(1f, new Color(0, 0, 0, 1));
        host.Step(3);
        fg.Reset();
        // Were the fade still running, these frames would bring alpha to 0.6.
        host.Step(3);
        Assert.Equal(0.3f, fg.image.color.a, 3); // stopped where it was
    }

    /// <summary>
    /// Button i and text i sit on the same child object, so the two arrays stay parallel.
    /// </summary>
    private ScenarioSelectControl Choices(int buttons)
    {
        var go = new GameObject("Select", typeof(RectTransform));
        var control = go.AddComponent<ScenarioSelectControl>();
        control.buttons = new UIButton?[buttons];
        control.texts = new Text?[buttons];
        for (var i = 0; i < buttons; i++)
        {
            var b = new GameObject("B" + i, typeof(RectTransform));
            b.transform.SetParent(go.transform, false);
            control.buttons[i] = b.AddComponent<UIButton>();
            control.texts[i] = b.AddComponent<Text>();
        }
        return control;
    }

    /// <summary>
    /// With four buttons, a fifth choice gets none, and one choice leaves three buttons hidden.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, true, true, false })]
    [InlineData(5, new[] { true, true, true, true })]
    [InlineData(1, new[] { true, false, false, false })]
    public void One_button_shows_per_choice(int count, bool[] shown)
    {
        var control = Choices(4);
        var texts = Enumerable.Range(0, count).Select(i => "choice " + i).ToArray();
        control.SetButtons(texts, _ => { });
        Assert.Equal(shown, control.buttons.Select(b => b!.gameObject.activeSelf).ToArray());
        for (var i = 0; i < Math.Min(count, 4); i++) Assert.Equal("choice " + i, control.texts[i]!.text);
        Assert.True(control.isWait);
    }

    [Fact]
    public void The_answer_comes_once_with_the_pressed_index()
    {
        var control = Choices(2);
        var answers = new List<int>();
        control.SetButtons(["a", "b"], answers.Add);
        control.OnClickButton(1);
        // The first press ended the wait, so this one must not reach the callback.
        control.OnClickButton(0);
        Assert.Equal([1], answers);
        Assert.False(control.isWait);
        // A new list arms the control again, and the earlier answer does not block it.
        control.SetButtons(["c"], answers.Add);
        control.OnClickButton(0);
        Assert.Equal([1, 0], answers);
    }
}
