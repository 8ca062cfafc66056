/*
 * Checks that scripted fingers, keys, text and mouse gestures arrive in Input frame by frame.
 * Touch tests build a run of InputFrames from TouchScript or MouseTouchEmulator and pass it to
 * Record, which plays it through the host and keeps the touches of each frame for the assertions.
 * The key test sets NextInput and steps the host by hand instead. Input is read through static
 * members, so a reading belongs to the latest frame played and must be taken before the next one.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Media;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Input.touches has to be read inside the callback, while its frame is the current one. The
    /// result has one entry for each frame played.
    /// </summary>
    private List<Touch[]> Record(IEnumerable<InputFrame> frames)
    {
        var seen = new List<Touch[]>();
        host.PlayInput(frames, _ => seen.Add(Input.touches));
        return seen;
    }

    [Fact]
    public void Two_finger_pan_moves_both_fingers_by_the_step()
    {
        var seen = Record(TouchScript.TwoFingerPan(new Vector2(100, 100), new Vector2(200, 100), new Vector2(30, -12), 3));
        // Three steps give five frames: one that puts the fingers down, three moves and one that
        // lifts them.
        Assert.Equal(5, seen.Count);
        Assert.All(seen[0], t => Assert.Equal(TouchPhase.Began, t.phase));
        for (var i = 1; i <= 3; i++)
        {
            Assert.Equal(2, seen[i].Length);
            // The whole way of (30, -12) over three steps is (10, -4) a step.
            Assert.All(seen[i], t => { Assert.Equal(TouchPhase.Moved, t.phase); Assert.Equal(new Vector2(10, -4), t.deltaPosition); });
        }
        Assert.Equal(new Vector2(130, 88), seen[3][0].position);
        Assert.All(seen[4], t => Assert.Equal(TouchPhase.Ended, t.phase));
        // Ended touches are reported for one frame, so another step without input leaves none.
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Pinch_changes_the_finger_distance_by_equal_steps()
    {
        var seen = Record(TouchScript.Pinch(new Vector2(500, 800), 100, 160, 3));
        for (var i = 1; i <= 3; i++)
        {
            // From 100 to 160 in three steps is 20 a step, shared by the two fingers as 10 to each
            // side. The distances are 120, 140 and 160.
            Assert.Equal(new Vector2(-10, 0), seen[i][0].deltaPosition);
            Assert.Equal(new Vector2(10, 0), seen[i][1].deltaPosition);
            Assert.Equal(100 + 20 * i, Vector2.Distance(seen[i][0].position, seen[i][1].position), 3);
        }
    }

    [Fact]
    public void Without_multi_touch_only_the_first_finger_counts()
    {
        Input.multiTouchEnabled = false;
        var seen = Record(TouchScript.TwoFingerPan(new Vector2(0, 0), new Vector2(50, 0), new Vector2(10, 0), 1));
        // One step makes three frames; the first two are those in which the fingers go down and
        // move.
        Assert.All(seen.Take(2), s => Assert.Equal(0, Assert.Single(s).fingerId));
    }

    [Fact]
    public void Keys_text_and_paste_come_through_for_one_frame()
    {
        // A frame lists the keys held in it, not the changes. Down and up come from comparing it
        // with the frame before, so three frames are needed: newly held, still held, let go.
        host.NextInput = new InputFrame { Text = "ab", Paste = "clip" }.Key(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("ab", Input.inputString);
        Assert.Equal("clip", Input.pasteString);
        host.NextInput = new InputFrame().Key(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        // The second frame carried no text, so the text of the first must not linger.
        Assert.Equal("", Input.inputString);
        host.NextInput = new InputFrame();
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Screen.dpi > 0);
    }

    [Theory]
    [InlineData(12, 1)]
    [InlineData(12, -1)]
    [InlineData(3, -3)]   // a fast spin: several notches a frame
    public void A_long_wheel_spin_moves_the_fingers_by_every_notch_either_way(int frames, int perFrame)
    {
        var emu = new MouseTouchEmulator();
        // The quiet frames at the end outlast the emulator's idle wait, so notches still pending
        // are played out and the fingers lifted before the sum is taken.
        var input = Enumerable.Repeat(perFrame, frames)
            .Concat(Enumerable.Repeat(0, emu.WheelIdleFrames + 2))
            .Select(w => { var f = new InputFrame(); emu.Fill(f, new Vector2(500, 500), false, false, false, w); return f; });

        var change = 0f;
        foreach (var touches in Record(input))
        {
            // Frames in which fingers go down or up are no part of the spread, so they are left
            // out of the sum.
            if (touches.Length != 2 || touches.Any(t => t.phase is TouchPhase.Began or TouchPhase.Ended)) continue;
            var now = Vector2.Distance(touches[0].position, touches[1].position);
            // Position less delta is where a finger was a frame earlier. Adding up these changes,
            // rather than comparing the first and last distance, stays right if the fingers are
            // lifted and put down again on the way.
            var before = Vector2.Distance(touches[0].position - touches[0].deltaPosition, touches[1].position - touches[1].deltaPosition);
            change += now - before;
        }

        // The sign follows the wheel: 3 frames of -3 must close the fingers by 9 steps in all.
        Assert.Equal(frames * perFrame * emu.WheelStep, change, 3);
    }

    [Fact]
    public void Mouse_emulation_gives_one_finger_a_two_finger_pan_and_a_wheel_pinch()
    {
        var emu = new MouseTouchEmulator();
        // The local function captures the variable, not the object, so once emu is assigned anew
        // below it fills frames from the new emulator.
        InputFrame Frame(Vector2 m, bool left = false, bool right = false, bool ctrl = false, float wheel = 0)
        {
            var f = new InputFrame();
            emu.Fill(f, m, left, right, ctrl, wheel);
            return f;
        }
        // The last frame has no button held, which ends the gesture before the next recording
        // starts. The right button pan below does the same.
        var left = Record(new[] { Frame(new(10, 10), left: true), Frame(new(15, 10), left: true), Frame(new(15, 10)) });
        Assert.Equal(new Vector2(5, 0), Assert.Single(left[1]).deltaPosition);
        var pan = Record(new[] { Frame(new(300, 300), right: true), Frame(new(300, 320), right: true), Frame(new(300, 320)) });
        Assert.Equal(2, pan[1].Length);
        Assert.All(pan[1], t => Assert.Equal(new Vector2(0, 20), t.deltaPosition));
        // the notch that starts a pinch puts the fingers down and spreads them a frame later, so no notch is lost
        var c = new Vector2(300, 300);
        var pinch = Record(new[] { Frame(c, wheel: 1), Frame(c), Frame(c, wheel: 1), Frame(c, wheel: -1) });
        Assert.All(pinch[0], t => Assert.Equal(TouchPhase.Began, t.phase));
        Assert.Equal([new Vector2(-emu.WheelStep / 2, 0), new Vector2(emu.WheelStep / 2, 0)], pinch[1].Select(t => t.deltaPosition));
        // Turns the finger distance back into notches: the fingers start 2 * Spread apart, and the
        // notches 1, 0, 1, -1 add up, one frame behind for the first, to 1, 2, 1.
        Assert.Equal([1f, 2f, 1f], pinch.Skip(1).Select(p => (Vector2.Distance(p[0].position, p[1].position) - 2 * emu.Spread) / emu.WheelStep));
        emu = new MouseTouchEmulator(); // a wheel pinch holds its fingers for a few quiet frames
        var ctrl = Record(new[] { Frame(new(300, 300), left: true, ctrl: true), Frame(new(300, 340), left: true, ctrl: true) });
        // With ctrl held, dragging up by 40 widens the gap between the fingers by the same 40.
        Assert.Equal(2 * emu.Spread + 40, Vector2.Distance(ctrl[1][0].position, ctrl[1][1].position), 3);
    }
}
