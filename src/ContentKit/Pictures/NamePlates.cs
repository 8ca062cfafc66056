using Kelva.Engine;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Pictures;

/// <summary>
/// A part's name plate for its figure card: the name set by the engine's own text in the game's Japanese font and
/// captured headless, laid with a soft shadow on a plate of the part's class colour with its rarity's trim.
/// Without the Japanese font the engine draws its missing-glyph boxes, as the game's own text would.
/// </summary>
public static class NamePlates
{
    public const int Width = 512;
    public const int Height = 96;
    public const int FontSize = 48;

    /// <summary>The game's Japanese font, or none when the machine has no such font.</summary>
    public static Font? JapaneseFont => Font.FromFamily(FontLibrary.JapaneseFamily);

    /// <summary>What the plates' letters depend on: the digest of the Japanese font file as it was read, or that there
    /// is none. The font already hashed its bytes when it was read, so the file is not read again here.</summary>
    public static string FontDigest() => JapaneseFont is { } f ? "font " + f.Contents : "no Japanese font";

    /// <summary>The plate without its name, drawn on a clear canvas of the plate's size: opaque inside, its rounded
    /// corners clear. Safe on any thread.</summary>
    public static void DrawPlate(PictureCanvas c, int classType, int rarity)
    {
        var tones = ClassTones(classType);
        var trim = Trim(rarity, tones);
        if (rarity >= 5)
            c.Fill(PicturePath.RoundedRect(0, 0, Width, Height, 24), Paint.Radial(new(Width / 2f, Height / 2f), Width / 2f, WithAlpha(Gold, 0.55f), WithAlpha(Gold, 0)));
        var body = PicturePath.RoundedRect(4, 4, Width - 8, Height - 8, 20);
        c.FillOutlined(body, Paint.Linear(new(0, 4), tones.Light, new(0, Height - 4), tones.Dark).WithNoise(0.04f, 20, (uint)(classType * 8 + rarity)), Ink, 4);
        // a darker band under the letters keeps a light name readable on every hue
        c.Fill(PicturePath.RoundedRect(18, 18, Width - 36, Height - 36, 12), WithAlpha(tones.Dark, 0.45f));
        if (rarity >= 1) c.Stroke(PicturePath.RoundedRect(11, 11, Width - 22, Height - 22, 15), 2.5f, trim, 0.9f);
        if (rarity >= 2) c.Stroke(PicturePath.RoundedRect(16, 16, Width - 32, Height - 32, 12), 1.5f, trim, 0.7f);
        foreach (var x in new[] { 34f, Width - 34f })
            c.FillOutlined(PicturePath.Regular(x, Height / 2f, 9, 4), rarity >= 3 ? Paint.Radial(new(x - 3, Height / 2f - 3), 10, Color.white, trim) : trim, Ink, 2);
    }

    /// <summary>The finished plate: the captured letters with their shadow on the plate. Safe on any thread.</summary>
    public static Texture2D Finish(PictureCanvas plate, CoverageMask letters, string name)
    {
        Finish(plate, letters);
        return plate.ToTexture(name);
    }

    /// <summary>Lays the captured letters with their shadow on the plate (their capture is white on clear, so its
    /// alpha is their coverage).</summary>
    public static void Finish(PictureCanvas plate, CoverageMask letters)
    {
        plate.DrawTinted(letters, 2, 3, Ink, 0.55f);
        plate.DrawTinted(letters, 0, 0, Paper);
    }

    /// <summary>
    /// One label on a canvas of its own in the current engine world, set again for every name and captured. The
    /// engine's text and glyph atlas belong to the world's thread: use it there, one name after another.
    /// </summary>
    public sealed class Setter : IDisposable
    {
        private readonly GameObject root;
        private readonly RectTransform plate;
        private readonly Text label;
        private Texture2D? shot;

        public Setter()
        {
            root = new GameObject("NamePlateSetter", typeof(RectTransform), typeof(Canvas));
            plate = (RectTransform)new GameObject("Plate", typeof(RectTransform)).transform;
            plate.SetParent(root.transform, false);
            plate.sizeDelta = new Vector2(Width, Height);
            label = new GameObject("Name", typeof(RectTransform)).AddComponent<Text>();
            var rt = label.rectTransform;
            rt.SetParent(plate, false);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = new Vector2(48, 8);
            rt.offsetMax = new Vector2(-48, -8);
            label.font = JapaneseFont ?? Font.Default;
            label.fontSize = FontSize;
            label.alignment = TextAnchor.MiddleCenter;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.verticalOverflow = VerticalWrapMode.Overflow;
            label.supportRichText = false;
            label.color = Color.white;
            label.raycastTarget = false;
        }

        /// <summary>The letters of <paramref name="name"/>, white on clear, plate-sized; <paramref name="glyphs"/> gets
        /// each drawn glyph's box in the picture's pixels (y down from the top).</summary>
        public Texture2D Capture(string name, out IReadOnlyList<Rect> glyphs)
        {
            var letters = new Texture2D(Width, Height);
            Set(name, letters);
            // glyph quads are in the label's units about its pivot (y up); the plate's pivot is its centre
            var pivot = label.rectTransform.localPosition;
            var origin = new Vector2(Width / 2f + pivot.X, Height / 2f - pivot.Y);
            glyphs = label.cachedTextGenerator.quads
                .Select(q => new Rect(origin.X + q.Position.x, origin.Y - q.Position.yMax, q.Position.width, q.Position.height)).ToList();
            return letters;
        }

        /// <summary>The letters of <paramref name="name"/> as <see cref="Capture"/> draws them, their alpha alone: kept
        /// for every part until the plates are finished, so each is captured into the one texture the setter keeps.</summary>
        public CoverageMask Letters(string name)
        {
            Set(name, shot ??= new Texture2D(Width, Height));
            return CoverageMask.Of(shot);
        }

        private void Set(string name, Texture2D into)
        {
            label.text = name;
            Kelva.Engine.Capture.CanvasSubtree(plate, into);
        }

        public void Dispose() => EngineObject.DestroyImmediate(root);
    }
}
