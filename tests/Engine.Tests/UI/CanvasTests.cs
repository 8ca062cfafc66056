/*
 * Checks canvas scaling, canvas nesting and group alpha against a headless engine host. xUnit
 * builds a new instance for each test case, so host and scene start fresh, and Dispose ends
 * whichever host the field holds by then. The alpha test steps the host before AlphaOf reads the
 * frame that was drawn.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private HeadlessHost host = UIKit.Host();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    public void Scaler_matches_width_or_height_of_the_reference(int w, int h, float match, float expected)
    {
        // The screen size is fixed when a host is made, so the default host is disposed before its
        // replacement takes over the field.
        host.Dispose();
        host = UIKit.Host(w, h);
        var canvas = UIKit.Canvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        // Between the two ratios the blend is geometric: 2160/1080 = 2 and 1920/1920 = 1 at match
        // 0.5 give sqrt(2) = 1.41421, not 1.5.
        scaler.matchWidthOrHeight = match;
        // applied at once, without waiting for a frame
        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.Equal(w / expected, canvas.rectTransform.rect.width, 1);
        Assert.Equal(h / expected, canvas.rectTransform.rect.height, 1);
    }

    [Fact]
    public void Nearest_and_root_canvas_of_nested_canvases()
    {
        var root = UIKit.Canvas("Root");
        var inner = UIKit.Place("Inner", root.transform, 0, 0, 10, 10).gameObject.AddComponent<Canvas>();
        var leaf = UIKit.Add<Image>("Leaf", inner.transform, 0, 0, 5, 5);
        Assert.Same(inner, leaf.canvas);
        Assert.Same(root, leaf.canvas!.rootCanvas);
        Assert.True(root.isRootCanvas);
        Assert.False(inner.isRootCanvas);
    }

    [Fact]
    public void Group_alpha_multiplies_down_unless_a_group_ignores_parents()
    {
        var canvas = UIKit.Canvas();
        var outer = UIKit.Place("Outer", canvas.transform, 0, 0, 100, 100);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIKit.Place("Inner", outer, 0, 0, 100, 100);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var img = UIKit.Add<Image>("Img", inner, 0, 0, 10, 10);
        host.Step();
        // 0.5 * 0.5 * 255 = 63.75, stored as 64; without the outer group 127.5 becomes 128.
        Assert.Equal(64, AlphaOf(img));
        innerGroup.ignoreParentGroups = true;
        host.Step();
        Assert.Equal(128, AlphaOf(img));
    }

    /// <summary>
    /// Finds the graphic by a vertex within 0.01 of its position, so its pivot must lie on a
    /// corner; First throws when nothing matches.
    /// </summary>
    private byte AlphaOf(Graphic g)
    {
        var frame = host.GetSystem<RenderSystem>()!.LastFrame!;
        var p = g.rectTransform.position;
        return frame.Lists.SelectMany(l => l.Commands).SelectMany(c => c.Vertices)
            .First(v => MathF.Abs(v.position.X - p.X) < 0.01f && MathF.Abs(v.position.Y - p.Y) < 0.01f).color.a;
    }
}
