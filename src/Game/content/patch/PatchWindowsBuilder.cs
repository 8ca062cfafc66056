using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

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
    public sealed class Built
    {
        public required Canvas canvas;
        public required UIPatchConfirm confirm;
        public required UIPatchProgress progress;
    }

    private static readonly At Board = At.Centre(0, 0, 660, 420);
    private static readonly At YesButton = At.Centre(150, -130, 240, 88);
    private static readonly At NoButton = YesButton.Moved(-300, 0);
    private static readonly At ProgressRow = At.Centre(0, -190, 640, 110);

    /// <summary>Builds the canvas under <paramref name="parent"/> (the scene root when null). Both windows wake up
    /// only once they are wired, so each starts hidden.</summary>
    public static Built Build(Transform? parent = null, Art? art = null, string name = "PatchCanvas")
    {
        art ??= new Art();
        var canvas = UIBuild.Canvas(name, parent, SortingOrder, active: false);
        var progress = BuildProgress(canvas, art);
        var confirm = BuildConfirm(canvas, art);
        canvas.gameObject.SetActive(true);
        return new Built { canvas = canvas.GetComponent<Canvas>()!, confirm = confirm, progress = progress };
    }

    /// <summary>The picture when there is one (drawn white, so as it is), else a flat shape in <paramref name="flat"/>.</summary>
    private static Image Picture(RectTransform rt, Sprite? sprite, Color flat) => rt.AddImage(sprite is null ? flat : Color.white, sprite);

    private static UIPatchProgress BuildProgress(Transform parent, Art art)
    {
        var root = parent.Rect("UIPatchProgress");
        var background = root.Add<NullImage>("Background");
        var window = root.gameObject.AddComponent<UIPatchProgress>();
        window.background = background;
        root.Rect("Panel", panel =>
        {
            window.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.Image("Backdrop", At.Fill, Palette.PatchBackdrop);

            var pelko = panel.Rect("Pelko", At.Centre(0, 70, 200, 200));
            Picture(pelko, art.mascot, Palette.PatchMascot).preserveAspect = true;
            window.objPelko = pelko.gameObject;

            // left-aligned from a fixed edge so that the word stays put while the dots change
            window.loadingText = panel.Label("LoadingText", At.Centre(20, -70, 280, 56), 36, Palette.PatchLight, alignment: TextAnchor.MiddleLeft);

            var patch = panel.Rect("PanelPatch", ProgressRow, patch =>
            {
                window.progressText = patch.Label("ProgressText", At.Centre(0, 28, 400, 48), 34, Palette.PatchLight);
                window.sliderProgress = BuildSlider(patch.Rect("SliderProgress", At.Centre(0, -26, 600, 40)), art);
            });
            window.panelPatch = patch.gameObject;

            window.touchScreen = panel.TapArea("TouchScreen", window.OnClick_TouchScreen);
            var prompt = panel.Label("TouchText", ProgressRow.Sized(600, 60), 40, Palette.PatchLight, TouchPrompt);
            window.touchText = prompt.gameObject;

            patch.gameObject.SetActive(false);
            window.touchScreen.gameObject.SetActive(false);
            prompt.gameObject.SetActive(false);
            pelko.gameObject.SetActive(false);
        });
        return window;
    }

    private static Slider BuildSlider(RectTransform rt, Art art)
    {
        Picture(rt, art.progressFrame, Palette.PatchBarFrame);
        RectTransform? fill = null;
        rt.Rect("FillArea", new At(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f)), area =>
            Picture(fill = area.Rect("Fill"), art.progressFill, Palette.PatchBarFill));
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
        var root = parent.Rect("UIPatchConfirm");
        var confirm = root.gameObject.AddComponent<UIPatchConfirm>();
        // screen-wide so that nothing underneath takes a touch while the question waits
        var panel = root.Image("Panel", At.Fill, Palette.Shade, children: panel =>
            panel.Rect("Board", Board, board =>
            {
                Picture(board, art.windowFrame, Palette.PatchLight);
                confirm.textMessage = board.Label("TextMessage", At.Centre(0, 50, 580, 220), 30, Palette.PatchInk);
                var plate = art.button is null ? Palette.PatchButton : Color.white;
                confirm.btnYes = board.TextButton("BtnYes", YesButton, plate, YesLabel, confirm.OnClickYes, sprite: art.button);
                confirm.btnNo = board.TextButton("BtnNo", NoButton, plate, NoLabel, confirm.OnClickNo, sprite: art.button);
            })).gameObject;
        confirm.panel = panel;
        panel.SetActive(false);
        return confirm;
    }
}
