using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Effects;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// Builds the canvas with the patch confirmation panel and the patch progress window that any scene can include.
/// It draws under the shared overlay canvas, so the shared confirm dialog can ask over the progress window's
/// background. The layout keeps within 720 reference units of width, what a portrait phone shows. The pictures
/// (backdrop, frames, bar, buttons and the lantern spirit's idle frames) come from the interface atlas in the
/// package, since the windows show before anything is downloaded; until it is read they are flat shapes.
/// </summary>
public static class PatchWindowsBuilder
{
    /// <summary>Below the shared overlay canvas, above the scene's own canvases.</summary>
    public const int SortingOrder = 500;

    public const string TouchPrompt = "TOUCH SCREEN";
    public const string YesLabel = "はい";
    public const string NoLabel = "いいえ";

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
    private const float MascotFrameSeconds = 0.3f;

    /// <summary>Builds the canvas under <paramref name="parent"/> (the scene root when null). Both windows wake up
    /// only once they are wired, so each starts hidden.</summary>
    public static Built Build(Transform? parent = null, string name = "PatchCanvas")
    {
        var canvas = UIBuild.Canvas(name, parent, SortingOrder, active: false);
        var art = AtlasPictures.On(canvas.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        var progress = BuildProgress(canvas, art);
        var confirm = BuildConfirm(canvas, art);
        canvas.gameObject.SetActive(true);
        return new Built { canvas = canvas.GetComponent<Canvas>()!, confirm = confirm, progress = progress };
    }

    private static UIPatchProgress BuildProgress(Transform parent, AtlasPictures art)
    {
        var root = parent.Rect("UIPatchProgress");
        var background = root.Add<NullImage>("Background");
        var window = root.gameObject.AddComponent<UIPatchProgress>();
        window.background = background;
        root.Rect("Panel", panel =>
        {
            window.panel = panel.gameObject.AddComponent<CanvasGroup>();
            art.Put(panel.Image("Backdrop", At.Fill, Palette.PatchBackdrop), InterfaceAtlas.PatchBackdrop);

            var pelko = panel.Rect("Pelko", At.Centre(0, 70, 200, 200));
            var mascot = art.Put(pelko.AddImage(Palette.PatchMascot), InterfaceAtlas.Mascot(0));
            mascot.preserveAspect = true;
            var idle = pelko.gameObject.AddComponent<UIFrameAnimation>();
            idle.image = mascot;
            idle.interval = MascotFrameSeconds;
            art.PutList(idle, nameof(idle.frames), Enumerable.Range(0, InterfaceAtlas.MascotFrameCount).Select(InterfaceAtlas.Mascot));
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

    private static Slider BuildSlider(RectTransform rt, AtlasPictures art)
    {
        art.Put(rt.AddImage(Palette.PatchBarFrame), InterfaceAtlas.ProgressFrame);
        RectTransform? fill = null;
        rt.Rect("FillArea", new At(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, -8f)), area =>
            art.Put((fill = area.Rect("Fill")).AddImage(Palette.PatchBarFill), InterfaceAtlas.ProgressFill));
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

    private static UIPatchConfirm BuildConfirm(Transform parent, AtlasPictures art)
    {
        var root = parent.Rect("UIPatchConfirm");
        var confirm = root.gameObject.AddComponent<UIPatchConfirm>();
        // screen-wide so that nothing underneath takes a touch while the question waits
        var panel = root.Image("Panel", At.Fill, Palette.Shade, children: panel =>
            panel.Rect("Board", Board, board =>
            {
                art.Put(board.AddImage(Palette.PatchLight), InterfaceAtlas.DialogFrame);
                confirm.textMessage = board.Label("TextMessage", At.Centre(0, 40, 580, 220), 30, Palette.PatchInk);
                confirm.btnYes = art.Put(board.TextButton("BtnYes", YesButton, Palette.PatchButton, YesLabel, confirm.OnClickYes), InterfaceAtlas.ButtonDecide);
                confirm.btnNo = art.Put(board.TextButton("BtnNo", NoButton, Palette.PatchButton, NoLabel, confirm.OnClickNo), InterfaceAtlas.ButtonCancel);
            })).gameObject;
        confirm.panel = panel;
        panel.SetActive(false);
        return confirm;
    }
}
