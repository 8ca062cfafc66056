/*
 * Builds a one-screen showcase of the UI layer under the scene name UiDemo. Register hands Build
 * to SceneManager; when called, Build makes a canvas and fills it at fixed coordinates on a 1080
 * by 1920 reference. FrameTexture and ArrowTexture compute the two pictures pixel by pixel. Order
 * matters in places: the buttons reuse the sprite given to the frame, and the scroll view is given
 * its content and bar once these exist.
 */
using static Kelva.Demos.DemoKit;
using Kelva.Engine;

namespace Kelva.Demos;

/// <summary>A screen that shows the UI layer's pieces at once: images, a sliced frame, a mirrored picture,
/// masked text in Latin and Japanese, a faded group, a layout row and a scroll list.</summary>
internal static class UiDemo
{
    public static void Register() => SceneManager.Register("UiDemo", Build);

    private static void Build()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvasGo.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        // Matching by height alone keeps the vertical layout whole: a screen 960 high gives a
        // scale of 0.5, whatever its width.
        scaler.matchWidthOrHeight = 1f;
        var root = canvasGo.transform;

        var bg = Stretch<Image>("Background", root);
        bg.color = new Color(0.12f, 0.14f, 0.2f);

        var title = Place<Text>("Title", root, 60, 1700, 960, 160);
        title.fontSize = 72;
        title.text = "Kelva UI  <color=#ffcc33>描画テスト</color>";
        title.alignment = TextAnchor.MiddleCenter;

        // nine-sliced frame: its corners keep their size while the panel stretches
        var frame = Place<Image>("Frame", root, 60, 1180, 960, 480);
        // The 16-pixel borders leave a 16-pixel middle (48 - 16 - 16). Rim, band and rounded
        // corners all end within 12 pixels of the edge, so the parts that stretch hold no detail
        // to distort.
        frame.sprite = Sprite.Create(FrameTexture(), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100, new Vector4(16, 16, 16, 16));
        frame.type = Image.Type.Sliced;
        var body = Place<Text>("Body", frame.transform, 60, 60, 840, 360);
        body.fontSize = 44;
        body.lineSpacing = 1.1f;
        body.text = "The quick brown fox jumps over the lazy dog.\n祭りの灯籠が、夕暮れの街を照らします。\n<color=#66ddff>Sliced frame</color> with wrapped text.";

        // a picture and its mirror (negative uv width)
        var arrow = ArrowTexture();
        var plain = Place<RawImage>("Arrow", root, 60, 860, 280, 280);
        plain.texture = arrow;
        var mirrored = Place<RawImage>("Mirrored", root, 380, 860, 280, 280);
        mirrored.texture = arrow;
        // U starts at 1 and runs back to 0 across the rectangle, so its left edge shows the
        // texture's right edge.
        mirrored.uvRect = new Rect(1, 0, -1, 1);
        var caption = Place<Text>("Caption", root, 700, 860, 320, 280);
        caption.fontSize = 40;
        caption.text = "左: 元の画像\n右: 反転\nmirrored";
        caption.alignment = TextAnchor.MiddleLeft;

        // text clipped by a rectangular mask with a graphic of its own
        var maskImg = Place<Image>("Mask", root, 60, 560, 460, 260);
        maskImg.color = new Color(0.25f, 0.3f, 0.45f);
        maskImg.gameObject.AddComponent<Mask>();
        // The text box overhangs the 460 by 260 mask on all four sides: 40 left, 80 below, 200
        // right (700 - 40 - 460) and 60 above (400 - 80 - 260).
        var masked = Place<Text>("Masked", maskImg.transform, -40, -80, 700, 400);
        masked.fontSize = 96;
        masked.color = new Color(1f, 0.85f, 0.4f);
        masked.text = "MASK マスク\nclipped";

        // a group at half alpha
        var group = UiPlace("Faded", root, 560, 560, 460, 260);
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var fadedImg = Stretch<Image>("Panel", group);
        fadedImg.color = new Color(0.9f, 0.3f, 0.3f);
        var fadedText = Stretch<Text>("Label", group);
        fadedText.fontSize = 56;
        fadedText.alignment = TextAnchor.MiddleCenter;
        fadedText.text = "α 0.5 半透明";

        // a row of buttons laid out by a horizontal group
        var row = UiPlace("Row", root, 60, 380, 960, 140);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 30;
        h.childForceExpandHeight = true;
        foreach (var (label, col) in new[] { ("OK", new Color(0.3f, 0.7f, 0.4f)), ("キャンセル", new Color(0.7f, 0.35f, 0.3f)), ("Menu", new Color(0.35f, 0.45f, 0.8f)) })
        {
            // The layout group arranges the buttons, so this position and size are just starting
            // values.
            var b = Place<Image>(label, row, 0, 0, 10, 10);
            b.sprite = frame.sprite;
            b.type = Image.Type.Sliced;
            b.color = col;
            b.gameObject.AddComponent<Button>();
            var t = Stretch<Text>("Text", b.transform);
            t.fontSize = 48;
            t.alignment = TextAnchor.MiddleCenter;
            t.text = label;
        }

        // a short scroll list with a scroll bar
        var view = Place<Image>("List", root, 60, 60, 880, 280);
        view.color = new Color(0.08f, 0.09f, 0.13f);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiPlace("Content", view.transform, 0, 0, 0, 0);
        // Anchored along the top edge with its pivot there too, the content starts at the first
        // item and grows downwards as the fitter sets its height.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 8;
        v.padding = new RectOffset(16, 16, 16, 16);
        v.childForceExpandHeight = false;
        // The height comes from the items: 8 * 70, 7 gaps of 8 and 32 of padding make 648, against
        // a view of 280, so there are 368 units to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 1; i <= 8; i++)
        {
            var item = Place<Image>("Item" + i, content, 0, 0, 10, 10);
            item.color = i % 2 == 0 ? new Color(0.2f, 0.22f, 0.3f) : new Color(0.26f, 0.28f, 0.38f);
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
            var t = Stretch<Text>("Text", item.transform);
            t.fontSize = 40;
            t.alignment = TextAnchor.MiddleLeft;
            t.text = $"  Item {i}  項目 {i}";
        }
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = false;
        // The bar hangs on the root, since the list's RectMask2D would clip it if it were a child
        // there.
        var barBg = Place<Image>("Scrollbar", root, 960, 60, 60, 280);
        barBg.color = new Color(0.08f, 0.09f, 0.13f);
        var bar = barBg.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        var handle = Place<Image>("Handle", barBg.transform, 0, 0, 0, 0);
        // The scroll bar drives the handle's anchors, so a zero size delta makes the handle fill
        // exactly the span they mark.
        handle.rectTransform.sizeDelta = Vector2.Zero;
        handle.color = new Color(0.6f, 0.65f, 0.8f);
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;
        scroll.verticalScrollbar = bar;
    }

    /// <summary>A 48-pixel frame: a light rim, a darker band and a soft centre.</summary>
    private static Texture2D FrameTexture()
    {
        var t = new Texture2D(48, 48);
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 48; x++)
            {
                // Distance in pixels to the nearest edge, from 0 on the rim to 23 in the middle;
                // (5, 20) gives 5 and falls in the darker band.
                var d = Math.Min(Math.Min(x, y), Math.Min(47 - x, 47 - y));
                var c = d < 3 ? new Color(0.95f, 0.85f, 0.55f) : d < 12 ? new Color(0.45f, 0.32f, 0.18f) : new Color(0.2f, 0.2f, 0.28f);
                // round the outer corners
                var cx = Math.Min(x, 47 - x); var cy = Math.Min(y, 47 - y);
                // cx and cy fold the four corners into one, and pixels outside a circle of radius
                // 6 are cleared: (1, 2) gives 25 + 16 = 41 and goes, (2, 2) gives 32 and stays.
                if (cx < 6 && cy < 6 && (6 - cx) * (6 - cx) + (6 - cy) * (6 - cy) > 36) c = Color.clear;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>An arrow pointing right over a gradient, so a mirrored copy is plain to see.</summary>
    private static Texture2D ArrowTexture()
    {
        const int n = 64;
        var t = new Texture2D(n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var c = new Color(0.2f + 0.6f * x / n, 0.3f, 0.8f - 0.5f * x / n);
                var dy = Math.Abs(y - n / 2);
                var shaft = x >= 8 && x < 36 && dy < 7;
                // The head loses one row on each side per column: 43 rows at x = 36, a single row
                // at x = 57.
                var head = x >= 36 && x < 58 && dy < (58 - x);
                if (shaft || head) c = Color.white;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
