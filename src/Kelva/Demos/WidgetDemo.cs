using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Effects;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Texts;

namespace Kelva.Demos;

/// <summary>The small widgets, the wrapping layout and the mesh effects side by side on one canvas.</summary>
internal static class WidgetDemo
{
    public static void Register() => SceneManager.Register("WidgetDemo", Build);

    private static void Build()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvasGo.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 1f;
        var root = canvasGo.transform;

        Place<Image>("Background", root, 0, 0, 1080, 1920).color = new Color(0.1f, 0.12f, 0.18f);

        var title = Label("Title", root, 40, 1760, 1000, 120, 76, "Widgets & effects");
        title.alignment = TextAnchor.MiddleCenter;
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
        Label("RewardsCaption", root, 60, 1640, 960, 60, 40, "Reward icons: none / one / chalice obtained / six");
        var chalice = InterfaceArt.Chalice().ToSprite();
        var block = InterfaceArt.ClassIcon(2, 1, 80, "StageClassIcon02").ToSprite();
        (int[] ids, bool getted)[] cases = [([], false), ([120100100], false), ([120100100, UIRewardIcon.ChaliceId], true), ([1, 2, 3, 4, 5, 6], false)];
        for (var i = 0; i < cases.Length; i++)
        {
            var slot = Place<Image>("Reward" + i, root, 90 + i * 240, 1420, 180, 180);
            slot.color = new Color(0.22f, 0.26f, 0.38f);
            var icon = slot.gameObject.AddComponent<UIRewardIcon>();
            icon.treasure = Picture("Treasure", slot.transform, 20, 20, 140, 140, null);
            icon.blockIcon = Picture("Block", slot.transform, 30, 30, 120, 120, block);
            icon.noneIcon = Picture("None", slot.transform, 50, 50, 80, 80, null);
            icon.noneIcon.color = new Color(0.4f, 0.42f, 0.5f);
            Label("Dash", icon.noneIcon.transform, 0, 0, 80, 80, 60, "-").alignment = TextAnchor.MiddleCenter;
            icon.gettedImage = Picture("Getted", slot.transform, 90, 0, 90, 46, null);
            icon.gettedImage.color = new Color(0.85f, 0.2f, 0.25f);
            Label("Get", icon.gettedImage.transform, 0, 0, 90, 46, 30, "GET").alignment = TextAnchor.MiddleCenter;
            icon.treasureSprites.Add(chalice);
            icon.SetIcons(cases[i].ids, cases[i].getted);
        }
    }

    private static void Sigils(Transform root)
    {
        Label("SigilsCaption", root, 60, 1330, 960, 60, 40, "Command sigils 0 to 3 (male, female)");
        var male = new List<Sprite>();
        var female = new List<Sprite>();
        for (var n = 0; n <= 3; n++)
        {
            male.Add(InterfaceArt.SigilCount("SigilMale", n, 205).ToSprite());
            female.Add(InterfaceArt.SigilCount("SigilFemale", n, 335).ToSprite());
        }
        for (var gender = 1; gender <= 2; gender++)
            for (var n = 0; n <= 3; n++)
            {
                var image = Place<Image>($"Sigil{gender}_{n}", root, 70 + ((gender - 1) * 4 + n) * 122, 1200, 110, 110);
                var icon = image.gameObject.AddComponent<UISigilIcon>();
                icon.sigilIcon = image;
                icon.sigilMaleSprites = male;
                icon.sigilFemaleSprites = female;
                icon.SetIcon(gender, n);
            }
    }

    private static void Flex(Transform root)
    {
        Label("FlexCaption", root, 60, 1120, 960, 60, 40, "Wrapping layout, rows centred");
        var panel = Place<Image>("FlexPanel", root, 60, 780, 960, 330);
        panel.color = new Color(0.16f, 0.19f, 0.28f);
        var group = panel.gameObject.AddComponent<FlexLayoutGroup>();
        group.padding = new RectOffset(20, 20, 20, 20);
        group.spacing = new Vector2(16, 14);
        group.axisAlignment = TextAnchor.MiddleCenter;
        string[] words = ["Sword", "Shield", "Lantern", "Ancient map", "Key", "Crystal shard", "Rope", "Compass", "Herb", "Silver chalice", "Torch"];
        for (var i = 0; i < words.Length; i++)
        {
            var chip = Place<Image>("Chip" + i, panel.transform, 0, 0, 40 + words[i].Length * 24, 70 + (i % 3) * 12);
            chip.color = Color.Lerp(new Color(0.3f, 0.55f, 0.85f), new Color(0.85f, 0.45f, 0.3f), i / (float)(words.Length - 1));
            var text = Label("Label", chip.transform, 0, 0, chip.rectTransform.sizeDelta.X, chip.rectTransform.sizeDelta.Y, 36, words[i]);
            text.alignment = TextAnchor.MiddleCenter;
        }
    }

    private static void Effects(Transform root)
    {
        Label("EffectsCaption", root, 60, 700, 960, 60, 40, "Circle, outline, gradation, gradient, fitting");

        var disc = Place<Image>("Disc", root, 70, 440, 240, 240);
        var circle = disc.gameObject.AddComponent<Circle>();
        circle.targetGraphic = disc;
        circle.division = 48;
        disc.color = new Color(0.95f, 0.75f, 0.3f);
        var ring = Place<Image>("Ring", disc.transform, 40, 40, 160, 160);
        ring.color = new Color(0.25f, 0.5f, 0.8f);
        var inner = ring.gameObject.AddComponent<Circle>();
        inner.targetGraphic = ring;
        inner.division = 6;

        var outlined = Label("Outlined", root, 350, 560, 680, 120, 72, "Outlined");
        outlined.color = new Color(1f, 0.9f, 0.5f);
        var outline = outlined.gameObject.AddComponent<CircleOutline>();
        outline.effectColor = new Color(0.6f, 0.1f, 0.2f, 1f);
        outline.effectRadius = 4f;
        outline.subdivision = 12;

        var bar = Place<Image>("Gradation", root, 350, 460, 680, 70);
        var grad = bar.gameObject.AddComponent<Gradation>();
        grad.startColor = new Color(0.3f, 0.9f, 0.5f);
        grad.endColor = new Color(0.1f, 0.25f, 0.6f);
        grad.offset = 0.25f;

        var rainbow = Label("Gradient", root, 60, 300, 960, 110, 80, "Gradient across text");
        var tg = rainbow.gameObject.AddComponent<TextGradient>();
        tg.gradient.colorKeys = [new(new Color(1f, 0.3f, 0.3f), 0f), new(new Color(1f, 0.9f, 0.3f), 0.5f), new(new Color(0.3f, 0.7f, 1f), 1f)];

        var box = Place<Image>("FitBox", root, 60, 120, 420, 110);
        box.color = new Color(0.22f, 0.26f, 0.38f);
        var fitted = Label("Fitted", box.transform, 0, 0, 420, 110, 56, "This long line is squeezed to fit");
        fitted.horizontalOverflow = HorizontalWrapMode.Overflow;
        fitted.verticalOverflow = VerticalWrapMode.Overflow;
        fitted.alignment = TextAnchor.MiddleLeft;
        var fitter = fitted.gameObject.AddComponent<TextFitter>();
        fitter.targetText = fitted;
        fitter.preserveAspect = true;

        var box2 = Place<Image>("LooseBox", root, 540, 120, 480, 110);
        box2.color = new Color(0.22f, 0.26f, 0.38f);
        var loose = Label("Unfitted", box2.transform, 0, 0, 480, 110, 56, "The same line unfitted");
        loose.horizontalOverflow = HorizontalWrapMode.Overflow;
        loose.verticalOverflow = VerticalWrapMode.Overflow;
        loose.alignment = TextAnchor.MiddleLeft;
    }

    private static Image Picture(string name, Transform parent, float x, float y, float w, float h, Sprite? sprite)
    {
        var image = Place<Image>(name, parent, x, y, w, h);
        image.sprite = sprite;
        return image;
    }

    private static Text Label(string name, Transform parent, float x, float y, float w, float h, int size, string text)
    {
        var t = Place<Text>(name, parent, x, y, w, h);
        t.fontSize = size;
        t.text = text;
        return t;
    }

    private static T Place<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt.gameObject.AddComponent<T>();
    }
}
