/*
 * Checks what the tween components write into images, groups, transforms and lights by warping
 * each tween to a fixed fraction of its course and reading the target straight afterwards. No
 * frame is stepped, so the results depend on the easing and the factor's two ends, not on the
 * clock. xUnit builds a new instance of the class for each test, so each one gets its own headless
 * host and disposes of it at the end.
 */
using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.UI;

/// <summary>What each tween writes into its target; overshooting curves overshoot only where values are not clamped.</summary>
public sealed class TweenTargetTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();


    private static readonly float Back05 = Easing.EaseOutBack(0.5f); // about 1.0877, above 1

    /// <summary>
    /// Half way along EaseOutBack the curve is already above 1, which makes the halfway point
    /// enough to tell a clamped tween from an unclamped one.
    /// </summary>
    [Fact]
    public void Clamped_targets_stop_at_their_ends_while_unclamped_ones_overshoot()
    {
        var go = new GameObject("T", typeof(RectTransform));
        var img = go.AddComponent<Image>();
        img.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = go.AddComponent<CanvasGroup>();

        var alpha = go.AddComponent<TweenAlpha>();
        alpha.target = img;
        alpha.factors.Add(new TweenAlpha.Factor { key = "A", from = 1f, to = 0f, easingType = Easing.Type.EaseOutBack });
        alpha.WarpNormalized(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), img.color); // clamped at its end, colour kept

        var canvasAlpha = go.AddComponent<TweenCanvasAlpha>();
        canvasAlpha.target = group;
        canvasAlpha.factors.Add(new TweenCanvasAlpha.Factor { key = "A", from = 0f, to = 0.8f, easingType = Easing.Type.EaseOutBack });
        canvasAlpha.WarpNormalized(0.5f);
        // Unclamped, this would be 0.8 × 1.0877, about 0.87, which is still a valid alpha. Getting
        // 0.8 shows that the limit is the factor's own end and not merely the range 0 to 1.
        Assert.Equal(0.8f, group.alpha);

        var scale = go.AddComponent<TweenScale>();
        scale.target = go.transform;
        scale.factors.Add(new TweenScale.Factor { key = "A", from = Vector3.Zero, to = new Vector3(2, 2, 2), easingType = Easing.Type.EaseOutBack });
        scale.WarpNormalized(0.5f);
        // No clamp here: 2 × 1.0877 gives about 2.175, beyond the factor's end of 2.
        Assert.Equal(2f * Back05, go.transform.localScale.X, 5);

        var size = go.AddComponent<TweenSizeDelta>();
        size.target = (RectTransform)go.transform;
        size.factors.Add(new TweenSizeDelta.Factor { key = "A", from = new Vector2(10, 20), to = new Vector2(30, 20), easingType = Easing.Type.EaseOutBack });
        size.WarpNormalized(0.5f);
        // The width runs from 10 to 30, so the overshoot gives 10 + 20 × 1.0877, about 31.75.
        Assert.Equal(10f + 20f * Back05, size.target.sizeDelta.X, 4);
        Assert.Equal(0f, size.to.Z);
    }

    [Fact]
    public void Colour_tweens_write_all_channels_or_keep_the_alpha()
    {
        var go = new GameObject("C", typeof(RectTransform));
        var img = go.AddComponent<Image>();
        // The starting alpha of 0.25 differs from the 0.5 that the factor gives half way, so the
        // two output modes can be told apart.
        img.color = new Color(0, 0, 0, 0.25f);
        var tc = go.AddComponent<TweenColor>();
        tc.target = img;
        tc.factors.Add(new TweenColor.Factor { key = "A", from = new Color(0, 0, 0, 0), to = new Color(1, 0.5f, 0, 1) });
        tc.output = TweenColor.Output.RGB;
        tc.WarpNormalized(0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.25f), img.color);
        tc.output = TweenColor.Output.RGBA;
        tc.WarpNormalized(0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), img.color);

        var light = go.AddComponent<Light>();
        var tl = go.AddComponent<TweenLightColor>();
        tl.target = light;
        tl.factors.Add(new TweenLightColor.Factor { key = "A", from = Color.black, to = Color.white });
        tl.WarpNormalized(0.25f);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), light.color);
    }

    [Fact]
    public void Relative_position_and_rotation_start_from_where_the_target_was()
    {
        var root = new GameObject("Root", typeof(RectTransform));
        // The parent is inactive while the tweens are set up, which holds back their creation
        // steps until targets, relative flags and the starting pose are all in place.
        root.SetActive(false);
        var go = new GameObject("P", typeof(RectTransform));
        go.transform.SetParent(root.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = new Vector2(100, 50);
        go.transform.localRotation = Rotations.Euler(0, 0, 30);
        var pos = go.AddComponent<TweenPosition>();
        pos.target = rt;
        pos.output = TweenPosition.Output.Anchored;
        pos.relative = true;
        pos.factors.Add(new TweenPosition.Factor { key = "In", from = Vector3.Zero, to = new Vector3(0, 40, 0) });
        var rot = go.AddComponent<TweenRotation>();
        rot.target = go.transform;
        rot.relative = true;
        rot.factors.Add(new TweenRotation.Factor { key = "In", from = Vector3.Zero, to = new Vector3(0, 0, 90) });
        root.SetActive(true); // creation steps run now and take the offsets

        pos.Play("In");
        rot.Play("In");
        pos.WarpNormalized(0.5f);
        rot.WarpNormalized(0.5f);
        // The offset taken at creation is added to the tweened value: 50 + 40 / 2 = 70 here, and
        // 30 + 90 / 2 = 75 degrees below.
        Assert.Equal(new Vector2(100, 70), rt.anchoredPosition);
        Assert.Equal(75f, Rotations.ToEuler(go.transform.localRotation).Z, 3);
    }
}
