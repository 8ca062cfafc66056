using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Ending;

/// <summary>
/// The ending after the final boss's first clear: the ending video with its music through the music slot, shown
/// for as long as the master data allows, then the rewards of the boss battle. Nothing the player taps cuts it
/// short.
/// </summary>
public class SceneEnding : SceneMain
{
    public const string BgmSlot = "BGM0";
    public const string AspectSettingKey = "ending_movie_switch";

    /// <summary>How long the video may take to show its first frame before the ending is given up.</summary>
    public const float FirstFrameLimitSeconds = 5f;

    public string resourcePath = "Ending";
    public string endingAssetName = "Ending";
    public VideoPlayer? videoPlayer;
    public VideoClip? videoClip;

    private static readonly InstanceSlot<SceneEnding> slot = new();

    /// <summary>The live controller; null once it is destroyed, also when its world ended without the hook.</summary>
    public static SceneEnding? Instance => slot.Value;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public override void OnInitializeScene()
    {
        initializing = true;
        var path = resourcePath + "/" + endingAssetName;
        AssetLoader.Load(path, asset =>
        {
            if (this == null) return;
            if (asset is GameObject template) videoClip = TakeClip(template);
            // the rewards are saved already: without the video the player still reaches them
            if (videoClip is null) Debug.LogError("SceneEnding.OnInitializeScene() : ending video not found, resourceName:" + path);
            initializing = false;
        });
        MetapsHelper.SendClearGame();
        AudioManager.StopBGM(BgmSlot, 0f);
    }

    private static VideoClip? TakeClip(GameObject template)
    {
        var copy = Instantiate(template);
        try { return copy.GetComponent<AttachVideoClip>()?.GetClip(0); }
        finally { DestroyImmediate(copy); }
    }

    public override void OnReadyScene() { }

    public override void OnStartScene() => StartTask(nameof(StartEnding));

    private IEnumerator StartEnding()
    {
        var player = videoPlayer;
        if (player is null || videoClip is null)
        {
            Debug.LogError("SceneEnding.StartEnding() : no video to play, on to the rewards");
            // the sequencer takes a new change only once the start hook has returned
            yield return null;
            GoToReward();
            yield break;
        }
        player.SetTargetAudioSource(0, AudioManager.GetBGMAudioSource(BgmSlot));
        player.clip = videoClip;
        player.aspectRatio = Aspect(GameDB.GetSettingByKey(AspectSettingKey), player.aspectRatio);
        player.Play();

        var waited = 0f;
        while (player.frame <= 0)
        {
            if (waited >= FirstFrameLimitSeconds)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                    "SceneEnding.StartEnding() : the video showed no frame after the first in {0} s, on to the rewards", FirstFrameLimitSeconds));
                player.Stop();
                GoToReward();
                yield break;
            }
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        UIForeground.Fadein(0f, Color.black);

        float totalTime = GameDB.GetEndingMovieTotalSeconds();
        var lastFrame = (long)player.frameCount - 1;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "TotalFrame[{0}] TotalTime[{1}]", player.frameCount, totalTime));
        var time = 0f;
        while (player.frame < lastFrame && time < totalTime)
        {
            yield return null;
            time += Time.deltaTime;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Frame[{0}] FrameCount[{1}]", player.frame, player.frameCount));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Time[{0}] TotalTime[{1}]", time, totalTime));
        GoToReward();
    }

    /// <summary>The presentation a settings row asks for: 1 stretched to the screen, 0 fitted to its height, any
    /// other value or no row the player's own.</summary>
    public static VideoAspectRatio Aspect(GameDB.Setting? row, VideoAspectRatio own) => row?.param1 switch
    {
        1 => VideoAspectRatio.Stretch,
        0 => VideoAspectRatio.FitVertically,
        _ => own,
    };

    private static void GoToReward() => SceneSequence.ChangeSceneForce("Reward", 0, null, loading: true, fadeout: true);
}
