using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.DevTools.TestMovie;

/// <summary>
/// The movie tool's objects: the video player drawing into a texture shown in the middle of the screen, the row of
/// clip buttons under it (one per clip of the tool's movie bundle, made when the bundle arrives), the button that
/// brings them back while a clip plays, and the way back to the title.
/// </summary>
public static class TestMovieSceneBuilder
{
    /// <summary>The template "TestMovie" of the movie bundle "DevTools/testmovie.abd", fetched when the tool opens.</summary>
    public const string MoviePath = "DevTools/TestMovie/TestMovie";
    public const int ScreenWidth = 640, ScreenHeight = 360;
    public const float ButtonWidth = 200, ButtonHeight = 64, ButtonSpacing = 24;
    public const float ButtonRow = -250;

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneTestMovie.SceneName);
        root.SetActive(false);
        var scene = root.AddComponent<SceneTestMovie>();

        var player = new GameObject("Video", typeof(VideoPlayer)).GetComponent<VideoPlayer>()!;
        player.transform.SetParent(root.transform, false);
        player.playOnAwake = false;
        player.isLooping = false;
        player.renderMode = VideoRenderMode.RenderTexture;
        player.targetTexture = new RenderTexture(ScreenWidth, ScreenHeight) { name = "TestMovieTexture" };
        player.aspectRatio = VideoAspectRatio.FitInside;
        player.audioOutputMode = VideoAudioOutputMode.AudioSource;
        scene.videoPlayer = player;

        var canvas = DevToolKit.Canvas(root.transform);
        canvas.Image("Backdrop", At.Fill, Palette.ToolScreen).raycastTarget = false;
        var screen = canvas.Add<RawImage>("Screen", At.Centre(0, 60, ScreenWidth, ScreenHeight));
        screen.texture = player.targetTexture;
        screen.raycastTarget = false;

        scene.buttonRoot = canvas.Rect("Buttons", At.Centre(0, ButtonRow, 1200, ButtonHeight)).gameObject;
        scene.allButton = DevToolKit.Button(canvas, "AllButton", At.Centre(0, ButtonRow, ButtonWidth, ButtonHeight), "一覧", scene.OnClickAll).gameObject;
        DevToolKit.Button(canvas, "BackButton", At.Pinned(new Vector2(1, 1), -130, -50, 220, ButtonHeight), "タイトルへ", scene.OnClickBack);

        AssetLoader.Load(MoviePath, asset => TakeClips(scene, asset));
        root.SetActive(true);
        return root;
    }

    /// <summary>Fills the scene's clips from the bundle's template and makes a button for each.</summary>
    private static void TakeClips(SceneTestMovie scene, EngineObject? asset)
    {
        if (scene == null) return;
        if (asset is not GameObject template)
        {
            Debug.LogError("SceneTestMovie : no movie bundle at " + MoviePath + "; there is nothing to play");
            return;
        }
        var copy = EngineObject.Instantiate(template);
        try { scene.videoClips = copy.GetComponent<AttachVideoClip>()?.clip.ToArray() ?? []; }
        finally { EngineObject.DestroyImmediate(copy); }
        var row = scene.buttonRoot!.transform;
        var count = scene.videoClips.Length;
        var left = -(count - 1) * (ButtonWidth + ButtonSpacing) / 2;
        for (var i = 0; i < count; i++)
        {
            var button = row.TextButton("PlayButton" + i, At.Centre(left + i * (ButtonWidth + ButtonSpacing), 0, ButtonWidth, ButtonHeight),
                Palette.ToolControl, scene.videoClips[i]?.name ?? "?", null, DevToolKit.LabelSize);
            button.onClick.Bind(scene.OnClickPlay, i);
        }
    }
}
