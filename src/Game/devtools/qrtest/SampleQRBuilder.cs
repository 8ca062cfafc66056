using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Kit;
using static Kelva.Game.DevTools.DevToolKit;

namespace Kelva.Game.DevTools.QRTest;

/// <summary>
/// The QR test scene: the scene's test picture and its own camera image on the left, the generated symbol on the
/// right, the read text above, the buttons below; the figure reader with a camera view of its own and the gallery
/// picker beside them.
/// </summary>
public static class SampleQRBuilder
{
    public const string SceneName = "SampleQR";

    /// <summary>The test picture in the package: a light 640 x 480 picture with the test symbol off-centre.</summary>
    public const string TestPicture = "DevTools/SampleQR";

    public const float ViewWidth = 480, ViewHeight = 360;

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneName);
        root.SetActive(false);
        root.AddComponent<SceneMain>();
        AddTestUtil(root.transform);
        var sample = root.AddComponent<SampleQR>();

        var picker = new GameObject("GalleryPickerPlugin");
        picker.transform.SetParent(root.transform, false);
        picker.AddComponent<GalleryPickerPlugin>();

        var canvas = Canvas(root.transform);
        canvas.Image("Backdrop", At.Fill, Palette.ToolScreen).raycastTarget = false;

        sample.text = Label(canvas, "Text", At.Centre(0, 300, 1200, 60), "", TextAnchor.MiddleCenter);

        sample.imageQR = canvas.Add<RawImage>("ImageQR", At.Centre(-300, 40, ViewWidth, ViewHeight));
        sample.imageQR.texture = Resources.Load<Texture2D>(TestPicture);
        sample.imageQR.raycastTarget = false;

        sample.cameraCapture = canvas.Add<RawImage>("CameraCapture", At.Centre(-300, 40, ViewWidth, ViewHeight));
        sample.cameraCapture.raycastTarget = false;
        sample.cameraCapture.gameObject.SetActive(false);

        sample.generateQrImage = canvas.Add<RawImage>("GenerateQRImage", At.Centre(300, 40, SampleQR.GenerateSize, SampleQR.GenerateSize));
        sample.generateQrImage.raycastTarget = false;
        sample.generateQrImage.enabled = false;

        // the reader's own view of its camera run, over the scene's
        var reader = canvas.Add<QRCode>("QRCode", At.Centre(-300, 40, ViewWidth, ViewHeight));
        reader.cameraCapture = reader.transform.Add<RawImage>("ReaderCapture", At.Fill);
        reader.cameraCapture.raycastTarget = false;
        reader.cameraCapture.enabled = false;

        (string name, string caption, Action onClick)[] buttons =
        [
            ("ModeButton", "Mode", sample.OnClick_Mode),
            ("GenerateButton", "Generate", sample.OnClick_GenerateQR),
            ("CameraButton", "Camera", sample.OnClick_Camera),
            ("CameraRollButton", "Camera Roll", sample.OnClick_CameraRoll),
            ("PickButton", "Pick Picture", sample.OnClick_PickPicture),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var x = (i - (buttons.Length - 1) / 2f) * 230;
            Button(canvas, buttons[i].name, At.Centre(x, -260, 210, 64), buttons[i].caption, buttons[i].onClick);
        }
        root.SetActive(true);
        return root;
    }
}
