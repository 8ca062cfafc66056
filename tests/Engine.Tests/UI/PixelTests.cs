using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

/// <summary>A small scene drawn by the software rasteriser, checked at chosen pixels.</summary>
public sealed class PixelTests : IDisposable
{
    private readonly HeadlessHost host = UIKit.Host(200, 200);

    public void Dispose() => host.Dispose();

    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), Black = new(0, 0, 0, 255);

    private Texture2D BuildAndDraw(out RectTransform maskRect)
    {
        var canvas = UIKit.Canvas();
        var bg = UIKit.Add<Image>("Bg", canvas.transform, 0, 0, 200, 200);
        bg.color = Color.black;
        UIKit.Add<Image>("Red", canvas.transform, 10, 10, 40, 40).color = Color.red;

        // 12x12 frame: a 4-pixel blue border around green
        var frameTex = UIKit.Pattern(12, 12, (x, y) => x < 4 || y < 4 || x >= 8 || y >= 8 ? Blue : Green);
        var sliced = UIKit.Add<Image>("Sliced", canvas.transform, 60, 10, 80, 40);
        sliced.sprite = Sprite.Create(frameTex, new Rect(0, 0, 12, 12), new Vector2(0.5f, 0.5f), 100, new Vector4(4, 4, 4, 4));
        sliced.type = Image.Type.Sliced;

        // left red, right blue; shown through a mirroring uv rect
        var raw = UIKit.Add<RawImage>("Mirror", canvas.transform, 10, 60, 40, 20);
        raw.texture = UIKit.Pattern(2, 1, (x, _) => x == 0 ? Red : Blue);
        raw.uvRect = new Rect(1, 0, -1, 1);

        maskRect = UIKit.Place("Mask", canvas.transform, 60, 60, 40, 30);
        maskRect.gameObject.AddComponent<RectMask2D>();
        var text = UIKit.Add<Text>("Label", maskRect, -20, -20, 200, 80);
        text.fontSize = 60;
        text.text = "MMMM";
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleLeft;

        var half = UIKit.Place("Half", canvas.transform, 150, 150, 40, 40);
        half.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        UIKit.Add<Image>("White", half, 0, 0, 40, 40).color = Color.white;

        host.Step();
        return host.Rasterizer.Screen!;
    }

    [Fact]
    public void Images_sliced_frame_mirror_mask_and_group_alpha()
    {
        var s = BuildAndDraw(out var mask);
        Assert.Equal(200, s.width);
        Assert.Equal(Red, s.GetPixel32(30, 30));
        Assert.Equal(Black, s.GetPixel32(55, 30));

        // the frame keeps 4-pixel borders at any size, the centre stretches
        Assert.Equal(Blue, s.GetPixel32(61, 30));
        Assert.Equal(Blue, s.GetPixel32(138, 30));
        Assert.Equal(Blue, s.GetPixel32(100, 48));
        Assert.Equal(Green, s.GetPixel32(65, 30));
        Assert.Equal(Green, s.GetPixel32(100, 20));

        // mirrored: the blue half shows on the left
        Assert.Equal(Blue, s.GetPixel32(15, 70));
        Assert.Equal(Red, s.GetPixel32(45, 70));

        // text is drawn inside the mask and nowhere outside it
        int inside = 0, outside = 0;
        for (var y = 40; y < 110; y++)
            for (var x = 52; x < 150; x++)
            {
                var lit = s.GetPixel32(x, y).r > 40;
                var inMask = x >= 60 && x < 100 && y >= 60 && y < 90;
                if (lit && inMask) inside++;
                if (lit && !inMask && !(y < 50 && x < 140)) outside++;
            }
        Assert.True(inside > 50, $"{inside} lit pixels in the mask");
        Assert.Equal(0, outside);

        // white at half alpha over black
        var p = s.GetPixel32(170, 170);
        Assert.InRange(p.r, 126, 129);
        Assert.Equal(255, p.a);
    }

    [Fact]
    public void A_padded_mask_clips_its_children_inside_its_padding_on_every_side()
    {
        var canvas = UIKit.Canvas();
        UIKit.Add<Image>("Bg", canvas.transform, 0, 0, 200, 200).color = Color.black;
        // a 100x80 view whose rim is 4 on the left, 6 below, 8 on the right and 10 above, over a child larger than it
        var view = UIKit.Place("View", canvas.transform, 50, 50, 100, 80);
        view.gameObject.AddComponent<RectMask2D>().padding = new Vector4(4, 6, 8, 10);
        UIKit.Add<Image>("Fill", view, -20, -20, 140, 120).color = Color.red;
        host.Step();
        var s = host.Rasterizer.Screen!;
        // (x, y) of the screen from its bottom left, and whether the child shows there
        foreach (var (x, y, shown) in new[]
        {
            (54, 90, true), (53, 90, false),   // left rim
            (100, 56, true), (100, 55, false), // bottom rim
            (141, 90, true), (142, 90, false), // right rim
            (100, 119, true), (100, 120, false), // top rim
        })
            Assert.True((s.GetPixel32(x, y) == Red) == shown, $"at {x},{y} the child is {(shown ? "hidden" : "drawn")}");
    }

    [Fact]
    public void An_overlay_canvas_lies_over_every_camera_that_draws_to_the_screen()
    {
        // a camera that clears nothing draws first, a later one clears the screen red; the overlay is over both
        var early = new GameObject("Early").AddComponent<Camera>();
        early.depth = -10;
        early.clearFlags = CameraClearFlags.Nothing;
        var late = new GameObject("Late").AddComponent<Camera>();
        late.clearFlags = CameraClearFlags.SolidColor;
        late.backgroundColor = Color.red;
        var canvas = UIKit.Canvas();
        UIKit.Add<Image>("Green", canvas.transform, 50, 50, 100, 100).color = Color.green;
        host.Step();
        var s = host.Rasterizer.Screen!;
        Assert.Equal(Green, s.GetPixel32(100, 100));
        Assert.Equal(Red, s.GetPixel32(10, 10));
    }

    [Fact]
    public void Capture_of_a_subtree_has_its_rect_size_and_rows_bottom_up()
    {
        var canvas = UIKit.Canvas();
        var root = UIKit.Place("Card", canvas.transform, 20, 20, 40, 20);
        UIKit.Add<Image>("Bottom", root, 0, 0, 40, 10).color = Color.red;
        UIKit.Add<Image>("Top", root, 0, 10, 40, 10).color = Color.blue;
        host.Step();
        var shot = Capture.CanvasSubtree(root);
        Assert.Equal((40, 20), (shot.width, shot.height));
        Assert.Equal(Red, shot.GetPixel32(5, 2));
        Assert.Equal(Blue, shot.GetPixel32(5, 17));
        // first bytes are the bottom row
        Assert.Equal(255, shot.Pixels[0]);

        var doubled = Capture.CanvasSubtree(root, 80, 40);
        Assert.Equal(Blue, doubled.GetPixel32(70, 35));
    }

    [Fact]
    public void Capture_into_a_used_texture_leaves_nothing_of_its_last_picture()
    {
        var canvas = UIKit.Canvas();
        var root = UIKit.Place("Card", canvas.transform, 20, 20, 40, 20);
        var wide = UIKit.Add<Image>("Wide", root, 0, 0, 40, 20);
        wide.color = Color.red;
        UIKit.Add<Image>("Dot", root, 10, 5, 8, 8).color = new Color(0, 0, 1, 0.5f);
        host.Step();
        var used = Capture.CanvasSubtree(root);

        // half of the picture is clear now: whatever the texture held there must not show through
        wide.rectTransform.sizeDelta = new Vector2(20, 20);
        host.Step();
        Capture.CanvasSubtree(root, used);
        Assert.Equal(Capture.CanvasSubtree(root).Pixels, used.Pixels);
        Assert.Equal(0, used.GetPixel32(35, 10).a);

        root.gameObject.SetActive(false);
        Capture.CanvasSubtree(root, used);
        Assert.All(used.Pixels, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Filled_image_covers_its_fill_amount()
    {
        var canvas = UIKit.Canvas();
        var img = UIKit.Add<Image>("Fill", canvas.transform, 0, 0, 100, 20);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0.25f;
        host.Step();
        var s = host.Rasterizer.Screen!;
        Assert.Equal(255, s.GetPixel32(20, 10).a);
        Assert.Equal(0, s.GetPixel32(30, 10).a);
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = 0.5f;
        img.rectTransform.sizeDelta = new Vector2(100, 100);
        host.Step();
        s = host.Rasterizer.Screen!;
        // clockwise from the bottom by half a turn: the left half is filled
        Assert.Equal(255, s.GetPixel32(20, 50).a);
        Assert.Equal(0, s.GetPixel32(80, 50).a);
    }

    [Fact]
    public void Large_targets_keep_drawing_order_in_every_band_of_rows()
    {
        var canvas = UIKit.Canvas();
        UIKit.Add<Image>("Under", canvas.transform, 0, 0, 100, 200).color = Color.red;
        UIKit.Add<Image>("Over", canvas.transform, 50, 0, 100, 200).color = Color.blue;
        host.Step();
        var list = host.GetSystem<RenderSystem>()!.LastFrame!.Lists.Single();
        var big = new DrawList(1000, 1000);
        foreach (var c in list.Commands)
        {
            var vs = c.Vertices.Select(v => { v.position *= 5; return v; }).ToArray();
            big.Add(new DrawCommand { Texture = c.Texture, Vertices = vs, Indices = c.Indices });
        }
        var t = new Texture2D(1000, 1000);
        SoftwareRasterizer.DrawList(big, t);
        for (var y = 0; y < 1000; y += 7)
        {
            Assert.Equal(Red, t.GetPixel32(100, y));
            Assert.Equal(Blue, t.GetPixel32(400, y));
            Assert.Equal(0, t.GetPixel32(800, y).a);
        }
    }

    [Fact]
    public void Copies_of_a_template_draw_their_own_images_and_texts()
    {
        var canvas = UIKit.Canvas();
        // a template that has been drawn once, and one that never was: copies of both keep their own meshes
        var drawn = UIKit.Place("Drawn", canvas.transform, 0, 0, 40, 40);
        drawn.gameObject.AddComponent<Image>().color = Color.red;
        var label = UIKit.Add<Text>("Label", drawn, 0, 0, 40, 40);
        label.fontSize = 30;
        label.text = "M";
        host.Step();
        var hidden = UIKit.Place("Hidden", canvas.transform, 0, 0, 40, 40);
        hidden.gameObject.AddComponent<Image>().color = Color.red;
        hidden.gameObject.SetActive(false);

        var copies = new List<(Image image, Text? text)>();
        for (var i = 0; i < 3; i++)
        {
            var a = EngineObject.Instantiate(drawn.gameObject, canvas.transform, false);
            ((RectTransform)a.transform).anchoredPosition = new Vector2(i * 50, 50);
            a.GetComponent<Image>()!.color = i == 0 ? Color.green : Color.blue;
            a.GetComponentInChildren<Text>()!.text = i == 0 ? "" : "M";
            copies.Add((a.GetComponent<Image>()!, a.GetComponentInChildren<Text>()));
            var b = EngineObject.Instantiate(hidden.gameObject, canvas.transform, false);
            b.SetActive(true);
            ((RectTransform)b.transform).anchoredPosition = new Vector2(i * 50, 100);
            b.GetComponent<Image>()!.color = i == 0 ? Color.green : Color.blue;
        }
        drawn.gameObject.SetActive(false);
        host.Step();
        var s = host.Rasterizer.Screen!;

        // each copy shows its own colour at its own place
        Assert.Equal(Green, s.GetPixel32(5, 55));
        Assert.Equal(Blue, s.GetPixel32(55, 55));
        Assert.Equal(Green, s.GetPixel32(5, 105));
        Assert.Equal(Blue, s.GetPixel32(105, 105));
        Assert.NotEqual(Red, s.GetPixel32(5, 5)); // the template itself is off
        // the first copy's label was emptied, the others kept their glyph
        Assert.Empty(copies[0].text!.cachedTextGenerator.quads);
        Assert.NotEmpty(copies[1].text!.cachedTextGenerator.quads);
        Assert.NotSame(copies[1].text!.cachedTextGenerator, copies[2].text!.cachedTextGenerator);
    }
}
