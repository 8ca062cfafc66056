using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Demos;

/// <summary>A screen that shows the UI layer's pieces at once: images, a sliced frame, a mirrored picture,
/// masked text in Latin and Japanese, a faded group, a layout row and a scroll list.</summary>
internal static class UIDemo
{
    public static void Register() => SceneManager.Register("UIDemo", Build);

    private static void Build()
    {
        var root = UIBuild.Canvas("Canvas", null, 0, reference: DemoScreen.Portrait);
        root.Image("Background", At.Fill, new Color(0.12f, 0.14f, 0.2f));

        root.Label("Title", At.LowerLeft(60, 1700, 960, 160), 72, Color.white, "Kelva UI  <color=#ffcc33>描画テスト</color>");

        // nine-sliced frame: its corners keep their size while the panel stretches
        var frameSprite = Sprite.Create(FrameTexture(), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100, new Vector4(16, 16, 16, 16));
        root.Image("Frame", At.LowerLeft(60, 1180, 960, 480), Color.white, frameSprite, frame =>
        {
            var body = frame.Label("Body", At.LowerLeft(60, 60, 840, 360), 44, Color.white,
                "The quick brown fox jumps over the lazy dog.\n祭りの灯籠が、夕暮れの街を照らします。\n<color=#66ddff>Sliced frame</color> with wrapped text.", TextAnchor.UpperLeft);
            body.lineSpacing = 1.1f;
        });

        // a picture and its mirror (negative uv width)
        var arrow = ArrowTexture();
        root.Add<RawImage>("Arrow", At.LowerLeft(60, 860, 280, 280), plain => plain.texture = arrow);
        root.Add<RawImage>("Mirrored", At.LowerLeft(380, 860, 280, 280), mirrored =>
        {
            mirrored.texture = arrow;
            mirrored.uvRect = new Rect(1, 0, -1, 1);
        });
        root.Label("Caption", At.LowerLeft(700, 860, 320, 280), 40, Color.white, "左: 元の画像\n右: 反転\nmirrored", TextAnchor.MiddleLeft);

        // text clipped by a rectangular mask with a graphic of its own
        root.Image("Mask", At.LowerLeft(60, 560, 460, 260), new Color(0.25f, 0.3f, 0.45f), children: mask =>
        {
            mask.gameObject.AddComponent<Mask>();
            mask.Label("Masked", At.LowerLeft(-40, -80, 700, 400), 96, new Color(1f, 0.85f, 0.4f), "MASK マスク\nclipped", TextAnchor.UpperLeft);
        });

        // a group at half alpha
        root.Rect("Faded", At.LowerLeft(560, 560, 460, 260), group =>
        {
            group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            group.Image("Panel", At.Fill, new Color(0.9f, 0.3f, 0.3f));
            group.Label("Label", At.Fill, 56, Color.white, "α 0.5 半透明");
        });

        // a row of buttons laid out by a horizontal group
        root.Rect("Row", At.LowerLeft(60, 380, 960, 140), row =>
        {
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 30;
            h.childForceExpandHeight = true;
            foreach (var (label, col) in new[] { ("OK", new Color(0.3f, 0.7f, 0.4f)), ("キャンセル", new Color(0.7f, 0.35f, 0.3f)), ("Menu", new Color(0.35f, 0.45f, 0.8f)) })
                row.TextButton<Button>(label, At.LowerLeft(0, 0, 10, 10), col, label, null, 48, frameSprite);
        });

        // a short scroll list with a scroll bar
        var scroll = root.ScrollList("List", At.LowerLeft(60, 60, 880, 280), new Color(0.08f, 0.09f, 0.13f), new RectOffset(16, 16, 16, 16), spacing: 8);
        for (var i = 1; i <= 8; i++)
        {
            var item = scroll.content!.Image("Item" + i, At.LowerLeft(0, 0, 10, 10), i % 2 == 0 ? new Color(0.2f, 0.22f, 0.3f) : new Color(0.26f, 0.28f, 0.38f));
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
            item.transform.Label("Text", At.Fill, 40, Color.white, $"  Item {i}  項目 {i}", TextAnchor.MiddleLeft);
        }
        root.Image("Scrollbar", At.LowerLeft(960, 60, 60, 280), new Color(0.08f, 0.09f, 0.13f), children: barRt =>
        {
            var bar = barRt.gameObject.AddComponent<Scrollbar>();
            bar.direction = Scrollbar.Direction.BottomToTop;
            var handle = barRt.Image("Handle", At.LowerLeft(0, 0, 0, 0), new Color(0.6f, 0.65f, 0.8f));
            bar.handleRect = handle.rectTransform;
            bar.targetGraphic = handle;
            scroll.verticalScrollbar = bar;
        });
    }

    /// <summary>A 48-pixel frame: a light rim, a darker band and a soft centre.</summary>
    private static Texture2D FrameTexture()
    {
        var t = new Texture2D(48, 48);
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 48; x++)
            {
                var d = Math.Min(Math.Min(x, y), Math.Min(47 - x, 47 - y));
                var c = d < 3 ? new Color(0.95f, 0.85f, 0.55f) : d < 12 ? new Color(0.45f, 0.32f, 0.18f) : new Color(0.2f, 0.2f, 0.28f);
                // round the outer corners
                var cx = Math.Min(x, 47 - x); var cy = Math.Min(y, 47 - y);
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
                var head = x >= 36 && x < 58 && dy < (58 - x);
                if (shaft || head) c = Color.white;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
