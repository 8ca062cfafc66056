using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Figures;

/// <summary>
/// Builds the object trees of the figure widgets that every screen shows: the composed figure image, the part
/// thumbnail and the figure card with its three views. Sizes follow the rectangle they are given. Pictures come
/// from <see cref="FigureArt"/> on an object above them; images wait switched off until theirs arrive. The card's
/// controls and tween ends are scene-bound listeners, so copies of a card keep them.
/// </summary>
public static class FigureWidgetBuilder
{
    /// <summary>Width to height of a card and of a figure image: the land picture's 512 x 720.</summary>
    public const float CardAspect = UIKelvaGraphImage.LAND_W / UIKelvaGraphImage.LAND_H;

    /// <summary>Seconds every view change of a card takes; its tweens end together, so the resting state comes once.</summary>
    public const float CardTweenSeconds = 0.25f;

    /// <summary>The dimmer's opacity behind a zoomed or frameless card.</summary>
    public const float BackgroundAlpha = 0.8f;

    /// <summary>Part of the card's size the figure keeps clear of at each edge, under the frame's border.</summary>
    public const float FigureInset = 0.04f;

    /// <summary>Makes <paramref name="rt"/> a composed figure image: a panel over it holding the seven layers, back to front.</summary>
    public static UIKelvaGraphImage FigureImage(RectTransform rt)
    {
        var image = rt.gameObject.AddComponent<UIKelvaGraphImage>();
        var panel = rt.Rect("Panel");
        image.panel = panel.gameObject.AddComponent<NullImage>();
        image.panel.raycastTarget = false;
        RawImage Layer(string n)
        {
            var layer = panel.Add<RawImage>(n);
            layer.raycastTarget = false;
            return layer;
        }
        image.imageLandB = Layer("LandB");
        image.imageBodyB = Layer("BodyB");
        image.imageHeadB = Layer("HeadB");
        image.imageBodyM = Layer("BodyM");
        image.imageHeadF = Layer("HeadF");
        image.imageBodyF = Layer("BodyF");
        image.imageLandF = Layer("LandF");
        return image;
    }

    /// <summary>Makes <paramref name="rt"/> a part thumbnail: the part icon, its frame, the class icon in the upper
    /// left corner and the rarity stars along the bottom.</summary>
    public static UIChampionThumbnail Thumbnail(RectTransform rt)
    {
        var s = rt.sizeDelta.X;
        var t = rt.gameObject.AddComponent<UIChampionThumbnail>();
        t.championImage = Picture(rt.Rect("Icon", At.Centre(0, 0, s * 0.875f, s * 0.875f)));
        t.frameImage = Picture(rt.Rect("Frame"));
        var cls = rt.Rect("Class", At.Centre(-s * 0.325f, s * 0.325f, s * 0.35f, s * 0.35f));
        t.classIcon = ClassIcon(cls, UIClassIcon.Mode.Thumbnail);
        t.rankImage = Picture(rt.Rect("Rank", At.Centre(0, -s * 0.375f, s * 0.75f, s * 0.175f)));
        return t;
    }

    /// <summary>The roles of a part in the order of <see cref="UIChampionParts.partsToggles"/>.</summary>
    public static readonly IReadOnlyList<string> PartRoles = ["Head", "Body", "Land"];

    /// <summary>
    /// Makes <paramref name="rt"/> the role marks of a part (<see cref="UIChampionParts"/>): head, body and land side
    /// by side, each lit or dark. Their pictures come from the screen atlas at <paramref name="atlasPath"/>, named by
    /// <paramref name="sprite"/>(role, lit); until they have come the marks are flat. The marks only show: a touch
    /// goes through them to the control beneath.
    /// </summary>
    public static UIChampionParts ChampionParts(RectTransform rt, string atlasPath, Func<int, bool, string> sprite)
    {
        var parts = rt.gameObject.AddComponent<UIChampionParts>();
        var step = rt.sizeDelta.X / PartRoles.Count;
        for (var role = 0; role < PartRoles.Count; role++)
        {
            var mark = rt.Rect(PartRoles[role], At.Centre((role - 1) * step, 0, step * 0.9f, rt.sizeDelta.Y));
            Image State(string name, bool lit, Color flat)
            {
                var image = mark.Image(name, At.Fill, flat);
                image.raycastTarget = false;
                AtlasPicture.Put(image, atlasPath, sprite(role, lit));
                return image;
            }
            var on = State("On", true, Palette.Cleared);
            var off = State("Off", false, Palette.SigilOff);
            on.gameObject.SetActive(false);
            var toggle = mark.gameObject.AddComponent<UIToggle>();
            toggle.transition = Selectable.Transition.None;
            toggle.interactable = false;
            toggle.turnOnActives = [on.gameObject];
            toggle.turnOffActives = [off.gameObject];
            parts.partsToggles[role] = toggle;
        }
        return parts;
    }

    /// <summary>A class icon on <paramref name="rt"/> for one display mode.</summary>
    public static UIClassIcon ClassIcon(RectTransform rt, UIClassIcon.Mode mode)
    {
        var icon = rt.gameObject.AddComponent<UIClassIcon>();
        icon.mode = mode;
        icon.classIcon = Picture(rt);
        return icon;
    }

    /// <summary>
    /// A figure card <paramref name="width"/> wide (and 720/512 of that high) centred at (x, y) in its parent. A tap
    /// on it zooms it by <paramref name="zoomScale"/> towards <paramref name="zoomOffset"/> (from its place) over a
    /// dimmed background, a second tap takes its frame away, a third brings it back. It zooms over what is drawn
    /// before it, so a window whose cards zoom builds them after their neighbours. Built switched off; it wakes when
    /// <paramref name="active"/> or when the caller switches it on.
    /// </summary>
    public static UIFigureCard FigureCard(Transform parent, string name, float x, float y, float width,
        Vector2 zoomOffset = default, float zoomScale = 1.6f, bool active = true)
    {
        var height = width / CardAspect;
        var rt = parent.Rect(name, At.Centre(x, y, width, height));
        rt.gameObject.SetActive(false);
        var card = rt.gameObject.AddComponent<UIFigureCard>();

        // behind the card: the dimmer of the zoomed views, large enough to cover any screen around the card
        var back = rt.Rect("Background", At.Centre(0, 0, 8000, 8000));
        var dimmer = back.gameObject.AddComponent<Image>();
        dimmer.color = new Color(0f, 0f, 0f, 0f);
        dimmer.raycastTarget = false;
        card.background = back.gameObject;
        var backFade = back.gameObject.AddComponent<TweenAlpha>();
        backFade.target = dimmer;
        backFade.factors.Add(Segment(new TweenAlpha.Factor { from = 0f, to = BackgroundAlpha }, "FadeIn"));
        backFade.factors.Add(Segment(new TweenAlpha.Factor { from = BackgroundAlpha, to = 0f }, "FadeOut"));
        card.backgroundAlphaTween = backFade;

        var panel = rt.Rect("Panel");
        var move = panel.gameObject.AddComponent<TweenPosition>();
        move.target = panel;
        move.output = TweenPosition.Output.Anchored;
        move.factors.Add(Segment(new TweenPosition.Factor { from = Vector3.Zero, to = new Vector3(zoomOffset, 0) }, "Zoom"));
        move.factors.Add(Segment(new TweenPosition.Factor { from = new Vector3(zoomOffset, 0), to = Vector3.Zero }, "Reduction"));
        card.panelPositionTween = move;
        var scale = panel.gameObject.AddComponent<TweenScale>();
        scale.target = panel;
        scale.factors.Add(Segment(new TweenScale.Factor { from = Vector3.One, to = new Vector3(zoomScale, zoomScale, 1) }, "Zoom"));
        scale.factors.Add(Segment(new TweenScale.Factor { from = new Vector3(zoomScale, zoomScale, 1), to = Vector3.One }, "Reduction"));
        card.panelScaleTween = scale;

        // the figure sits just inside the frame's outer edge, so the land shows through no rounded corner
        var figure = panel.Rect("Figure");
        figure.offsetMin = new Vector2(width * FigureInset, height * FigureInset);
        figure.offsetMax = -figure.offsetMin;
        card.kelvaGraphImage = FigureImage(figure);

        var decoration = panel.Rect("Decoration");
        var group = decoration.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        card.decorationRoot = decoration.gameObject;
        var decorationFade = decoration.gameObject.AddComponent<TweenCanvasAlpha>();
        decorationFade.target = group;
        decorationFade.factors.Add(Segment(new TweenCanvasAlpha.Factor { from = 0f, to = 1f }, "FadeIn"));
        decorationFade.factors.Add(Segment(new TweenCanvasAlpha.Factor { from = 1f, to = 0f }, "FadeOut"));
        card.decorationAlphaTween = decorationFade;
        card.frameImage = Picture(decoration.Rect("Frame"));
        var plate = decoration.Rect("Plate", At.Centre(0, -height * 0.36f, width * 0.88f, height * 0.2f)).gameObject.AddComponent<Image>();
        plate.color = Palette.CardPlate;
        plate.raycastTarget = false;
        card.rankImage = Picture(decoration.Rect("Rank", At.Centre(0, -height * 0.23f, width * 0.6f, width * 0.6f * 40f / 180f)));
        var icon = decoration.Rect("ClassIcon", At.Centre(-width * 0.33f, height * 0.39f, width * 0.22f, width * 0.22f));
        card.classIcon = ClassIcon(icon, UIClassIcon.Mode.FigureCard);
        card.classNameImage = Picture(decoration.Rect("ClassName", At.Centre(width * 0.1f, height * 0.39f, width * 0.5f, width * 0.12f)));
        var font = Math.Max(10, (int)(height * 0.05f));
        card.nameText = decoration.Rect("Name", At.Centre(0, -height * 0.32f, width * 0.84f, height * 0.07f)).AddText(font, Palette.Paper);
        Caption(decoration, "HpLabel", "HP", -width * 0.34f, -height * 0.41f, width * 0.16f, height * 0.06f, font * 3 / 4);
        card.hpText = Number(decoration, "Hp", -width * 0.15f, -height * 0.41f, width * 0.24f, height * 0.06f, font);
        Caption(decoration, "AtkLabel", "ATK", width * 0.08f, -height * 0.41f, width * 0.18f, height * 0.06f, font * 3 / 4);
        card.atkText = Number(decoration, "Atk", width * 0.29f, -height * 0.41f, width * 0.24f, height * 0.06f, font);

        card.panelButton = TapTarget(panel.Rect("PanelButton"), card);
        card.fullButton = TapTarget(rt.Rect("FullButton", At.Centre(0, 0, 8000, 8000)), card);

        // the three tweens of a view change end in the same frame; each end rests the card
        scale.onFinished.Bind(card.OnFinishedTween);
        decorationFade.onFinished.Bind(card.OnFinishedTween);
        backFade.onFinished.Bind(card.OnFinishedTween);
        if (active) rt.gameObject.SetActive(true);
        return card;
    }

    /// <summary>An image that waits switched off for its picture and lets touches through.</summary>
    private static Image Picture(RectTransform rt)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        image.enabled = false;
        return image;
    }

    private static void Caption(RectTransform parent, string name, string caption, float x, float y, float w, float h, int size) =>
        parent.Label(name, At.Centre(x, y, w, h), size, Palette.Lantern, caption, TextAnchor.MiddleLeft);

    private static Text Number(RectTransform parent, string name, float x, float y, float w, float h, int size) =>
        parent.Label(name, At.Centre(x, y, w, h), size, Color.white, alignment: TextAnchor.MiddleRight);

    private static UIButton TapTarget(RectTransform rt, UIFigureCard card)
    {
        var button = rt.gameObject.AddComponent<UIButton>();
        button.targetGraphic = rt.gameObject.AddComponent<NullImage>();
        button.transition = Selectable.Transition.None;
        button.onClick.Bind(card.OnClickButton);
        return button;
    }

    private static T Segment<T>(T factor, string key) where T : Tween.Factor
    {
        factor.key = key;
        factor.duration = CardTweenSeconds;
        factor.easingType = Easing.Type.EaseOutQuad;
        return factor;
    }
}
