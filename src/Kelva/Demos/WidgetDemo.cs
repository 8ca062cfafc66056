/*
 * Fills one canvas with sample uses of the small widgets, the wrapping layout and the mesh
 * effects, registered as the scene WidgetDemo. Build makes the canvas, backdrop and title, then
 * passes the canvas transform to Rewards, Sigils, Flex and Effects, which fill bands of the screen
 * from top to bottom. These methods share no state beyond that transform. The common pattern is to
 * add an image or label, attach a component to the same object and hand it its target.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Effects;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Texts;

namespace Kelva.Demos;

/// <summary>The small widgets, the wrapping layout and the mesh effects side by side on one canvas.</summary>
internal static class WidgetDemo
{
    public static void Register() => SceneManager.Register("WidgetDemo", Build);

    private static void Build()
    {
        var root = UIBuild.Canvas("Canvas", null, 0, reference: DemoScreen.Portrait);

        // Added first so that it draws behind its later siblings; it covers the 1080 by 1920 area
        // the other coordinates assume.
        root.Image("Background", At.LowerLeft(0, 0, 1080, 1920), new Color(0.1f, 0.12f, 0.18f));

        var title = root.Label("Title", At.LowerLeft(40, 1760, 1000, 120), 76, Color.white, "Widgets & effects");
        var deco = title.gameObject.AddComponent<TextDecoration>();
        deco.targetText = title;
        deco.topColor = new Color(1f, 0.95f, 0.6f);
        deco.bottomColor = new Color(0.95f, 0.5f, 0.15f);
        deco.blending = Blending.Override;
        deco.shadowOffset = new Vector2(4, -4);

        Rewards(root);
        Sigils(root);
        Flex(root);
        Effects(root);
    }

    private static void Rewards(Transform root)
    {
        root.Label("RewardsCaption", At.LowerLeft(60, 1640, 960, 60), 40, Color.white, "Reward icons: none / one / chalice obtained / six", TextAnchor.UpperLeft);
        var chalice = InterfaceArt.Chalice().ToSprite();
        var block = InterfaceArt.ClassIcon(2, 1, 80, "StageClassIcon02").ToSprite();
        (int[] ids, bool getted)[] cases = [([], false), ([120100100], false), ([120100100, UIRewardIcon.ChaliceId], true), ([1, 2, 3, 4, 5, 6], false)];
        // Slots are 240 apart and 180 wide, so the fourth runs from x = 810 to 990. The cases
        // cover an empty id list, a single id, a chalice already obtained and six ids at once.
        for (var i = 0; i < cases.Length; i++)
        {
            var slot = root.Add<Image>("Reward" + i, At.LowerLeft(90 + i * 240, 1420, 180, 180));
            slot.color = new Color(0.22f, 0.26f, 0.38f);
            var icon = slot.gameObject.AddComponent<UIRewardIcon>();
            icon.treasure = slot.transform.Image("Treasure", At.LowerLeft(20, 20, 140, 140), Color.white);
            icon.blockIcon = slot.transform.Image("Block", At.LowerLeft(30, 30, 120, 120), Color.white, block);
            icon.noneIcon = slot.transform.Image("None", At.LowerLeft(50, 50, 80, 80), Color.white);
            icon.noneIcon.color = new Color(0.4f, 0.42f, 0.5f);
            icon.noneIcon.transform.Label("Dash", At.LowerLeft(0, 0, 80, 80), 60, Color.white, "-");
            icon.gettedImage = slot.transform.Image("Getted", At.LowerLeft(90, 0, 90, 46), Color.white);
            icon.gettedImage.color = new Color(0.85f, 0.2f, 0.25f);
            icon.gettedImage.transform.Label("Get", At.LowerLeft(0, 0, 90, 46), 30, Color.white, "GET");
            icon.treasureSprites.Add(chalice);
            // This comes after the image fields and the sprite list are filled, because the ids
            // and the flag are applied to them; set a new field above this call.
            icon.SetIcons(cases[i].ids, cases[i].getted);
        }
    }

    private static void Sigils(Transform root)
    {
        root.Label("SigilsCaption", At.LowerLeft(60, 1330, 960, 60), 40, Color.white, "Command sigils 0 to 3 (male, female)", TextAnchor.UpperLeft);
        var male = new List<Sprite>();
        var female = new List<Sprite>();
        // The pictures are added in order of count, so the index in either list equals the number
        // of sigils asked for.
        for (var n = 0; n <= 3; n++)
        {
            male.Add(InterfaceArt.SigilCount("SigilMale", n, 205).ToSprite());
            female.Add(InterfaceArt.SigilCount("SigilFemale", n, 335).ToSprite());
        }
        for (var gender = 1; gender <= 2; gender++)
            for (var n = 0; n <= 3; n++)
            {
                // (gender - 1) * 4 + n numbers the places 0 to 7: gender 1 fills the first four,
                // gender 2 the rest. Gender 2 with n = 3 is place 7, x = 70 + 7 * 122 = 924.
                var image = root.Add<Image>($"Sigil{gender}_{n}", At.LowerLeft(70 + ((gender - 1) * 4 + n) * 122, 1200, 110, 110));
                var icon = image.gameObject.AddComponent<UISigilIcon>();
                icon.sigilIcon = image;
                icon.sigilMaleSprites = male;
                icon.sigilFemaleSprites = female;
                icon.SetIcon(gender, n);
            }
    }

    private static void Flex(Transform root)
    {
        root.Label("FlexCaption", At.LowerLeft(60, 1120, 960, 60), 40, Color.white, "Wrapping layout, rows centred", TextAnchor.UpperLeft);
        var panel = root.Add<Image>("FlexPanel", At.LowerLeft(60, 780, 960, 330));
        panel.color = new Color(0.16f, 0.19f, 0.28f);
        var group = panel.gameObject.AddComponent<FlexLayoutGroup>();
        // Padding leaves 920 of the 960 units for a row. The first four chips need 856 plus three
        // gaps of 16, 904 in all, so the fifth cannot join them.
        group.padding = new RectOffset(20, 20, 20, 20);
        group.spacing = new Vector2(16, 14);
        group.axisAlignment = TextAnchor.MiddleCenter;
        string[] words = ["Sword", "Shield", "Lantern", "Ancient map", "Key", "Crystal shard", "Rope", "Compass", "Herb", "Silver chalice", "Torch"];
        for (var i = 0; i < words.Length; i++)
        {
            // The width follows the word, 24 a letter plus 40: Key gets 112, Crystal shard 352.
            // Heights cycle through 70, 82 and 94, so a row holds chips of unequal height. The
            // group sets the position.
            var chip = panel.transform.Add<Image>("Chip" + i, At.LowerLeft(0, 0, 40 + words[i].Length * 24, 70 + (i % 3) * 12));
            // The cast keeps the fraction: integer division would give 0 for each chip but the
            // last. The value runs from 0 to 1 and needs at least two words, as one would divide 0
            // by 0.
            chip.color = Color.Lerp(new Color(0.3f, 0.55f, 0.85f), new Color(0.85f, 0.45f, 0.3f), i / (float)(words.Length - 1));
            chip.transform.Label("Label", At.LowerLeft(0, 0, chip.rectTransform.sizeDelta.X, chip.rectTransform.sizeDelta.Y), 36, Color.white, words[i]);
        }
    }

    private static void Effects(Transform root)
    {
        root.Label("EffectsCaption", At.LowerLeft(60, 700, 960, 60), 40, Color.white, "Circle, outline, gradation, gradient, fitting", TextAnchor.UpperLeft);

        var disc = root.Add<Image>("Disc", At.LowerLeft(70, 440, 240, 240));
        var circle = disc.gameObject.AddComponent<Circle>();
        circle.targetGraphic = disc;
        circle.division = 48;
        disc.color = new Color(0.95f, 0.75f, 0.3f);
        var ring = disc.transform.Add<Image>("Ring", At.LowerLeft(40, 40, 160, 160));
        ring.color = new Color(0.25f, 0.5f, 0.8f);
        var inner = ring.gameObject.AddComponent<Circle>();
        inner.targetGraphic = ring;
        // The same component with 6 divisions in place of 48, for a coarse shape inside the fine
        // one.
        inner.division = 6;

        var outlined = root.Label("Outlined", At.LowerLeft(350, 560, 680, 120), 72, Color.white, "Outlined", TextAnchor.UpperLeft);
        outlined.color = new Color(1f, 0.9f, 0.5f);
        var outline = outlined.gameObject.AddComponent<CircleOutline>();
        outline.effectColor = new Color(0.6f, 0.1f, 0.2f, 1f);
        outline.effectRadius = 4f;
        outline.subdivision = 12;

        var bar = root.Add<Image>("Gradation", At.LowerLeft(350, 460, 680, 70));
        var grad = bar.gameObject.AddComponent<Gradation>();
        grad.startColor = new Color(0.3f, 0.9f, 0.5f);
        grad.endColor = new Color(0.1f, 0.25f, 0.6f);
        grad.offset = 0.25f;

        var rainbow = root.Label("Gradient", At.LowerLeft(60, 300, 960, 110), 80, Color.white, "Gradient across text", TextAnchor.UpperLeft);
        var tg = rainbow.gameObject.AddComponent<TextGradient>();
        // The keys go into the gradient the component already holds; their times run from 0 to 1,
        // with yellow half-way.
        tg.gradient.colorKeys = [new(new Color(1f, 0.3f, 0.3f), 0f), new(new Color(1f, 0.9f, 0.3f), 0.5f), new(new Color(0.3f, 0.7f, 1f), 1f)];

        var box = root.Add<Image>("FitBox", At.LowerLeft(60, 120, 420, 110));
        box.color = new Color(0.22f, 0.26f, 0.38f);
        var fitted = box.transform.Label("Fitted", At.LowerLeft(0, 0, 420, 110), 56, Color.white, "This long line is squeezed to fit", TextAnchor.UpperLeft);
        // Overflow both ways stops the label from wrapping or cutting the line itself, which
        // leaves the fitting to TextFitter.
        fitted.horizontalOverflow = HorizontalWrapMode.Overflow;
        fitted.verticalOverflow = VerticalWrapMode.Overflow;
        fitted.alignment = TextAnchor.MiddleLeft;
        var fitter = fitted.gameObject.AddComponent<TextFitter>();
        fitter.targetText = fitted;
        fitter.preserveAspect = true;

        var box2 = root.Add<Image>("LooseBox", At.LowerLeft(540, 120, 480, 110));
        box2.color = new Color(0.22f, 0.26f, 0.38f);
        var loose = box2.transform.Label("Unfitted", At.LowerLeft(0, 0, 480, 110), 56, Color.white, "The same line unfitted", TextAnchor.UpperLeft);
        // With no TextFitter here, overflow lets the line keep its size of 56 even where it is
        // wider than the box.
        loose.horizontalOverflow = HorizontalWrapMode.Overflow;
        loose.verticalOverflow = VerticalWrapMode.Overflow;
        loose.alignment = TextAnchor.MiddleLeft;
    }
}
