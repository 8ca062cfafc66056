using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.UI.Kit;

/// <summary>
/// The helpers every builder of scene objects uses. Each one makes a child rectangle of the transform it is called
/// on, puts it <see cref="At"/> a place and hands it to an optional <c>children</c> step, so a builder reads as the
/// tree it makes:
/// <code>
/// root.Rect("Panel", At.Centre(0, 0, 680, 760), panel =>
/// {
///     panel.AddImage(Palette.Paper);
///     d.title = panel.Label("Title", At.Centre(0, 330, 620, 60), 40, Palette.Ink);
///     panel.TextButton("BtnAgree", At.Centre(150, -310, 260, 86), Palette.Accent, "同意する", d.OnClickAgree);
/// });
/// </code>
/// Controls are wired as scene-bound listeners (<see cref="Bindings"/>), so a copy of a template answers like the
/// original.
/// </summary>
public static class UIBuild
{
    /// <summary>The canvases' reference screen: landscape, 1280 by 720.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>The size of a caption on the kit's buttons.</summary>
    public const int ButtonTextSize = 34;

    /// <summary>How far a button's caption keeps from each side of its plate, in shares of the plate's height: clear
    /// of its rounded ends and rim. A longer caption shrinks, down to <see cref="CaptionLeastShare"/> of its size.</summary>
    public const float CaptionSideShare = 0.3f;
    public const float CaptionLeastShare = 0.7f;

    /// <summary>A screen canvas with its own sorting order, scaled from <paramref name="reference"/> (the game's
    /// landscape screen by default) so that the whole reference fits on every screen: a wider phone shows more at
    /// the sides, a 4:3 tablet more above and below, and what is placed within the reference is never cut. A
    /// <paramref name="matchWidthOrHeight"/> scales by one side instead. An inactive one is switched off before its
    /// components come, so none of them wakes until it is shown.</summary>
    public static RectTransform Canvas(string name, Transform? parent, int sortingOrder, bool active = true, float? matchWidthOrHeight = null, Vector2? reference = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (!active) go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.overrideSorting = true;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = reference ?? ReferenceResolution;
        if (matchWidthOrHeight is { } match) scaler.matchWidthOrHeight = match;
        else scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return (RectTransform)go.transform;
    }

    /// <summary>A child rectangle at <paramref name="at"/>.</summary>
    public static RectTransform Rect(this Transform parent, string name, At at, Action<RectTransform>? children = null)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        at.Apply(rt);
        children?.Invoke(rt);
        return rt;
    }

    /// <summary>A child rectangle that fills its parent.</summary>
    public static RectTransform Rect(this Transform parent, string name, Action<RectTransform>? children = null) => parent.Rect(name, At.Fill, children);

    /// <summary>A screen-wide holder left inactive, so that the component put on it wakes only once it is wired
    /// (switch it on at the end).</summary>
    public static RectTransform Holder(this Transform parent, string name, Action<RectTransform>? children = null)
    {
        var rt = parent.Rect(name);
        rt.gameObject.SetActive(false);
        children?.Invoke(rt);
        return rt;
    }

    /// <summary>A child rectangle at <paramref name="at"/> carrying a new <typeparamref name="T"/>.</summary>
    public static T Add<T>(this Transform parent, string name, At at, Action<T>? setup = null) where T : Component
    {
        var c = parent.Rect(name, at).gameObject.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>A child rectangle filling its parent and carrying a new <typeparamref name="T"/>.</summary>
    public static T Add<T>(this Transform parent, string name, Action<T>? setup = null) where T : Component => parent.Add(name, At.Fill, setup);

    /// <summary>A flat or pictured image on a new child rectangle.</summary>
    public static Image Image(this Transform parent, string name, At at, Color color, Sprite? sprite = null, Action<RectTransform>? children = null)
    {
        var rt = parent.Rect(name, at);
        var image = rt.AddImage(color, sprite);
        children?.Invoke(rt);
        return image;
    }

    /// <summary>A label on a new child rectangle; it lets touches through.</summary>
    public static Text Label(this Transform parent, string name, At at, int size, Color color, string text = "", TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = parent.Rect(name, at).AddText(size, color, alignment);
        label.text = text;
        return label;
    }

    /// <summary>An image on this rectangle; a sprite with borders is drawn sliced.</summary>
    public static Image AddImage(this RectTransform rt, Color color, Sprite? sprite = null)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        if (sprite is not null && sprite.border != Vector4.Zero) image.type = Engine.Image.Type.Sliced;
        return image;
    }

    /// <summary>A label on this rectangle that lets touches through.</summary>
    public static Text AddText(this RectTransform rt, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = alignment;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>The kit's button: a coloured (or pictured) plate with a white caption across it, calling
    /// <paramref name="onClick"/> (a public method of a component).</summary>
    public static UIButton TextButton(this Transform parent, string name, At at, Color color, string caption, Action? onClick,
        int size = ButtonTextSize, Sprite? sprite = null) => parent.TextButton<UIButton>(name, at, color, caption, onClick, size, sprite);

    /// <summary>A button of another kind (the engine's plain button, silent, for the shared dialogs).</summary>
    public static TButton TextButton<TButton>(this Transform parent, string name, At at, Color color, string caption, Action? onClick,
        int size = ButtonTextSize, Sprite? sprite = null) where TButton : Selectable => parent.TextButton<TButton>(name, at, color, caption, onClick, out _, size, sprite);

    /// <summary>A button of another kind, handing back its caption label.</summary>
    public static TButton TextButton<TButton>(this Transform parent, string name, At at, Color color, string caption, Action? onClick,
        out Text label, int size = ButtonTextSize, Sprite? sprite = null) where TButton : Selectable
    {
        var rt = parent.Rect(name, at);
        var image = rt.AddImage(color, sprite);
        var side = CaptionSideShare * rt.rect.height;
        label = rt.Label("Label", At.Fill with { Size = new Vector2(-2 * side, 0) }, size, Color.white, caption);
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = size;
        label.resizeTextMinSize = (int)MathF.Ceiling(size * CaptionLeastShare);
        var button = rt.gameObject.AddComponent<TButton>();
        button.targetGraphic = image;
        if (button is UIButton ui) ui.label = label;
        if (onClick is not null) OnClick(button).Bind(onClick);
        return button;
    }

    /// <summary>An invisible button over the whole parent (or <paramref name="at"/>), for "touch the screen".</summary>
    public static UIButton TapArea(this Transform parent, string name, Action? onClick, At? at = null)
    {
        var rt = parent.Rect(name, at ?? At.Fill);
        var catcher = rt.gameObject.AddComponent<NullImage>();
        var button = rt.gameObject.AddComponent<UIButton>();
        button.targetGraphic = catcher;
        button.transition = Selectable.Transition.None;
        if (onClick is not null) button.onClick.Bind(onClick);
        return button;
    }

    /// <summary>Makes a graphic that is already there pressable.</summary>
    public static UIButton AddButton(this Graphic target, Action? onClick, Selectable.Transition? transition = null)
    {
        var button = target.gameObject.AddComponent<UIButton>();
        button.targetGraphic = target;
        if (transition is { } t) button.transition = t;
        if (onClick is not null) button.onClick.Bind(onClick);
        return button;
    }

    /// <summary>The kit's on/off control on a plate, calling <paramref name="onChange"/> with each change.</summary>
    public static UIToggle Toggle(this Transform parent, string name, At at, Color color, Action<bool>? onChange = null, Action<RectTransform>? children = null)
    {
        var rt = parent.Rect(name, at);
        var plate = rt.AddImage(color);
        children?.Invoke(rt);
        // added after the children: a toggle collects its toggle graphics when it is created
        var toggle = rt.gameObject.AddComponent<UIToggle>();
        toggle.targetGraphic = plate;
        if (onChange is not null) toggle.onChange.Bind(onChange);
        return toggle;
    }

    /// <summary>A vertical scroll list: a masked viewport at <paramref name="at"/> on <paramref name="background"/>
    /// and a content column that grows with its rows, laid out from the top.</summary>
    public static ScrollRect ScrollList(this Transform parent, string name, At at, Color background, RectOffset padding, float spacing = 0f, bool controlChildHeight = true)
    {
        var view = parent.Rect(name, at);
        view.AddImage(background);
        var scroll = view.VerticalScroll(out var content);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = padding;
        layout.spacing = spacing;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = controlChildHeight;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return scroll;
    }

    /// <summary>Makes <paramref name="view"/> a masked viewport that scrolls its new <paramref name="content"/> up and
    /// down only; the content is pinned to the view's top at its full width, with no height until it is laid out.</summary>
    public static ScrollRect VerticalScroll(this RectTransform view, out RectTransform content)
    {
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = view;
        content = view.Rect("Content", new At(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero));
        scroll.content = content;
        return scroll;
    }

    /// <summary>Lays the interface's scroll plate under a list made by <see cref="ScrollList"/> and clips the list
    /// inside the plate's rim, so a line scrolled half out is cut on the paper, not drawn over the rim.</summary>
    public static ScrollRect OnScrollPlate(this ScrollRect list, AtlasPictures kit)
    {
        kit.Put(list.GetComponent<Image>()!, InterfaceAtlas.ScrollPlate);
        const float rim = InterfaceAtlas.ScrollPlateRim;
        list.GetComponent<RectMask2D>()!.padding = new Vector4(rim, rim, rim, rim);
        return list;
    }

    private static UIEvent OnClick(Selectable button) => button switch
    {
        UIButton ui => ui.onClick,
        Button plain => plain.onClick,
        _ => throw new ArgumentException(button.GetType().Name + " has no click event", nameof(button)),
    };
}
