using static Kelva.Game.UI.Kit.UiBuild;
using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// Builds the canvas with the patch confirmation panel and the patch progress window that any scene can include.
/// It draws under the shared overlay canvas, so the shared confirm dialog can ask over the progress window's
/// background. The layout keeps within 720 reference units of width, what a portrait phone shows.
/// </summary>
public static class PatchWindowsBuilder
{
    /// <summary>Below the shared overlay canvas, above the scene's own canvases.</summary>
    public const int SortingOrder = 500;

    public const string TouchPrompt = "TOUCH SCREEN";
    public const string YesLabel = "はい";
    public const string NoLabel = "いいえ";

    private static readonly Color Backdrop = new(0.07f, 0.09f, 0.17f, 1f);
    private static readonly Color Ink = new(0.16f, 0.13f, 0.12f, 1f);
    private static readonly Color Light = new(0.96f, 0.94f, 0.88f, 1f);

    /// <summary>The pictures the windows show; the scene hands in what its content made. A missing picture
    /// leaves a plain flat-coloured shape in its place.</summary>
    public sealed class Art
    {
        public Sprite? windowFrame;
        public Sprite? button;
        public Sprite? progressFrame;
        public Sprite? progressFill;
        public Sprite? mascot;
    }

    /// <summary>What one build made.</summary>
    public sealed class Parts
    {
        public required Canvas canvas;
        public required UIPatchConfirm confirm;
        public required UIPatchProgress progress;
    }

    /// <summary>Builds the canvas under <paramref name="parent"/> (the scene root when null). Both windows wake up
    /// only once they are wired, so each starts hidden.</summary>
    public static Parts Build(Transform? parent = null, Art? art = null, string name = "PatchCanvas")
    {
        art ??= new Art();
        var go = Canvas(name, parent, SortingOrder, active: false).gameObject;

        var progress = BuildProgress(go.transform, art);
        var confirm = BuildConfirm(go.transform, art);

        go.SetActive(true);
        return new Parts { canvas = go.GetComponent<Canvas>()!, confirm = confirm, progress = progress };
    }

    private static UIPatchProgress BuildProgress(Transform parent, Art art)
    {
        var root = Stretch("UIPatchProgress", parent);

        var background = Stretch("Background", root).gameObject.AddComponent<NullImage>();

        var panelRt = Stretch("Panel", root);
        var group = panelRt.gameObject.AddComponent<CanvasGroup>();
        AddImage(Stretch("Backdrop", panelRt), null, Backdrop);

        var pelko = Place(panelRt, "Pelko", 0, 70, 200, 200);
        var mascot = AddImage(pelko, art.mascot, art.mascot is null ? new Color(1f, 0.72f, 0.35f, 1f) : Color.white);
        mascot.preserveAspect = true;

        // left-aligned from a fixed edge so that the word stays put while the dots change
        var loading = AddText(Place(panelRt, "LoadingText", 20, -70, 280, 56), 36, TextAnchor.MiddleLeft, Light);

        var patchRt = Place(panelRt, "PanelPatch", 0, -190, 640, 110);
        var percent = AddText(Place(patchRt, "ProgressText", 0, 28, 400, 48), 34, TextAnchor.MiddleCenter, Light);
        var slider = BuildSlider(Place(patchRt, "SliderProgress", 0, -26, 600, 40), art);

        var touchRt = Stretch("TouchScreen", panelRt);
        var touchGraphic = touchRt.gameObject.AddComponent<NullImage>();
        var touch = touchRt.gameObject.AddComponent<UIButton>();
        touch.targetGraphic = touchGraphic;
        touch.transition = Selectable.Transition.None;

        var prompt = AddText(Place(panelRt, "TouchText", 0, -190, 600, 60), 40, TextAnchor.MiddleCenter, Light);
        prompt.text = TouchPrompt;

        var window = root.gameObject.AddComponent<UIPatchProgress>();
        window.panel = group;
        window.background = background;
        window.panelPatch = patchRt.gameObject;
        window.progressText = percent;
        window.sliderProgress = slider;
        window.touchScreen = touch;
        window.touchText = prompt.gameObject;
        window.objPelko = pelko.gameObject;
        window.loadingText = loading;
        touch.onClick.AddListener(window.OnClick_TouchScreen);

        patchRt.gameObject.SetActive(false);
        touchRt.gameObject.SetActive(false);
        prompt.gameObject.SetActive(false);
        pelko.gameObject.SetActive(false);
        return window;
    }

    private static Slider BuildSlider(RectTransform rt, Art art)
    {
        AddImage(rt, art.progressFrame, art.progressFrame is null ? new Color(0.25f, 0.22f, 0.22f, 1f) : Color.white);
        var area = Stretch("FillArea", rt);
        area.sizeDelta = new Vector2(-8f, -8f);
        var fill = Stretch("Fill", area);
        AddImage(fill, art.progressFill, art.progressFill is null ? new Color(0.95f, 0.75f, 0.3f, 1f) : Color.white);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // a display only: the player does not drag it, and it keeps its colours while not interactable
        slider.transition = Selectable.Transition.None;
        slider.interactable = false;
        slider.value = 0f;
        return slider;
    }

    private static UIPatchConfirm BuildConfirm(Transform parent, Art art)
    {
        var root = Stretch("UIPatchConfirm", parent);
        var panel = Stretch("Panel", root);
        // screen-wide so that nothing underneath takes a touch while the question waits
        AddImage(panel, null, new Color(0f, 0f, 0f, 0.55f));

        var board = Place(panel, "Board", 0, 0, 660, 420);
        AddImage(board, art.windowFrame, art.windowFrame is null ? Light : Color.white);
        var message = AddText(Place(board, "TextMessage", 0, 50, 580, 220), 30, TextAnchor.MiddleCenter, Ink);

        var yes = AddButton(board, "BtnYes", 150, -130, YesLabel, art);
        var no = AddButton(board, "BtnNo", -150, -130, NoLabel, art);

        var confirm = root.gameObject.AddComponent<UIPatchConfirm>();
        confirm.panel = panel.gameObject;
        confirm.textMessage = message;
        confirm.btnYes = yes;
        confirm.btnNo = no;
        yes.onClick.AddListener(confirm.OnClickYes);
        no.onClick.AddListener(confirm.OnClickNo);

        panel.gameObject.SetActive(false);
        return confirm;
    }

    private static UIButton AddButton(Transform parent, string name, float x, float y, string label, Art art)
    {
        var rt = Place(parent, name, x, y, 240, 88);
        var image = AddImage(rt, art.button, art.button is null ? new Color(0.3f, 0.62f, 0.85f, 1f) : Color.white);
        var text = AddText(Stretch("Label", rt), 34, TextAnchor.MiddleCenter, Color.white);
        text.text = label;
        var button = rt.gameObject.AddComponent<UIButton>();
        button.targetGraphic = image;
        button.label = text;
        return button;
    }

    private static Image AddImage(RectTransform rt, Sprite? sprite, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        if (sprite is not null && sprite.border != Vector4.Zero) image.type = Image.Type.Sliced;
        return image;
    }

    /// <summary>A child of a fixed size whose centre sits at (x, y) from the parent's centre.</summary>
}
