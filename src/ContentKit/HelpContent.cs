/*
 * Turns help topics into bundles of engine objects that the game can load. Bundle checks the sets,
 * then for each one paints a picture, writes it as texture and sprite, builds a template tree
 * around the live sprite and hands that tree to the writer. The set's id ties the steps together:
 * it names the template, the texture and the sprite, and chooses the motif. The trees exist only
 * while the bundle is written and are destroyed before the call returns.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit;

/// <summary>
/// The help page sets: one template "HelpAsset" + the three-digit id per set, each in a bundle of its own as the
/// loader keeps the help folder ("Help/HelpAsset101" lies in "Help/helpasset101.abd"), each with one to three
/// pages of text beside a picture of its topic.
/// </summary>
public static class HelpContent
{
    public const string TemplatePrefix = "HelpAsset";

    /// <summary>The size of the help dialog's page area; each page lays itself out on it.</summary>
    public static readonly Vector2 PageSize = new(Kelva.Game.UI.Windows.HelpPage.AreaWidth, Kelva.Game.UI.Windows.HelpPage.AreaHeight);

    public const float PageFade = 0.2f;

    /// <summary>One page set: its id (the screen's first-time flag number), its topic and its pages.</summary>
    public sealed record HelpSet(int Id, string Topic, float Hue, IReadOnlyList<string> Pages);

    /// <summary>
    /// The id must be unique and fit three digits, and a set needs one to three pages, but this is
    /// tested only when Bundle runs. A new id also wants a case in Motif; 121 has none of its own
    /// and takes the default picture.
    /// </summary>
    public static IReadOnlyList<HelpSet> Sets { get; } =
    [
        new(101, "メインクエスト", 32,
        [
            "メインクエストでは、お祭りの街のステージを順番に進みます。\n地図のステージを選ぶと、出てくる相手とクリア報酬を確かめられます。",
            "ステージに勝つと星がもらえます。\n少ないターンで勝つほど、多くの星とジュエルが手に入ります。",
        ]),
        new(102, "ホーム", 48,
        [
            "ここはホームです。\n下のメニューから、編成・召喚・QR・マイルームへ移動できます。",
            "上の欄には、マスターの名前と持っているジュエル・灯杯の数が出ます。\nお知らせが届いたら、ホームで確かめましょう。",
        ]),
        new(103, "編成", 140,
        [
            "編成では、バトルに連れていくフィギュア10体でデッキを組みます。",
            "フィギュアはヘッド・ボディ・ランドの3つのパーツでできています。\nパーツの組み合わせで、クラスと強さが変わります。",
            "入れ替えたいフィギュアを選んでから、一覧のフィギュアを選ぶと交代します。\n最後に「決定」でデッキを保存しましょう。",
        ]),
        new(104, "QRコード", 200,
        [
            "ほかのマスターのQRコードを読み取ると、そのフィギュアと戦うステージが生まれます。",
            "カメラをQRコードに向けて、枠の中に収めてください。\n読み取ったステージは、QRステージの一覧からいつでも遊べます。",
        ]),
        new(105, "マイルーム", 96,
        [
            "マイルームでは、集めたフィギュアの一覧を見たり、マスターの情報を確かめたりできます。",
        ]),
        new(107, "負けてしまったら", 220,
        [
            "おしくも負けてしまいました。\n相手のクラスに有利なフィギュアをデッキに入れると、勝ちやすくなります。",
            "召喚で新しいパーツを集めて、フィギュアを強くするのもおすすめです。\nもう一度挑戦してみましょう。",
        ]),
        new(108, "召喚", 280,
        [
            "召喚では、ジュエルを使って新しいパーツを呼び出します。",
            "呼び出したパーツは、編成でフィギュアに組み込めます。\nめずらしいパーツほど、縁の飾りが豪華になります。",
        ]),
        new(111, "バトル", 0,
        [
            "バトルは、おたがいのデッキのフィギュアが順番に戦います。\n毎ターン引いたカードで、攻撃するほうが決まります。",
            "クラスには相性があります。\n有利なクラスの相手には、大きなダメージを与えられます。",
            "刻印がたまったら、刻印の力を使えます。\nここぞという場面で使いましょう。",
        ]),
        new(112, "バトル結果", 56,
        [
            "バトルが終わると結果が出ます。\n勝ったターン数に応じて星とジュエルがもらえます。",
            "星を集めると、ランク報酬を受け取れます。\nより少ないターンでの勝利を目指しましょう。",
        ]),
        new(121, "イベントボス", 275,
        [
            "夜空に蝕の灯籠が昇り、イベントボスが現れました。",
            "イベントボスはとても強い相手です。\nデッキをしっかり整えてから挑みましょう。\n倒すと、物語の結末が待っています。",
        ]),
    ];

    /// <summary>
    /// Pads to three digits, so 7 gives "HelpAsset007". The range is not tested here: 1000 would
    /// give four digits, which Checked refuses before a bundle is built.
    /// </summary>
    public static string TemplateName(int id) => TemplatePrefix + id.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The bundle path of a set below the platform folder.</summary>
    public static string BundlePath(int id) => "Help/" + TemplateName(id).ToLowerInvariant() + ".abd";

    /// <summary>The bundle of one set.</summary>
    public static byte[] Bundle(HelpSet set) => Bundle([set]);

    /// <summary>A bundle holding the given sets (the game reads one set per bundle).</summary>
    public static byte[] Bundle(IEnumerable<HelpSet> sets)
    {
        // Checked first, so that bad input fails before any engine object exists; the returned
        // list also means a lazy sequence is enumerated just once.
        var list = Checked(sets);
        HelpAsset.RegisterTemplateComponents();
        // A host is made only when no world is current, and a null scope disposes nothing.
        // Declared outside the try, it outlives the finally block, so the trees are destroyed
        // while their world still stands.
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        // Collects the trees as they are finished, so that those already made are cleaned up when
        // a later set fails.
        var roots = new List<GameObject>();
        try
        {
            var w = new BundleWriter();
            foreach (var set in list)
            {
                var picture = Picture(set);
                var pictureName = "HelpPicture" + set.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                w.AddTexture(pictureName, picture.Texture);
                // The sprite entry refers to its texture by name, so both calls must use the same
                // string: "HelpPicture101" for the texture, "HelpPicture101Sprite" for the sprite.
                w.AddSprite(pictureName + "Sprite", pictureName, picture.Rect, picture.Pivot);
                var sprite = picture.ToSprite();
                // Links the live sprite to the entry just written. This comes before AddTemplate
                // because the pages of the tree hold that same sprite object.
                w.Remember(sprite, pictureName + "Sprite");
                var root = Template(set, sprite);
                roots.Add(root);
                w.AddTemplate(TemplateName(set.Id), root);
            }
            // The result is built before the finally block runs, while the trees given to the
            // writer still exist.
            return w.Build();
        }
        finally
        {
            foreach (var r in roots) EngineObject.DestroyImmediate(r);
        }
    }

    /// <summary>The tree of one set: pages left switched off, since the set switches them on when it is made.</summary>
    public static GameObject Template(HelpSet set, Sprite picture)
    {
        var root = new GameObject(TemplateName(set.Id), typeof(RectTransform));
        var asset = root.AddComponent<HelpAsset>();
        asset.id = set.Id;
        var pages = new List<TweenCanvasAlpha>();
        for (var i = 0; i < set.Pages.Count; i++)
        {
            var page = new GameObject("Page" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), typeof(RectTransform));
            // off before anything wakes: a page lays itself out only once the dialog makes the set
            page.SetActive(false);
            page.transform.SetParent(root.transform, false);
            var group = page.AddComponent<CanvasGroup>();
            // The page starts at the value the "Open" fade begins from, so switching it on shows
            // no flash of a full page.
            group.alpha = 0f;
            group.blocksRaycasts = false;
            var tween = page.AddComponent<TweenCanvasAlpha>();
            tween.target = group;
            // The two fades mirror one another: "Open" ends at 1, where "Close" starts, so a page
            // closed after opening fully does not jump in brightness.
            tween.factors.Add(new TweenCanvasAlpha.Factor { key = "Open", from = 0f, to = 1f, duration = PageFade });
            tween.factors.Add(new TweenCanvasAlpha.Factor { key = "Close", from = 1f, to = 0f, duration = PageFade });

            var content = page.AddComponent<HelpPage>();
            // The counter appears only when there is more than one page: the second page of set
            // 103 reads "編成（2/3）", while the single page of 105 stays "マイルーム".
            content.topic = set.Topic + (set.Pages.Count > 1 ? $"（{i + 1}/{set.Pages.Count}）" : "");
            content.text = set.Pages[i];
            content.picture = picture;
            content.size = PageSize;

            pages.Add(tween);
        }
        // Holds the fades rather than the page objects, in the order of the set's texts, so index
        // 0 is "Page1".
        asset.pages = pages.ToArray();
        return root;
    }

    /// <summary>The picture of a set's topic on a soft round board in the set's hue.</summary>
    public static GeneratedSprite Picture(HelpSet set)
    {
        // The board leaves a margin of 8 on every side: it is 240 wide and its gradient runs from
        // 8 to 248. The motifs use fixed coordinates made for 256, so changing this size alone
        // would put them off centre.
        const int S = 256;
        var c = new PictureCanvas(S, S);
        var tones = FromHue(set.Hue, 0.5f, 0.55f);
        c.FillOutlined(PicturePath.RoundedRect(8, 8, S - 16, S - 16, 36),
            Paint.Linear(new(0, 8), Mix(tones.Light, Color.white, 0.6f), new(0, S - 8), tones.Light), tones.Outline, 4);
        Motif(c, set.Id, tones);
        return GeneratedSprite.Whole("HelpPicture" + set.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), c.ToTexture("HelpPicture" + set.Id));
    }

    /// <summary>
    /// Draws in painter's order, later shapes covering earlier ones, with y growing downwards. An
    /// id without a case gets the default lantern instead of an error.
    /// </summary>
    private static void Motif(PictureCanvas c, int id, Tones t)
    {
        var paint = Paint.Linear(new(0, 60), Mix(t.Base, Color.white, 0.35f), new(0, 200), t.Base);
        switch (id)
        {
            case 101: // stage markers along a path to a flag
                // The curve starts and ends at the centres of the first and last markers, which
                // are drawn after it and hide its ends.
                c.Stroke(new PicturePath().MoveTo(50, 200).QuadTo(128, 190, 110, 130).QuadTo(92, 70, 190, 66), 10, Mix(t.Dark, Color.white, 0.3f));
                foreach (var (x, y) in new[] { (50f, 200f), (112f, 134f), (190f, 66f) })
                    c.FillOutlined(PicturePath.Circle(x, y, 16), paint, t.Outline, 3);
                c.FillOutlined(PicturePath.Polygon(new(190, 20), new(230, 32), new(190, 44)), Gold, GoldDark, 2);
                // The pole comes after the flag and the markers, so it covers the flag's left edge
                // and runs down to the centre of the last marker at (190, 66).
                c.Stroke(new PicturePath().MoveTo(190, 20).LineTo(190, 66), 4, Ink);
                break;
            case 102: // a house with a lantern
                c.FillOutlined(PicturePath.Rect(68, 120, 120, 90), paint, t.Outline, 4);
                // Drawn after the walls: its lower edge at 124 covers their top at 120, and it
                // overhangs them by 18 on both sides (50 to 206 against 68 to 188).
                c.FillOutlined(PicturePath.Polygon(new(50, 124), new(128, 56), new(206, 124)), Mix(t.Dark, Color.white, 0.2f), t.Outline, 4);
                c.FillOutlined(PicturePath.RoundedRect(112, 160, 32, 50, 6), Paper, t.Outline, 3);
                c.FillOutlined(PicturePath.Ellipse(200, 160, 14, 18), Gold, GoldDark, 2);
                break;
            case 103: // a fanned deck of cards
                for (var i = 0; i < 3; i++)
                {
                    // Cards start at 70, 104 and 138 and are 80 wide, so neighbours overlap by 46.
                    // The middle one is raised by 10, which puts its centre at (144, 110), where
                    // the star goes.
                    var x = 70 + i * 34f;
                    c.FillOutlined(PicturePath.RoundedRect(x, 60 + (i == 1 ? -10 : 0), 80, 120, 10), i == 1 ? paint : Paper, t.Outline, 4);
                }
                c.FillOutlined(PicturePath.Star(144, 110, 22, 9, 5), Gold, GoldDark, 2);
                break;
            case 104: // a code of squares
            {
                c.FillOutlined(PicturePath.Rect(58, 58, 140, 140), Color.white, t.Outline, 4);
                // A fixed seed makes the pattern the same on every run, so the picture does not
                // change between builds.
                var seed = 0x9E3779B9u;
                for (var y = 0; y < 7; y++)
                    for (var x = 0; x < 7; x++)
                    {
                        // Relies on uint arithmetic wrapping around. It advances for corner cells
                        // too, so changing the corner rule leaves the other cells as they are.
                        seed = seed * 1664525u + 1013904223u;
                        // Forces solid blocks of two by two cells at the top left, top right and
                        // bottom left; the bottom right follows the pattern.
                        var corner = (x < 2 && y < 2) || (x > 4 && y < 2) || (x < 2 && y > 4);
                        // The shift keeps the top four bits, 0 to 15, and even values are filled.
                        // Cells are 16 wide at steps of 18, so the last ends at 66 + 108 + 16 =
                        // 190, leaving the same margin of 8 to the frame as the first.
                        if (corner || (seed >> 28) % 2 == 0) c.Fill(PicturePath.Rect(66 + x * 18, 66 + y * 18, 16, 16), Ink);
                    }
                break;
            }
            case 105: // a room with a window and a shelf
                c.FillOutlined(PicturePath.Rect(50, 60, 156, 140), paint, t.Outline, 4);
                c.FillOutlined(PicturePath.Rect(76, 84, 50, 50), Mix(Color.white, t.Light, 0.4f), t.Outline, 3);
                c.FillOutlined(PicturePath.Rect(140, 150, 50, 12), Mix(t.Dark, Color.white, 0.2f), t.Outline, 2);
                // Centred over the shelf, which spans 140 to 190; with a radius of 14 its lowest
                // reach is 142, just above the shelf top at 150.
                c.FillOutlined(PicturePath.Star(165, 128, 14, 6, 5), Gold, GoldDark, 2);
                break;
            case 107: // a small lantern with a tear, rising again
                c.FillOutlined(PicturePath.Ellipse(128, 130, 52, 62), paint, t.Outline, 4);
                c.FillOutlined(PicturePath.Rect(104, 62, 48, 14), Mix(t.Dark, Color.white, 0.2f), t.Outline, 3);
                c.Fill(PicturePath.Ellipse(110, 124, 6, 9), Ink);
                c.Fill(PicturePath.Ellipse(146, 124, 6, 9), Ink);
                c.Fill(PicturePath.Ellipse(150, 146, 5, 8), Rgb(0x7C, 0xC4, 0xF0));
                // The second MoveTo goes back to the tip at (196, 150), so that both halves of the
                // arrow head start there.
                c.Stroke(new PicturePath().MoveTo(196, 200).LineTo(196, 150).LineTo(182, 164).MoveTo(196, 150).LineTo(210, 164), 6, t.Outline);
                break;
            case 108: // a summoning circle with a star
                c.Stroke(PicturePath.Circle(128, 128, 84), 6, t.Outline);
                c.Stroke(PicturePath.Circle(128, 128, 64), 3, Mix(t.Dark, Color.white, 0.3f));
                c.FillOutlined(PicturePath.Star(128, 128, 56, 22, 6), Paint.Radial(new(128, 128), 56, Color.white, Gold), GoldDark, 3);
                break;
            case 111: // two crossed blades
                foreach (var flip in new[] { false, true })
                {
                    // The second blade is the first mirrored about the middle, x becoming 256 - x:
                    // 56 turns into 200 and 164 into 92. The discs at 174 and 82 follow the same
                    // rule, so a change to one side needs its mirror on the other.
                    var blade = flip
                        ? PicturePath.Polygon(new(200, 48), new(212, 60), new(92, 180), new(80, 168))
                        : PicturePath.Polygon(new(56, 48), new(44, 60), new(164, 180), new(176, 168));
                    c.FillOutlined(blade, Silver, SilverDark, 3);
                    c.FillOutlined(PicturePath.Circle(flip ? 82 : 174, 178, 14), paint, t.Outline, 3);
                }
                break;
            case 112: // a cup with three stars
                c.FillOutlined(new PicturePath().MoveTo(80, 80).LineTo(176, 80).QuadTo(176, 160, 128, 164).QuadTo(80, 160, 80, 80).Close(), Gold, GoldDark, 4);
                c.FillOutlined(PicturePath.Rect(116, 164, 24, 24), Gold, GoldDark, 3);
                c.FillOutlined(PicturePath.RoundedRect(92, 188, 72, 18, 6), Mix(t.Dark, Color.white, 0.2f), t.Outline, 3);
                // The stars stand at x 80, 128 and 176, centred on the cup; their points reach y
                // 64 at most, clear of the rim at 80.
                for (var i = 0; i < 3; i++) c.FillOutlined(PicturePath.Star(80 + i * 48, 48, 16, 7, 5), Color.white, GoldDark, 2);
                break;
            default: // the eclipse lantern: a dark disc with a burning rim
                // The glow fades to nothing at radius 78 and the disc drawn next covers the inner
                // 52, so only a ring 26 wide stays visible as the burning rim.
                c.Fill(PicturePath.Circle(128, 120, 78), Paint.Radial(new(128, 120), 78, Rgb(0xFF, 0xC8, 0x60), WithAlpha(Rgb(0xFF, 0x80, 0x30), 0)));
                // The gradient's centre lies up and left of the disc's own, which puts the lighter
                // spot off centre.
                c.FillOutlined(PicturePath.Circle(128, 120, 52), Paint.Radial(new(110, 100), 52, Mix(t.Dark, Color.white, 0.15f), Ink), t.Outline, 4);
                c.FillOutlined(PicturePath.Rect(112, 186, 32, 20), Mix(t.Dark, Color.white, 0.2f), t.Outline, 3);
                break;
        }
    }

    /// <summary>
    /// Stops at the first set that breaks a rule. The id limits keep TemplateName at three digits,
    /// and a repeated id would give two sets the same texture, sprite and template names in one
    /// bundle.
    /// </summary>
    private static List<HelpSet> Checked(IEnumerable<HelpSet> sets)
    {
        var list = sets.ToList();
        var seen = new HashSet<int>();
        foreach (var s in list)
        {
            if (s.Id is < 0 or > 999) throw new ArgumentException($"help id {s.Id} does not fit three digits");
            if (!seen.Add(s.Id)) throw new ArgumentException($"help id {s.Id} is given twice");
            if (s.Pages.Count is < 1 or > 3) throw new ArgumentException($"help set {s.Id} has {s.Pages.Count} pages; one to three are shown");
        }
        return list;
    }
}
