using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Tests.UI;

/// <summary>The two hold controls as a desktop drives them: the mouse hovers over the control, then its button
/// comes down as an emulated touch (the hover pointer leaves as the touch arrives), is held, and goes up; the end
/// comes with the release and again as the lifted finger leaves, as it does on a phone.</summary>
public sealed class HoldonDesktopTests : IDisposable
{
    private readonly HeadlessHost host = UITrees.Host();
    private readonly Canvas canvas;

    public HoldonDesktopTests()
    {
        canvas = UITrees.Canvas();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private (int holds, int ends) HoverThenHold<T>(int frames) where T : Selectable
    {
        var rt = UITrees.Place("Hold", canvas.transform, 100, 100, 200, 200);
        rt.gameObject.AddComponent<Image>();
        var control = rt.gameObject.AddComponent<T>();
        var (holds, ends) = (0, 0);
        var (onHold, onEnd) = control switch
        {
            Holdon h => (h.onHold, h.onEnd),
            UIHoldon h => (h.onHold, h.onEnd),
            _ => throw new ArgumentException("not a hold control"),
        };
        onHold.AddListener(() => holds++);
        onEnd.AddListener(() => ends++);
        host.Step();
        var at = new Vector2(200, 200);
        host.NextInput = new InputFrame { MousePosition = at };
        host.Step(2);
        for (var i = 0; i < frames; i++)
        {
            var f = new InputFrame { MousePosition = at, MouseLeft = true };
            f.Touches.Add(new Touch { fingerId = 0, position = at, phase = i == 0 ? TouchPhase.Began : TouchPhase.Stationary });
            host.NextInput = f;
            host.Step();
        }
        var up = new InputFrame { MousePosition = at };
        up.Touches.Add(new Touch { fingerId = 0, position = at, phase = TouchPhase.Ended });
        host.NextInput = up;
        host.Step();
        host.NextInput = new InputFrame { MousePosition = at };
        host.Step(2);
        return (holds, ends);
    }

    [Fact]
    public void A_hover_before_the_press_does_not_end_the_bare_hold() => Assert.Equal((10, 2), HoverThenHold<Holdon>(10));

    [Fact]
    public void A_hover_before_the_press_does_not_end_the_kits_hold() => Assert.Equal((10, 2), HoverThenHold<UIHoldon>(10));
}
