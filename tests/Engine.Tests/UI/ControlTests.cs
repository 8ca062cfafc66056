/*
 * Drives buttons, toggles, sliders, scrollbars and mesh effects through property setters and
 * simulated touches, then reads back the state they show. The constructor makes a canvas and steps
 * the host once before a test adds its controls to it. Tests record change events in lists, so
 * both the order of events and the absence of one can be asserted.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost host = UIKit.Host();
    private readonly Canvas canvas;

    public ControlTests()
    {
        canvas = UIKit.Canvas();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Colour_tint_fades_through_states_in_unscaled_time()
    {
        var img = UIKit.Add<Image>("B", canvas.transform, 0, 0, 100, 100);
        var b = img.gameObject.AddComponent<Button>();
        var cb = ColorBlock.defaultColorBlock;
        cb.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1);
        cb.fadeDuration = 0.5f;
        b.colors = cb;
        host.Step();
        // With scaled time stopped, the fade can only advance on unscaled time. The scale is
        // static, so it is set back to 1 further down, before other code relies on it.
        Time.timeScale = 0;
        UIKit.Touch(host, new Vector2(50, 50), TouchPhase.Began);
        host.RunFor(0.25);
        // Halfway through the 0.5 s fade red should be near 0.75, between 1 and 0.5; the wide
        // range tolerates frame steps and easing.
        Assert.InRange(img.canvasRendererColor.r, 0.6f, 0.9f);
        host.RunFor(0.5);
        Assert.Equal(0.5f, img.canvasRendererColor.r, 2);
        Time.timeScale = 1;

        b.interactable = false;
        // 0.6 s outlasts the 0.5 s fade, so the disabled colour has been reached in full.
        host.RunFor(0.6);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor.a, img.canvasRendererColor.a, 2);
    }

    [Fact]
    public void Sprite_swap_shows_the_pressed_sprite()
    {
        var img = UIKit.Add<Image>("B", canvas.transform, 0, 0, 100, 100);
        var normal = Sprite.Create(Texture2D.whiteTexture);
        var pressed = Sprite.Create(Texture2D.blackTexture);
        img.sprite = normal;
        var b = img.gameObject.AddComponent<Button>();
        b.transition = Selectable.Transition.SpriteSwap;
        b.spriteState = new SpriteState { pressedSprite = pressed };
        UIKit.Touch(host, new Vector2(50, 50), TouchPhase.Began);
        Assert.Same(pressed, img.overrideSprite);
        UIKit.Touch(host, new Vector2(50, 50), TouchPhase.Ended);
        UIKit.Lift(host);
        // Once the press is over no swap is in force, and overrideSprite gives the image's own
        // sprite again.
        Assert.Same(normal, img.overrideSprite);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_announces_only_real_changes()
    {
        var group = new GameObject("G").AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UIKit.Add<Image>("T" + i, canvas.transform, i * 100, 0, 90, 90).gameObject.AddComponent<Toggle>();
            t.group = group;
            // The lambda captures i, which is a parameter of the Select callback, so each toggle
            // logs under its own number.
            t.onValueChanged.AddListener(v => log.Add($"T{i}:{v}"));
            return t;
        }).ToArray();
        toggles[0].isOn = true;
        // x = 150 falls on T1, which spans 100 to 190. The group switches T0 off before T1 reports
        // itself on, and the expected log fixes that order.
        UIKit.Tap(host, new Vector2(150, 50));
        Assert.Equal(new[] { "T0:True", "T0:False", "T1:True" }, log);
        log.Clear();

        toggles[1].isOn = false; // the last one on may not switch off
        Assert.True(toggles[1].isOn);
        // T1 is still on after the refused switch-off, so this assignment changes nothing and must
        // stay silent, as the refusal did.
        toggles[1].isOn = true;
        Assert.Empty(log);

        group.allowSwitchOff = true;
        toggles[1].isOn = false;
        Assert.Equal(new[] { "T1:False" }, log);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_clamps_to_its_range_and_follows_the_drag()
    {
        var bg = UIKit.Add<Image>("S", canvas.transform, 0, 0, 200, 40);
        var s = bg.gameObject.AddComponent<Slider>();
        var fill = UIKit.Place("Fill", bg.transform, 0, 0, 0, 0);
        s.fillRect = fill;
        s.minValue = 10;
        s.maxValue = 20;
        var seen = new List<float>();
        // Subscribed after the range is set, so a change caused by the range setters would not
        // show up in the list.
        s.onValueChanged.AddListener(seen.Add);
        s.value = 50;
        Assert.Equal(20, s.value);
        // Equal to the clamped value, so no event is raised; the list holds only 20 and, after
        // rounding 12.4, 12.
        s.value = 20;
        s.wholeNumbers = true;
        s.value = 12.4f;
        Assert.Equal(new[] { 20f, 12f }, seen);
        // The fill ends at the normalised value: (12 - 10) / (20 - 10) = 0.2.
        Assert.Equal(0.2f, fill.anchorMax.X, 3);

        // x = 150 on a 200 wide bar is 0.75 of the range, 17.5, which whole numbers turn into 18.
        // The second drag leaves the bar on the left and is held at the minimum.
        UIKit.Drag(host, new Vector2(100, 20), new Vector2(150, 20));
        Assert.Equal(18, s.value);
        UIKit.Drag(host, new Vector2(150, 20), new Vector2(-500, 20));
        Assert.Equal(10, s.value);
    }

    [Fact]
    public void Scrollbar_value_moves_its_handle()
    {
        var bg = UIKit.Add<Image>("Bar", canvas.transform, 0, 0, 20, 200);
        var bar = bg.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        var handle = UIKit.Place("Handle", bg.transform, 0, 0, 0, 0);
        bar.handleRect = handle;
        bar.size = 0.25f;
        bar.value = 0.5f;
        // The handle takes 0.25 of the bar and the value slides it along the remaining 0.75: it
        // starts at 0.5 * 0.75 = 0.375 and ends at 0.375 + 0.25 = 0.625.
        Assert.Equal(0.375f, handle.anchorMin.Y, 3);
        Assert.Equal(0.625f, handle.anchorMax.Y, 3);
        // Three steps allow only 0, 0.5 and 1, so 0.7 snaps to 0.5.
        bar.numberOfSteps = 3;
        bar.value = 0.7f;
        Assert.Equal(0.5f, bar.value, 3);
    }

    /// <summary>
    /// Moves vertices 5 units right and marks uv1, then replaces the indexed mesh by a plain
    /// triangle list. Four shared quad vertices thereby become six, which lets the test see from
    /// the count alone that the effect ran.
    /// </summary>
    private sealed class Shift : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (var i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.position += new Vector3(5, 0, 0);
                v.uv1 = new Vector4(1, 2, 3, 4);
                // The edits are made on a local vertex and reach the mesh through this write-back.
                vh.SetUIVertex(v, i);
            }
            var stream = new List<UIVertex>();
            // The triangles must be read out before Clear, which empties the helper they come
            // from.
            vh.GetUIVertexStream(stream);
            vh.Clear();
            vh.AddUIVertexTriangleStream(stream);
        }
    }

    [Fact]
    public void Mesh_modifiers_rewrite_vertices_at_each_rebuild()
    {
        var img = UIKit.Add<Image>("I", canvas.transform, 0, 0, 10, 10);
        Assert.Equal(4, img.GetMesh().currentVertCount);
        var fx = img.gameObject.AddComponent<Shift>();
        var mesh = img.GetMesh();
        Assert.Equal(6, mesh.currentVertCount);
        Assert.Equal(new Vector4(1, 2, 3, 4), mesh.Vertices[0].uv1);
        // The image's left edge is at 0, so a minimum of exactly 5 shows that the shift was
        // applied once.
        Assert.Equal(5, mesh.Vertices.Min(v => v.position.X));
        fx.enabled = false;
        // Back to four vertices: the mesh is built anew and a disabled effect is left out, so
        // nothing of its earlier work remains.
        Assert.Equal(4, img.GetMesh().currentVertCount);
    }
}
