using Kelva.Engine;

namespace Kelva.Game.Tests.Scenes.Common;

/// <summary>Where things are drawn on the screen: a rectangle's box and the boxes of a label's letters.</summary>
public static class ScreenBoxes
{
    /// <summary>The screen box of a rectangle.</summary>
    public static Rect Of(Transform rt)
    {
        var corners = new Vector3[4];
        ((RectTransform)rt).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    /// <summary>The screen boxes of a label's letters.</summary>
    public static List<Rect> Glyphs(Text label)
    {
        var mesh = label.GetMesh();
        var v = new UIVertex();
        var boxes = new List<Rect>();
        for (var q = 0; q + 3 < mesh.currentVertCount; q += 4)
        {
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            for (var k = 0; k < 4; k++)
            {
                mesh.PopulateUIVertex(ref v, q + k);
                var p = label.transform.TransformPoint(v.position);
                xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X); yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
            }
            boxes.Add(Rect.MinMaxRect(xMin, yMin, xMax, yMax));
        }
        return boxes;
    }

    /// <summary>
    /// Button captions that crowd their plate: letters that come closer to the plate's sides than 0.3 of the plate's
    /// height (where its rounded ends and rim are), or that run past its top or bottom. One line per caption.
    /// </summary>
    public static List<string> CrowdedCaptions()
    {
        var faults = new List<string>();
        foreach (var button in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (!button.isActiveAndEnabled || button.targetGraphic is not Image { isActiveAndEnabled: true } plate || plate.color.a <= 0f) continue;
            var box = Of(plate.transform);
            var side = box.height * 0.3f;
            foreach (var caption in button.GetComponentsInChildren<Text>())
            {
                if (!caption.isActiveAndEnabled || caption.text.Length == 0 || caption.color.a <= 0f || caption.GetComponentInParent<Selectable>() != button) continue;
                var glyphs = Glyphs(caption).Where(g => g.width > 0 && g.height > 0).ToList();
                if (glyphs.Count == 0) continue;
                var (x0, x1, y0, y1) = (glyphs.Min(g => g.xMin), glyphs.Max(g => g.xMax), glyphs.Min(g => g.yMin), glyphs.Max(g => g.yMax));
                if (x0 < box.xMin + side || x1 > box.xMax - side || y0 < box.yMin || y1 > box.yMax)
                    faults.Add($"{TouchScript.PathOf(caption.gameObject)} \"{caption.text}\": letters {x0:F0}..{x1:F0} x {y0:F0}..{y1:F0} on a plate {box.xMin:F0}..{box.xMax:F0} x {box.yMin:F0}..{box.yMax:F0} (sides {side:F0})");
            }
        }
        return faults;
    }

    /// <summary>How many rows a label's letters stand in.</summary>
    public static int Rows(Text label)
    {
        var glyphs = Glyphs(label).Where(g => g.height > 0).ToList();
        if (glyphs.Count == 0) return 0;
        // a row's letters lie within the tallest letter's height of each other, a long-vowel mark or a comma too
        var tallest = glyphs.Max(g => g.height);
        var rows = new List<float>();
        foreach (var g in glyphs.OrderByDescending(g => g.center.Y))
            if (rows.Count == 0 || rows[^1] - g.center.Y > tallest) rows.Add(g.center.Y);
        return rows.Count;
    }

    /// <summary>
    /// A stage cell's rank row: one star for each of the five rank steps, in a row inside the plate, none meeting the
    /// next, the letters of the HP figure and its label, the class icon, the card counts' chips, the thumbnails or the
    /// information button; <paramref name="lit"/> of them lit, from the left, when it is given.
    /// </summary>
    public static void AssertRankRow(Kelva.Game.Scenes.Common.StageCell cell, int? lit, string what)
    {
        var row = cell.rootRank!.transform;
        var plate = row.parent!;
        Assert.Equal(5, cell.stars.Length);
        if (lit is { } n) Assert.Equal(Enumerable.Range(0, 5).Select(i => i < n), cell.stars.Select(s => s!.gameObject.activeInHierarchy));
        var stars = cell.stars.Select(s => Of(s!.transform)).ToList();
        var inside = Of(plate);
        var others = new List<(string, Rect)>();
        others.AddRange(Glyphs(cell.hpText!).Select(g => ("the HP figure " + cell.hpText!.text, g)));
        others.AddRange(Glyphs(plate.Find("HpLabel")!.GetComponent<Text>()!).Select(g => ("the HP label", g)));
        others.Add(("the class icon", Of(cell.classIcon!.transform)));
        others.AddRange(cell.cards.Select(c => ("a card count's chip", Of(c!.transform.parent!))));
        others.AddRange(cell.thumbs.Select(t => ("a thumbnail", Of(t!.transform))));
        others.Add(("the information button", Of(plate.Find("BtnInfo")!)));
        for (var i = 0; i < stars.Count; i++)
        {
            var s = stars[i];
            Assert.True(s.xMin >= inside.xMin && s.xMax <= inside.xMax && s.yMin >= inside.yMin && s.yMax <= inside.yMax, $"{what}: star {i} at {s} leaves the plate {inside}");
            if (i > 0) Assert.True(s.xMin >= stars[i - 1].xMax && Math.Abs(s.center.Y - stars[0].center.Y) < 0.5f, $"{what}: star {i} at {s} is not right of star {i - 1} in its row");
            foreach (var (name, box) in others)
                Assert.False(s.Overlaps(box), $"{what}: star {i} at {s} meets {name} at {box}");
        }
    }

    /// <summary>
    /// A label reads on the screen <paramref name="screen"/>: against every pixel behind and around its letters
    /// (the box that holds them, a few pixels wider, less the letters' own boxes) its colour has a contrast of at
    /// least <paramref name="least"/> (the ratio of relative luminances, 1 to 21).
    /// </summary>
    public static void AssertReads(Text label, Texture2D screen, float least, string what)
    {
        var glyphs = Glyphs(label).Where(g => g.width > 0 && g.height > 0).ToList();
        Assert.True(glyphs.Count > 0, $"{what}: no letters");
        const int Margin = 4;
        var x0 = Math.Max(0, (int)glyphs.Min(g => g.xMin) - Margin);
        var x1 = Math.Min(screen.width - 1, (int)glyphs.Max(g => g.xMax) + Margin);
        var y0 = Math.Max(0, (int)glyphs.Min(g => g.yMin) - Margin);
        var y1 = Math.Min(screen.height - 1, (int)glyphs.Max(g => g.yMax) + Margin);
        var ink = Luminance(label.color);
        var worst = float.MaxValue;
        var at = (0, 0);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                if (glyphs.Any(g => x >= g.xMin - 1 && x <= g.xMax + 1 && y >= g.yMin - 1 && y <= g.yMax + 1)) continue;
                var l = Luminance(screen.GetPixel32(x, y));
                var contrast = (MathF.Max(ink, l) + 0.05f) / (MathF.Min(ink, l) + 0.05f);
                if (contrast < worst) (worst, at) = (contrast, (x, y));
            }
        Assert.True(worst >= least, $"{what} \"{label.text}\": a contrast of {worst:F2} with the pixel at {at} behind it, less than {least}");
    }

    /// <summary>The patches of <paramref name="colour"/> (each channel within <paramref name="tolerance"/>) of at
    /// least <paramref name="least"/> touching pixels in the upper <paramref name="share"/> of the screen.</summary>
    public static int Patches(Texture2D screen, Color32 colour, int tolerance, int least, float share = 1f)
    {
        var (w, h) = (screen.width, screen.height);
        var bottom = (int)(h * (1f - share));
        var pixels = screen.GetPixels32();
        bool Near(int i) => Math.Abs(pixels[i].r - colour.r) <= tolerance && Math.Abs(pixels[i].g - colour.g) <= tolerance && Math.Abs(pixels[i].b - colour.b) <= tolerance;
        var seen = new bool[pixels.Length];
        var patches = 0;
        var stack = new Stack<int>();
        for (var start = bottom * w; start < pixels.Length; start++)
        {
            if (seen[start] || !Near(start)) continue;
            var size = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.TryPop(out var i))
            {
                size++;
                var (x, y) = (i % w, i / w);
                foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    if (nx < 0 || nx >= w || ny < bottom || ny >= h) continue;
                    var n = ny * w + nx;
                    if (seen[n] || !Near(n)) continue;
                    seen[n] = true;
                    stack.Push(n);
                }
            }
            if (size >= least) patches++;
        }
        return patches;
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }
}
