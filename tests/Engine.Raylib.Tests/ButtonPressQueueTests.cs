namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// The buttons' changes as the window reported them between two frames, given back a change a frame: what the
/// frame's input sees of a click, however quick, and of clicks during a slow frame.
/// </summary>
public sealed class ButtonPressQueueTests
{
    /// <summary>Each poll: the changes reported before it ('P' press, 'R' release) and the state the window gives at
    /// that moment ('d' down, 'u' up); then the frames' readings ('d'/'u'), one a poll.</summary>
    [Theory]
    [InlineData("u", "u")]
    [InlineData("PR:u u u", "d u u")] // a tap shorter than a frame: down one frame, then up
    [InlineData("PRPR:u u u u u", "d u d u u")] // a double tap in one slow frame is two taps
    [InlineData("P:d d d R:u u", "d d d u u")] // a held press reads as before
    [InlineData("PRP:d d d", "d u d")] // released and pressed again in one frame: the lift is seen, the hold stays
    [InlineData("P:d RPR:u u u u", "d u d u u")] // quick clicks while the frame shows the button down
    [InlineData("RR:u PP:d d", "u d d")] // a change to the state already shown is no change
    [InlineData("d d u", "d d u")] // nothing reported (no callback): the window's own state
    public void ClicksAreReplayedOneChangeAFrame(string polls, string expected)
    {
        var queue = new ButtonPressQueue();
        var seen = new List<char>();
        foreach (var poll in polls.Split(' '))
        {
            var parts = poll.Split(':');
            var changes = parts.Length == 2 ? parts[0] : "";
            foreach (var c in changes) queue.Add(0, c == 'P', Vector2.Zero);
            seen.Add(queue.Next(0, parts[^1] == "d", out _) ? 'd' : 'u');
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void AReplayedChangeLandsWhereThePointerWasWhenItCame()
    {
        var queue = new ButtonPressQueue();
        // pressed on one control, released a little way off, and the pointer gone on to another before the frame
        queue.Add(0, true, new Vector2(100, 200));
        queue.Add(0, false, new Vector2(104, 203));
        Assert.True(queue.Next(0, false, out var pressedAt));
        Assert.Equal(new Vector2(100, 200), pressedAt);
        Assert.False(queue.Next(0, false, out var releasedAt));
        Assert.Equal(new Vector2(104, 203), releasedAt);
        // nothing waiting: the pointer is where the window says
        Assert.False(queue.Next(0, false, out var after));
        Assert.Null(after);
    }

    [Fact]
    public void ButtonsAreKeptApartAndUnknownOnesIgnored()
    {
        var queue = new ButtonPressQueue();
        queue.Add(1, true, Vector2.Zero);
        queue.Add(1, false, Vector2.Zero);
        queue.Add(-1, true, Vector2.Zero);
        queue.Add(ButtonPressQueue.Buttons, true, Vector2.Zero);
        Assert.False(queue.Next(0, false, out _));
        Assert.True(queue.Next(1, false, out _));
        Assert.False(queue.Next(1, false, out _));
        Assert.False(queue.Next(2, false, out _));
    }

    [Fact]
    public void ALongBacklogKeepsItsFirstClicksAndEndsAtThePresentState()
    {
        var queue = new ButtonPressQueue();
        for (var i = 0; i < ButtonPressQueue.Limit; i++) queue.Add(0, i % 2 == 0, Vector2.Zero);
        // past the limit: a press that is dropped, while the window holds the button down
        queue.Add(0, true, Vector2.Zero);
        var frames = Enumerable.Range(0, ButtonPressQueue.Limit + 2).Select(i => queue.Next(0, true, out _)).ToList();
        Assert.Equal(ButtonPressQueue.Limit / 2, frames.Take(ButtonPressQueue.Limit).Count(d => d));
        Assert.All(frames.Take(ButtonPressQueue.Limit).Select((d, i) => (d, i)), p => Assert.Equal(p.i % 2 == 0, p.d));
        Assert.True(frames[^1]);
    }
}
