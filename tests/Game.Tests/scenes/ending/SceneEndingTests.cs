/*
 * Runs the ending scene against generated clips and setting rows and checks how long the video
 * plays, how it shows and sounds, and how the scene hands over to the rewards. Each test first
 * calls Start on its EndingFixture, then steps the host until the player reaches the wanted point
 * and compares the player, the scene and the logged values. Two clocks are in use: the world's
 * stepped time is what the tests measure, while SceneRig.WallLimit only bounds how long they wait
 * for a clip that is decoded off the frame.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Scenes.Ending;
using Kelva.Game.Scenes.Title;

namespace Kelva.Game.Tests.Scenes.Ending;

/// <summary>The ending on a stepped clock with clips of our own: how long it plays, how it shows, where its sound
/// goes, and how it gives up.</summary>
public sealed class SceneEndingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// fixture, which Dispose ends.
    /// </summary>
    private readonly EndingFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Steps one frame, failing once the wall-time bound is past: the clip is read and decoded off the
    /// frame, so on a busy machine its first picture may take many stepped frames.</summary>
    private void StepWhileStarting(System.Diagnostics.Stopwatch wall)
    {
        Assert.True(wall.Elapsed < SceneRig.WallLimit, "the video never started");
        f.Host.Step();
    }

    /// <summary>
    /// At 10 frames a second frame 39 comes up after 3.9 s. A total of 2 s therefore cuts the clip
    /// first, while 10 s, or the 162 s that applies without a row, lets the clip reach its end.
    /// </summary>
    [Theory]
    // a 4 s clip (40 frames at 10 a second): the total time cuts it, or it ends on its frame 39
    [InlineData(40, "1,ending_movie_total_seconds,2,0\n", 2.0, false)]
    [InlineData(40, "1,ending_movie_total_seconds,10,0\n", 10.0, true)]
    [InlineData(40, "", 162.0, true)]
    public void The_video_ends_at_the_total_time_or_at_its_second_to_last_frame_whichever_comes_first(int frames, string rows, double total, bool byFrame)
    {
        f.Start(EndingFixture.Clip(frames), rows);
        Assert.True(f.Host.RunUntil(() => f.Player.frame > 0, SceneRig.WallLimit), "the video never started");
        // Read when the frame is first above 0, so the clip is already about 0.1 s in.
        var shown = f.Host.World.Time.timeAsDouble;

        Assert.True(f.RunToReward(), "the ending never went on");
        var played = f.Host.World.Time.timeAsDouble - shown;

        Assert.Equal(frames, f.Logged("TotalFrame"));
        Assert.Equal(total, f.Logged("TotalFrame", "TotalTime"));
        Assert.Equal(total, f.Logged("Time", "TotalTime"));
        var lastFrame = f.Logged("Frame");
        if (byFrame)
        {
            Assert.Equal(frames - 1, lastFrame);
            // From frame 1 at 0.1 s to frame 39 at 3.9 s is 3.8 s; the range adds one stepped
            // frame at both ends.
            Assert.InRange(played, 3.8 - EndingFixture.Frame, 3.9 + EndingFixture.Frame);
        }
        else
        {
            // The upper bound is frame 38 of 40, one short of the frame that would end the clip by
            // itself, so only the total time can have cut it.
            Assert.InRange(lastFrame, 1, frames - 2);
            Assert.InRange(played, total, total + 2 * EndingFixture.Frame);
            Assert.InRange(f.Logged("Time"), total, total + EndingFixture.Frame + 1e-3);
        }
        Assert.True(f.Host.RunUntil(() => f.Reward is { mode: 0 }, SceneRig.WallLimit), "the rewards never came");
    }

    /// <summary>
    /// A value of 2 and a missing row end alike: the aspect ratio given by the scene builder stays.
    /// </summary>
    [Theory]
    [InlineData("1,ending_movie_switch,1,0\n", VideoAspectRatio.Stretch)]
    [InlineData("1,ending_movie_switch,0,0\n", VideoAspectRatio.FitVertically)]
    [InlineData("1,ending_movie_switch,2,0\n", EndingSceneBuilder.OwnAspect)]
    [InlineData("", EndingSceneBuilder.OwnAspect)]
    public void The_switch_setting_stretches_fits_to_the_height_or_leaves_the_scenes_own_presentation(string rows, VideoAspectRatio expected)
    {
        f.Start(EndingFixture.Clip(30), rows);
        Assert.True(f.Host.RunUntil(() => f.Player.isPlaying, SceneRig.WallLimit), "the video never started");
        Assert.Equal(expected, f.Player.aspectRatio);
    }

    [Fact]
    public void The_story_music_stops_and_the_videos_sound_plays_through_the_music_slot()
    {
        var clip = EndingFixture.Clip(30);
        f.Start(clip);
        var slot = Kelva.Game.Content.Assets.AudioManager.GetBGMAudioSource(SceneEnding.BgmSlot)!;
        // The slot has to be looked at between the end of the scene's initialization and the start
        // of the video, because the video's sound fills the same slot again.
        Assert.True(f.Host.RunUntil(() => SceneSequence.Instance!.sceneMain == f.Scene && !f.Scene.initializing, SceneRig.WallLimit));
        Assert.False(slot.isPlaying);
        Assert.Null(slot.clip);

        Assert.True(f.Host.RunUntil(() => f.Player.isPlaying, SceneRig.WallLimit), "the video never started");
        // Track 0 of the player feeds the music slot itself, and the slot's clip is the video's
        // own audio track.
        Assert.Same(f.Player.GetTargetAudioSource(0), slot);
        Assert.Same(f.Player.clip!.audioTrack, slot.clip);
        Assert.True(slot.isPlaying);
    }

    [Fact]
    public void The_screen_is_uncovered_when_the_first_frame_shows_and_one_visit_sends_one_finished_game_event()
    {
        f.Start(EndingFixture.Clip(30));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The cover is checked before every step, so the loop ends right after the step that shows
        // the first frame, and the screen must be uncovered in that same step.
        while (f.Player.frame <= 0)
        {
            Assert.True(EndingFixture.Covered, "uncovered before the video showed");
            StepWhileStarting(wall);
        }
        Assert.False(EndingFixture.Covered);

        Assert.True(f.RunToReward());
        Assert.True(f.Host.RunUntil(() => f.Reward is not null, SceneRig.WallLimit));
        // Counted only after the rewards are there, so an event sent a second time during the
        // scene change would fail this too.
        Assert.Single(f.Host.LogLines(LogLevel.Info), l => l == "[TrackEvent] Category: playtime  Name: playtime_end");
    }

    [Fact]
    public void The_games_name_comes_up_over_the_start_of_the_video_and_a_tap_skips_nothing()
    {
        f.Start(EndingFixture.Clip(60));
        // A caption whose object exists but is switched off counts as not shown.
        static EndingCredit[] Shown() => EngineObject.FindObjectsOfType<EndingCredit>().Where(c => c.gameObject.activeInHierarchy).ToArray();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (f.Player.frame <= 0)
        {
            Assert.Empty(Shown());
            StepWhileStarting(wall);
        }
        // The caption is looked for one step after the first frame is seen, not in the same step.
        f.Host.Step();
        var caption = Assert.Single(Shown());
        Assert.Equal(TitleSceneBuilder.GameName, caption.text!.text);
        Assert.Equal(EndingSceneBuilder.TitleCredit().fontSize, caption.text.fontSize);
        Assert.False(caption.background!.enabled);

        var frame = f.Player.frame;
        f.Host.PlayInput(TouchScript.Tap(new Vector2(960, 540)));
        f.Host.Step(4);
        Assert.True(f.Player.isPlaying);
        // A moving frame shows that the tap neither paused nor held the clip; the next line rules
        // out a scene change that has begun while the video still runs.
        Assert.True(f.Player.frame > frame);
        Assert.NotEqual("Reward", SceneSequence.Instance!.nextScene);
    }

    /// <summary>
    /// The text only names the case in the failure messages; the enum value picks the clip.
    /// </summary>
    public static TheoryData<string, VideoClipCase> Failures => new()
    {
        { "no ending bundle", VideoClipCase.None },
        { "a clip without frames", VideoClipCase.Frameless },
        { "a clip that never moves past its first frame", VideoClipCase.OneFrame },
    };

    public enum VideoClipCase { None, Frameless, OneFrame }

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_ending_that_cannot_play_goes_on_to_the_rewards_with_an_error(string what, VideoClipCase clip)
    {
        // None falls to the last arm and passes null, which gives the fixture no clip; the others
        // build clips of 0 frames and 1 frame.
        f.Start(clip switch { VideoClipCase.Frameless => EndingFixture.Clip(0), VideoClipCase.OneFrame => EndingFixture.Clip(1), _ => null });
        Assert.True(f.RunToReward(), what + ": the ending never went on\n" + string.Join("\n", f.Host.LogLines().TakeLast(20)));
        Assert.True(f.Host.RunUntil(() => f.Reward is { mode: 0 }, SceneRig.WallLimit), what + ": the rewards never came");
        Assert.Contains(f.Host.LogLines(LogLevel.Error), l => l.StartsWith("SceneEnding.", StringComparison.Ordinal));
        // A one-frame clip stays on frame 0, so this case has to end through the 5 s limit, and
        // its error must say so.
        if (clip == VideoClipCase.OneFrame)
            Assert.Contains(f.Host.LogLines(LogLevel.Error), l => l.Contains("no frame after the first in 5 s", StringComparison.Ordinal));
    }
}
