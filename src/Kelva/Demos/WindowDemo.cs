using static Kelva.Game.UI.Kit.UiBuild;
using Kelva.Engine;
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
        var sceneCanvas = new GameObject("SceneCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = sceneCanvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = SharedCanvasBuilder.ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        var bg = Stretch(sceneCanvas.transform, "Backdrop").gameObject.AddComponent<Image>();
        bg.color = new Color(0.2f, 0.55f, 0.75f);
        for (var i = 0; i < 4; i++)
        {
            var card = Place(sceneCanvas.transform, "Card" + i, (i - 1.5f) * 150, -40, 130, 300).gameObject.AddComponent<Image>();
            card.color = new Color(0.95f, 0.75f - i * 0.12f, 0.3f + i * 0.1f);
        }
        var heading = Place(sceneCanvas.transform, "Heading", 0, 200, 600, 80).gameObject.AddComponent<Text>();
        heading.fontSize = 56;
        heading.alignment = TextAnchor.MiddleCenter;
        heading.text = "Scene underneath";

        var shared = SharedCanvasBuilder.Build();

        var holder = new GameObject("ConfirmDialog", typeof(RectTransform));
        holder.SetActive(false);
        holder.transform.SetParent(shared.dialogLayer, false);
        var panelRt = Place(holder.transform, "Panel", 0, 0, 480, 300);
        var group = panelRt.gameObject.AddComponent<CanvasGroup>();
        var board = Stretch(panelRt, "Board").gameObject.AddComponent<Image>();
        board.color = new Color(0.97f, 0.97f, 0.93f);
        var title = Place(panelRt, "Title", 0, 80, 440, 80).gameObject.AddComponent<Text>();
        title.fontSize = 44;
        title.color = new Color(0.15f, 0.15f, 0.2f);
        title.alignment = TextAnchor.MiddleCenter;
        title.text = "Dialog fading in";
        var button = Place(panelRt, "Ok", 0, -80, 200, 70).gameObject.AddComponent<Image>();
        button.color = new Color(0.3f, 0.7f, 0.4f);
        var dialog = holder.AddComponent<Dialog>();
        dialog.panel = group;
        dialog.title = title;
        holder.SetActive(true);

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

    /// <summary>A child of a fixed size whose centre sits at (x, y) from the parent's centre.</summary>
}
