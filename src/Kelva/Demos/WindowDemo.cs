using Kelva.Engine;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Demos;

/// <summary>A scene behind the shared dimmer with a dialog fading in over it, held half-way so that a
/// screenshot catches the fade.</summary>
internal static class WindowDemo
{
    public static void Register() => SceneManager.Register("WindowDemo", Build);

    private static void Build()
    {
        // the scene underneath: a coloured backdrop with a few panels
        var sceneCanvas = UIBuild.Canvas("SceneCanvas", null, 0);
        sceneCanvas.Image("Backdrop", At.Fill, new Color(0.2f, 0.55f, 0.75f));
        for (var i = 0; i < 4; i++)
            sceneCanvas.Image("Card" + i, At.Centre((i - 1.5f) * 150, -40, 130, 300), new Color(0.95f, 0.75f - i * 0.12f, 0.3f + i * 0.1f));
        sceneCanvas.Label("Heading", At.Centre(0, 200, 600, 80), 56, Color.white, "Scene underneath");

        var shared = SharedCanvasBuilder.Build();

        var holder = shared.dialogLayer.Holder("ConfirmDialog");
        var dialog = holder.gameObject.AddComponent<Dialog>();
        holder.Rect("Panel", At.Centre(0, 0, 480, 300), panel =>
        {
            dialog.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.Image("Board", At.Fill, new Color(0.97f, 0.97f, 0.93f));
            dialog.title = panel.Label("Title", At.Centre(0, 80, 440, 80), 44, new Color(0.15f, 0.15f, 0.2f), "Dialog fading in");
            panel.Image("Ok", At.Centre(0, -80, 200, 70), new Color(0.3f, 0.7f, 0.4f));
        });
        holder.gameObject.SetActive(true);

        var driver = new GameObject("WindowDemoDriver").AddComponent<Driver>();
        driver.dialog = dialog;
    }

    /// <summary>Opens the dialog once the dimmer rests, then stops game time when the panel is half in.</summary>
    private sealed class Driver : Behaviour
    {
        public Dialog? dialog;
        private int frame;

        protected override void Update()
        {
            if (dialog is null || DialogBackground.instance is not { } dim) return;
            frame++;
            if (frame == 2)
            {
                dim.Open();
                dim.Opened();
                dialog.Open();
            }
            if (dialog.isOpening && dialog.panel!.alpha >= 0.5f) Time.timeScale = 0f;
        }
    }
}
