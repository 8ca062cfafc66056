
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.UI;

public sealed class PlayClockTests
{
    /// <summary>
    /// A 1 s pass started at time 0 and stepped once per frame duration (the first at time 0, as the owners step
    /// when they start); each step's position and result are compared, the results as W(aiting), R(unning), E(nded).
    /// </summary>
    [Theory]
    // a forward loop re-enters past the start by the overshoot
    [InlineData(false, Tween.PlayStyle.Loop, 0f, 1f, 0, new[] { 0f, .75f, .5f }, new[] { 0f, .75f, .25f }, "RRR")]
    // a backward ping-pong turns at the start by the overshoot and heads forward again
    [InlineData(true, Tween.PlayStyle.PingPong, 0f, 1f, 0, new[] { 0f, .75f, .5f, .5f }, new[] { 1f, .25f, .25f, .75f }, "RRRR")]
    // a backward pass stops on the start
    [InlineData(true, Tween.PlayStyle.Once, 0f, 1f, 0, new[] { 0f, .5f, .75f }, new[] { 1f, .5f, 0f }, "RRE")]
    // the owner's own time scale speeds the pass
    [InlineData(false, Tween.PlayStyle.Once, 0f, 2f, 0, new[] { 0f, .25f, .25f }, new[] { 0f, .5f, 1f }, "RRE")]
    // a late first step moves by the time since the delay ran out, not by its frame time
    [InlineData(false, Tween.PlayStyle.Once, .5f, 1f, 0, new[] { .25f, .5f, .125f }, new[] { 0f, .25f, .375f }, "WRR")]
    // a ping-pong counts both ends toward its loop count and stops on the second
    [InlineData(false, Tween.PlayStyle.PingPong, 0f, 1f, 2, new[] { 0f, .75f, .5f, .5f, .5f }, new[] { 0f, .75f, .75f, .25f, 0f }, "RRRRE")]
    public void Steps_move_wrap_turn_and_stop_by_the_style(bool backward, Tween.PlayStyle style, float delay, float timeScale,
        int loopCount, float[] frames, float[] positions, string results)
    {
        const float duration = 1f;
        var clock = PlayClock.Starting(backward ? -1f : 1f, duration, 0f);
        var now = 0f;
        var seenPositions = new List<float>();
        var seenResults = "";
        foreach (var dt in frames)
        {
            now += dt;
            var r = clock.Step(now, dt, timeScale, duration, delay, style, loopCount);
            seenPositions.Add(clock.position);
            seenResults += r.ToString()[0];
        }
        Assert.Equal(positions, seenPositions);
        Assert.Equal(results, seenResults);
    }
}
