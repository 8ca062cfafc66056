using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.TestMovie;

/// <summary>
/// The movie tool: a button per clip plays that clip with its sound through the music slot; while one plays the
/// clip buttons give way to one button that brings them back without stopping the clip. A new choice stops the
/// clip that plays and starts the chosen one from its first frame.
/// </summary>
public class SceneTestMovie : SceneMain
{
    public const string SceneName = "TestMovie";
    public const string BgmSlot = "BGM0";

    public VideoPlayer? videoPlayer;
    public VideoClip?[] videoClips = [];
    public GameObject? buttonRoot;
    public GameObject? allButton;
    public int movieNo;

    private static readonly InstanceSlot<SceneTestMovie> slot = new();

    public static SceneTestMovie? Instance => slot.Value;

    protected override void Awake()
    {
        slot.Claim(this);
        buttonRoot?.SetActive(true);
        allButton?.SetActive(false);
    }

    protected override void OnDestroy() => slot.Release(this);

    public override void OnInitializeScene() => AudioManager.StopBGM(BgmSlot, 0f);

    public void OnClickPlay(int index)
    {
        Debug.Log("OnClickPlay");
        ChangeMovieNo(index);
    }

    public void ChangeMovieNo(int index)
    {
        movieNo = index;
        Play();
    }

    public void Play()
    {
        Stop();
        StartTask(nameof(StartPlay));
    }

    public void Stop()
    {
        StopAllTasks();
        videoPlayer?.Stop();
        buttonRoot?.SetActive(true);
        allButton?.SetActive(false);
    }

    private IEnumerator StartPlay()
    {
        // the buttons pass only the clips they were made for; anything else is a wiring fault to see in the log
        if (videoPlayer is null || movieNo < 0 || movieNo >= videoClips.Length || videoClips[movieNo] is not { } clip)
        {
            Debug.LogWarning("SceneTestMovie.StartPlay() : no clip " + movieNo + " of " + videoClips.Length + " to play");
            yield break;
        }
        buttonRoot?.SetActive(false);
        allButton?.SetActive(true);
        var music = AudioManager.GetBGMAudioSource(BgmSlot);
        if (music is null) Debug.LogWarning("SceneTestMovie.StartPlay() : no music slot " + BgmSlot + "; the clip plays silent");
        videoPlayer.SetTargetAudioSource(0, music);
        videoPlayer.clip = clip;
        videoPlayer.Prepare();
        while (!videoPlayer.isPrepared) yield return null;
        videoPlayer.Play();
        while (videoPlayer.isPlaying) yield return null;
        Stop();
    }

    public void OnClickAll()
    {
        buttonRoot?.SetActive(true);
        allButton?.SetActive(false);
    }

    public void OnClickBack() => SceneSequence.ChangeScene("Title", 0, null, true, true, true, true);
}
