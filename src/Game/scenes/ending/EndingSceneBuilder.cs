using Kelva.Engine;
using Kelva.Game.Scenes.Title;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Scenes.Ending;

/// <summary>
/// The ending scene's objects: a camera that the video player draws on, and over it the caption layer with the
/// game's name for the start of the video. The credits themselves are part of the video.
/// </summary>
public static class EndingSceneBuilder
{
    /// <summary>Above the video, below the shared overlay (fade and loading).</summary>
    public const int CaptionSortingOrder = 10;

    /// <summary>The video as the scene shows it when the master data leaves the choice to it: whole, on any screen.</summary>
    public const VideoAspectRatio OwnAspect = VideoAspectRatio.FitInside;

    public static readonly Vector2 CaptionSize = new(1000, 200);
    public const int TitleFontSize = 120;

    /// <summary>The caption over the start of the video.</summary>
    public static CreditAsset.Credit TitleCredit() => new()
    {
        position = new Vector2(0, 40),
        fontSize = TitleFontSize,
        duration = 5f,
        text = TitleSceneBuilder.GameName,
    };

    /// <param name="configure">Changes to the scene data made before the scene wakes.</param>
    public static GameObject Build(Action<SceneEnding>? configure = null)
    {
        var root = new GameObject("SceneEnding");
        root.SetActive(false);
        var scene = root.AddComponent<SceneEnding>();

        var camera = new GameObject("EndingCamera", typeof(Camera)).GetComponent<Camera>()!;
        camera.transform.SetParent(root.transform, false);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);

        var player = new GameObject("Video", typeof(VideoPlayer)).GetComponent<VideoPlayer>()!;
        player.transform.SetParent(root.transform, false);
        player.playOnAwake = false;
        player.isLooping = false;
        player.renderMode = VideoRenderMode.CameraFarPlane;
        player.targetCamera = camera;
        player.audioOutputMode = VideoAudioOutputMode.AudioSource;
        player.aspectRatio = OwnAspect;
        scene.videoPlayer = player;

        var canvas = UIBuild.Canvas("CaptionCanvas", root.transform, CaptionSortingOrder);
        var layer = canvas.Rect("Captions");
        var credits = layer.gameObject.AddComponent<CreditAsset>();
        credits.credits = [TitleCredit()];
        var captions = layer.gameObject.AddComponent<EndingCaptions>();
        captions.videoPlayer = player;
        captions.creditAsset = credits;
        captions.caption = Caption(layer);

        configure?.Invoke(scene);
        root.SetActive(true);
        return root;
    }

    /// <summary>The caption that each record is copied from, inactive.</summary>
    private static EndingCredit Caption(Transform parent)
    {
        var rt = parent.Rect("Caption", At.Centre(0, 0, CaptionSize.X, CaptionSize.Y));
        rt.gameObject.SetActive(false);
        var caption = rt.gameObject.AddComponent<EndingCredit>();
        var background = rt.Image("Background", At.Fill, Palette.ShadeHalf);
        background.raycastTarget = false;
        var text = rt.Label("Text", At.Fill, TitleFontSize, Palette.LanternLit);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        caption.background = background;
        caption.text = text;
        return caption;
    }
}
