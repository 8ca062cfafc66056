/*
 * The movie tool is opened with a prepared bundle and music already playing, then worked through
 * its buttons while the tests watch the video player, the music slot and the two button groups.
 * Open comes first in each test, since Scene, Player and Button all look into the running scene.
 * Playing a clip hides the clip buttons and shows the list button; tapping that swaps them back
 * without stopping the video.
 */
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;
using Kelva.Game.DevTools.TestMovie;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The movie tool over the content's own movie bundle, played with taps on its buttons.</summary>
public sealed class TestMovieToolTests : IDisposable
{
    private const string MusicBefore = "MusicBefore";
    /// <summary>
    /// The bundle is built on first use and shared by the tests of this class, so its bytes must
    /// not be changed.
    /// </summary>
    private static readonly Lazy<byte[]> Bundle = new(TestMovieContent.Bundle);

    private readonly ToolSceneWorld w = new();

    public void Dispose() => w.Dispose();

    private SceneTestMovie Scene => SceneTestMovie.Instance!;
    private VideoPlayer Player => Scene.videoPlayer!;
    private GameObject Button(string path) => w.Host.Find("/SceneTestMovie/Canvas/" + path)!;

    /// <summary>Opens the tool with the movie bundle in the patch folder and music playing on the slot it uses.</summary>
    private void Open(bool withBundle = true)
    {
        // The callback prepares what the tool meets on entry: the bundle in the patch folder and a
        // busy music slot. The tests then check that entry stopped that music.
        w.Enter(SceneTestMovie.SceneName, () =>
        {
            if (withBundle)
            {
                var path = PatchManager.PatchFolder + "AssetBundles/" + TestMovieContent.BundlePath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, Bundle.Value);
            }
            var music = AudioManager.GetBGMAudioSource(SceneTestMovie.BgmSlot)!;
            music.clip = AudioClip.Create(MusicBefore, 8000, 1, 8000);
            music.Play();
        });
        // Waits until both clips are loaded and the second button exists. Without a bundle this
        // could not come true, so that caller waits for the error line instead.
        if (withBundle) w.Run(() => Scene.videoClips.Length == 2 && Button("Buttons/PlayButton1") is not null);
    }

    /// <summary>
    /// Needs the clip buttons on screen and a player at rest; with a clip already running, the wait
    /// would end at once and prove nothing.
    /// </summary>
    private void Play(int clip)
    {
        w.Host.Tap(Button("Buttons/PlayButton" + clip));
        w.Run(() => Player.isPlaying);
    }

    [Fact]
    public void A_clip_plays_with_its_own_sound_on_the_music_slot_that_the_entry_stopped()
    {
        Open();
        var slot = AudioManager.GetBGMAudioSource(SceneTestMovie.BgmSlot)!;
        Assert.False(slot.isPlaying);
        Assert.Null(slot.clip);
        Assert.True(Scene.buttonRoot!.activeSelf);
        Assert.False(Scene.allButton!.activeSelf);

        Play(0);
        Assert.Contains("OnClickPlay", w.Host.LogLines());
        Assert.Same(Scene.videoClips[0], Player.clip);
        Assert.Same(slot, Player.GetTargetAudioSource(0));
        // The slot's clip must now be the video's own sound track, which also shows that the
        // earlier music did not come back.
        Assert.Same(Scene.videoClips[0]!.audioTrack, slot.clip);
        Assert.True(slot.isPlaying);
        Assert.False(Scene.buttonRoot!.activeSelf);
        Assert.True(Scene.allButton!.activeSelf);
    }

    [Fact]
    public void A_second_clip_chosen_mid_play_stops_the_first_and_starts_from_its_first_frame()
    {
        Open();
        Play(0);
        w.Host.RunFor(1.0);
        // The clip runs at about ten frames a second, so one second lands near frame 10, and the
        // range allows two frames either way.
        Assert.InRange(Player.frame, 8, 12);
        // the clip buttons come back over the playing clip; the second replaces it
        w.Host.Tap(Scene.allButton!);
        Assert.True(Player.isPlaying);
        w.Host.Tap(Button("Buttons/PlayButton1"));
        Assert.Same(Scene.videoClips[1], Player.clip);
        Assert.Equal(1, Scene.movieNo);
        // A player that kept its old position would stand at frame 8 or later, so 0 or 1 proves a
        // restart. Half a second on, it should be near frame 5.
        Assert.InRange(Player.frame, 0, 1);
        Assert.Same(Scene.videoClips[1]!.audioTrack, AudioManager.GetBGMAudioSource(SceneTestMovie.BgmSlot)!.clip);
        w.Host.RunFor(0.5);
        Assert.InRange(Player.frame, 4, 6);
    }

    [Fact]
    public void The_list_button_shows_the_clips_while_the_video_goes_on_and_they_stay_once_it_ends()
    {
        Open();
        Play(0);
        w.Host.Tap(Scene.allButton!);
        Assert.True(Scene.buttonRoot!.activeSelf);
        Assert.False(Scene.allButton!.activeSelf);
        var frame = Player.frame;
        w.Host.RunFor(0.5);
        Assert.True(Player.frame > frame);
        // Running to the end checks that the finish does not switch the buttons again once the
        // list has been brought back by hand.
        w.Run(() => !Player.isPlaying);
        w.Host.Step(2);
        Assert.True(Scene.buttonRoot!.activeSelf);
        Assert.False(Scene.allButton!.activeSelf);
    }

    [Fact]
    public void A_clip_index_outside_the_list_plays_nothing_and_says_so()
    {
        Open();
        // With two clips the valid indexes are 0 and 1, so 2 is the first one outside. No button
        // leads there, hence the direct call.
        Scene.ChangeMovieNo(2);
        w.Host.Step();
        Assert.False(Player.isPlaying);
        Assert.Contains(w.Host.LogLines(LogLevel.Warning), l => l.Contains("no clip 2 of 2"));
        Assert.True(Scene.buttonRoot!.activeSelf);
    }

    [Fact]
    public void Without_the_music_slot_the_clip_plays_silent()
    {
        Open();
        // Immediate destruction removes the slot before the next tap, with no frame in between in
        // which it could still be found.
        EngineObject.DestroyImmediate(AudioManager.GetBGMAudioSource(SceneTestMovie.BgmSlot)!.gameObject);
        Play(1);
        Assert.Null(Player.GetTargetAudioSource(0));
        Assert.Contains(w.Host.LogLines(LogLevel.Warning), l => l.Contains("plays silent"));
        w.Host.RunFor(0.5);
        Assert.True(Player.frame > 0);
    }

    [Fact]
    public void Without_its_bundle_the_tool_opens_with_no_clip_buttons_and_says_why()
    {
        Open(withBundle: false);
        // The wait itself is the check for the error message; the empty clip list and button root
        // are read only after it.
        w.Run(() => w.Host.LogLines(LogLevel.Error).Any(l => l.Contains("no movie bundle")));
        Assert.Empty(Scene.videoClips);
        Assert.Equal(0, Scene.buttonRoot!.transform.childCount);
    }
}
