using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Figures;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Battle;

/// <summary>
/// The event boss "Kelva/Body/Svb408": one large body template, no head. A hooded shadow with hollow glowing eyes
/// under an eclipse ring, in three layers (cloak, body, eyes and emblem) standing on the figure's origin, and its own
/// animator playing the boss's poses, both in its bundle.
/// </summary>
public static class BossModel
{
    public const int Id = 408;
    public const string TemplateName = "Svb408";
    public const string AnimatorName = "BossAnimator";
    public const string Back = "BodyB";
    public const string Middle = "BodyM";
    public const string Front = "BodyF";
    public static readonly string[] Layers = [Back, Middle, Front];

    /// <summary>The model's height in world units, three times a figure's: it stands 5 units from the player.</summary>
    public const float Height = 3.4f;
    private const int Size = 512;

    /// <summary>Where a layer rests: its quad's centre above the feet.</summary>
    public static Vector3 Rest(string layer) => new(0, Height / 2, 0);

    private static readonly Tones Violet = ClassTones(BossClass);
    private static readonly Color Glow = Rgb(0xE8, 0xD8, 0xFF);

    /// <summary>The layers' pictures, PNG-encoded: they need no engine world, so they are drawn on the pool while the
    /// world's thread writes other bundles.</summary>
    private static readonly Prepared<byte[][]> Pictures = new(_ =>
    {
        var png = new byte[Layers.Length][];
        HelpedLoop.For(Layers.Length, i => png[i] = ImageCodec.EncodeToPNG(Draw(Layers[i]).ToTexture(TemplateName + "_" + Layers[i])));
        return png;
    }, _ => "");

    /// <summary>Draws the layers ahead of <see cref="Bundle"/> (safe on any thread).</summary>
    public static void Warm(string sources) => Pictures.Warm(sources);

    public static byte[] Bundle()
    {
        FigureContent.RegisterComponents();
        var pictures = Pictures.Get("");
        var root = new GameObject(TemplateName);
        try
        {
            var w = new BundleWriter();
            var machine = BattleMachines.Boss();
            w.AddAnimator(AnimatorName, machine);
            var skin = root.AddComponent<KelvaPartsSkin>();
            root.AddComponent<KelvaBody>();
            root.AddComponent<Animator>().runtimeAnimatorController = machine;
            var entries = new List<KelvaPartsSkin.Layer>();
            for (var i = 0; i < Layers.Length; i++)
            {
                var child = new GameObject(Layers[i]);
                child.transform.SetParent(root.transform, false);
                child.transform.localPosition = Rest(Layers[i]);
                child.AddComponent<QuadRenderer>().size = new Vector2(Height, Height);
                var asset = TemplateName + "_" + Layers[i];
                w.AddTexturePng(asset, pictures[i]);
                entries.Add(new KelvaPartsSkin.Layer { child = Layers[i], texture = FigureContent.StandIn(w, asset), color = Color.white, sortingOrder = i + 1 });
            }
            skin.layers = entries.ToArray();
            return w.AddTemplate(TemplateName, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    public static PictureCanvas Draw(string layer)
    {
        var c = new PictureCanvas(Size, Size);
        switch (layer)
        {
            case Back: DrawCloak(c); break;
            case Middle: DrawBody(c); break;
            default: DrawFace(c); break;
        }
        return c;
    }

    // the eclipse ring behind the head and a cloak spreading like wings to a ragged hem
    private static void DrawCloak(PictureCanvas c)
    {
        c.Fill(PicturePath.Circle(256, 118, 112), Paint.Radial(new(256, 118), 112, WithAlpha(Glow, 0.55f), WithAlpha(Violet.Light, 0)));
        c.FillOutlined(PicturePath.Circle(256, 118, 84), Paint.Radial(new(240, 104), 84, Rgb(0x1A, 0x0C, 0x26), Rgb(0x05, 0x02, 0x0A)), Gold, 4);
        c.Stroke(PicturePath.Circle(256, 118, 92), 2, WithAlpha(Gold, 0.5f));
        var cloak = new PicturePath().MoveTo(256, 150)
            .QuadTo(150, 150, 60, 230).QuadTo(20, 300, 34, 470)
            .LineTo(80, 440).LineTo(110, 500).LineTo(150, 452).LineTo(190, 506).LineTo(228, 460).LineTo(256, 508)
            .LineTo(284, 460).LineTo(322, 506).LineTo(362, 452).LineTo(402, 500).LineTo(432, 440).LineTo(478, 470)
            .QuadTo(492, 300, 452, 230).QuadTo(362, 150, 256, 150).Close();
        c.FillOutlined(cloak, Paint.Linear(new(0, 150), Violet.Base, new(0, 508), Rgb(0x0C, 0x05, 0x14)).WithNoise(0.06f, 18, 408), Violet.Outline, 5);
        foreach (var side in new[] { -1f, 1f })
            c.Stroke(new PicturePath().MoveTo(256 + side * 60, 190).QuadTo(256 + side * 170, 260, 256 + side * 190, 440), 3, WithAlpha(Violet.Light, 0.45f));
    }

    // the hooded body with long sleeves and a belt of small lanterns
    private static void DrawBody(PictureCanvas c)
    {
        var robe = new PicturePath().MoveTo(196, 200).QuadTo(256, 180, 316, 200).LineTo(350, 480).QuadTo(256, 500, 162, 480).Close();
        c.FillOutlined(robe, Paint.Linear(new(0, 190), Violet.Light, new(0, 490), Violet.Dark), Violet.Outline, 5);
        foreach (var side in new[] { -1f, 1f })
        {
            var sleeve = new PicturePath().MoveTo(256 + side * 58, 205).QuadTo(256 + side * 120, 240, 256 + side * 128, 380)
                .LineTo(256 + side * 92, 392).QuadTo(256 + side * 84, 290, 256 + side * 40, 250).Close();
            c.FillOutlined(sleeve, Paint.Linear(new(0, 205), Violet.Base, new(0, 392), Violet.Dark), Violet.Outline, 4);
            c.FillOutlined(PicturePath.Ellipse(256 + side * 110, 396, 18, 12), Mix(Violet.Light, Glow, 0.4f), Violet.Outline, 3);
        }
        var hood = new PicturePath().MoveTo(256, 70).QuadTo(332, 76, 330, 170).QuadTo(326, 224, 256, 232).QuadTo(186, 224, 182, 170).QuadTo(180, 76, 256, 70).Close();
        c.FillOutlined(hood, Paint.Linear(new(0, 70), Violet.Base, new(0, 232), Violet.Dark), Violet.Outline, 5);
        c.Fill(PicturePath.Ellipse(256, 168, 50, 48), Rgb(0x08, 0x03, 0x10));
        c.Fill(PicturePath.Rect(176, 330, 160, 16), Mix(Violet.Dark, Gold, 0.35f));
        for (var i = 0; i < 5; i++)
        {
            var x = 192 + i * 32f;
            c.FillOutlined(PicturePath.Ellipse(x, 350, 8, 11), Paint.Radial(new(x, 348), 11, Glow, Violet.Light), Violet.Outline, 2);
        }
    }

    // hollow glowing eyes in the hood and the eclipse emblem on the chest
    private static void DrawFace(PictureCanvas c)
    {
        foreach (var x in new[] { 234f, 278f })
        {
            c.Fill(PicturePath.Circle(x, 164, 26), Paint.Radial(new(x, 164), 26, WithAlpha(Glow, 0.7f), WithAlpha(Glow, 0)));
            c.Fill(PicturePath.Ellipse(x, 164, 9, 13), Color.white);
        }
        c.Fill(PicturePath.Circle(256, 272, 46), Paint.Radial(new(256, 272), 46, WithAlpha(Gold, 0.6f), WithAlpha(Gold, 0)));
        c.FillOutlined(PicturePath.Circle(256, 272, 28), Rgb(0x0A, 0x04, 0x12), Gold, 3.5f);
        c.Fill(PicturePath.Circle(268, 264, 22), Paint.Radial(new(268, 264), 22, Rgb(0x20, 0x10, 0x30), Rgb(0x0A, 0x04, 0x12)));
        var rnd = new PictureRandom(Id, "motes");
        for (var i = 0; i < 9; i++)
        {
            var x = rnd.Range(60, 452);
            var y = rnd.Range(230, 470);
            var r = rnd.Range(4, 9);
            c.Fill(PicturePath.Circle(x, y, r * 2.5f), Paint.Radial(new(x, y), r * 2.5f, WithAlpha(Glow, 0.5f), WithAlpha(Glow, 0)));
            c.Fill(PicturePath.Circle(x, y, r * 0.6f), Glow);
        }
    }
}
