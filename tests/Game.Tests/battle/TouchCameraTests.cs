/*
 * Checks an orbit camera that turns around a fixation point, by setting its fields directly and by
 * playing scripted input frames through a headless host. One finger turns it, a pinch changes its
 * distance and a two-finger pan moves the fixation or a screen offset. PlayInput feeds whole
 * gestures, Rest holds fingers in place and Lift sends a frame without fingers so that the gesture
 * state returns to None. Several tests drop a script's last frame on purpose to keep a finger down
 * for the next step. The last test compares mouse gestures with the finger gestures they stand
 * for.
 */
using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.Game.Tests.Battle;

/// <summary>The orbit camera on a landscape phone screen, driven by scripted fingers and by the desktop's mouse.</summary>
public sealed class TouchCameraTests : IDisposable
{
    /// <summary>
    /// The middle of the 1920 by 1080 screen set up for the host below.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
    private readonly Camera cam;
    private readonly TouchCamera orbit;
    /// <summary>
    /// Pinch and pan expectations are computed from this value because those gestures are measured
    /// in inches, not pixels.
    /// </summary>
    private readonly float dpi;

    public TouchCameraTests()
    {
        cam = new GameObject("WorldCamera", typeof(Camera)).GetComponent<Camera>()!;
        cam.fieldOfView = 45f;
        var go = new GameObject("TouchCamera");
        // The object stays inactive until targetCamera is set, so the component is first activated
        // with its camera in place. The step then lets it make its first placement before any test
        // reads the pose.
        go.SetActive(false);
        orbit = go.AddComponent<TouchCamera>();
        orbit.targetCamera = cam;
        go.SetActive(true);
        host.Step();
        dpi = Screen.dpi;
    }

    public void Dispose() => host.Dispose();

    private Vector3 Pose => cam.transform.position;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>The camera looks along the line from its position to <paramref name="point"/>.</summary>
    private void LooksAt(Vector3 point) => Near(Vector3.Normalize(point - Pose), cam.transform.forward);

    /// <summary>Fingers held where they are for some frames.</summary>
    private void Rest(InputFrame fingers, int frames)
    {
        // The input is handed over again before every step, so each frame reports the same fingers
        // at the same place.
        for (var i = 0; i < frames; i++) { host.NextInput = fingers; host.Step(); }
    }

    private void Lift() { host.NextInput = new InputFrame(); host.Step(); }

    [Fact]
    public void The_first_placement_keeps_the_defaults_in_range()
    {
        Assert.Equal(TouchCamera.State.None, orbit.state);
        Assert.Equal(45f, orbit.defaultFOV);
        Near(new Vector2(0, -90), orbit.defaultRotation);
        // The default elevation of 0 is raised to 10 in the live rotation, while defaultRotation
        // keeps the 0.
        Near(new Vector2(10, -90), orbit.rotation);
        Near(new Vector3(0, 1, 0), orbit.fixation);
        Assert.Equal(12f, orbit.distance);
        // At elevation 10, azimuth -90 and distance 12 the height is 1 + 12 * sin 10 = 3.084 and
        // the depth is -12 * cos 10 = -11.818.
        Near(new Vector3(0, 3.084f, -11.818f), Pose);
        LooksAt(new Vector3(0, 1, 0));
    }

    [Fact]
    public void UpdateCamera_clamps_the_distance_wraps_the_azimuth_and_scales_the_orbit()
    {
        // 12 - 100 would be -88, which would put the camera behind its target; the distance stops
        // at 0.1 instead.
        orbit.AddDistance(-100f);
        Assert.Equal(0.1f, orbit.distance);
        Assert.Equal(0.1f, Vector3.Distance(new Vector3(0, 1, 0), Pose), 4);

        // Fields written directly reach the camera through UpdateCamera, which also wraps the
        // azimuth: 190 - 360 = -170.
        orbit.rotation = new Vector2(30, 190);
        orbit.distance = 12;
        orbit.UpdateCamera();
        Assert.Equal(-170f, orbit.rotation.Y, 4);
        var near = Pose;

        orbit.worldScale = 10;
        orbit.UpdateCamera();
        // The scale stretches only the offset from the fixation, from 12 to 120 units, and leaves
        // the fixation where it is. The tolerance is wider because the numbers are ten times
        // larger.
        Near((near - orbit.fixation) * 10 + orbit.fixation, Pose, 1e-2f);

        orbit.worldScale = 1;
        orbit.worldRotation = 90;
        orbit.UpdateCamera();
        var turned = Pose - orbit.fixation;
        var before = near - orbit.fixation;
        Assert.Equal(before.Y, turned.Y, 3);
        Assert.Equal(0f, before.X * turned.X + before.Z * turned.Z, 2); // a quarter turn about the up axis
        LooksAt(orbit.fixation);

        orbit.ResetCamera();
        Near(new Vector2(10, -90), orbit.rotation);
        Assert.Equal(12f, orbit.distance);
    }

    /// <summary>
    /// Each drag is split into equal frames, so 100 pixels in 4 steps are 25 a frame and 30 in 10
    /// steps are 3. Here 14 pixels make one degree: 100 pixels take the azimuth from -90 to
    /// -97.142857, or the elevation from 10 to 17.142857 when dragged down.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 4, true, 10, -97.142857)]    // an equal diagonal turns only the azimuth
    [InlineData(40, -100, 4, true, 17.142857, -90)]    // a mostly vertical drag turns only the elevation
    [InlineData(30, 30, 10, true, 10, -90)]            // 3 pixels a frame is below the dead zone
    [InlineData(100, 100, 4, false, 10, -90)]          // not interactable
    public void A_one_finger_drag_turns_the_larger_component(float dx, float dy, int steps, bool interactable, float elevation, float azimuth)
    {
        orbit.interactable = interactable;
        var before = Pose;

        host.PlayInput(TouchScript.Drag(Centre, Centre + new Vector2(dx, dy), steps));

        Near(new Vector2(elevation, azimuth), orbit.rotation);
        // The camera may stay in place only in the rows that expect the default rotation, and must
        // move in the others.
        Assert.Equal(elevation == 10 && azimuth == -90, Vector3.Distance(before, Pose) < 1e-5f);
        LooksAt(orbit.fixation);
    }

    [Fact]
    public void A_pinch_changes_the_distance_by_the_change_of_the_finger_span()
    {
        host.PlayInput(TouchScript.Pinch(Centre, 200, 400, 4));

        // Only the growth of the span counts: 400 - 200 = 200 pixels, at 6 units an inch, brings
        // the camera closer.
        Assert.Equal(12f - 200f * 6f / dpi, orbit.distance, 4);
        Assert.Equal(TouchCamera.State.Distance, orbit.state);
        // The 200 pixels are spread over 4 steps, so each logs a change of 50, as a warning.
        Assert.Contains("deltaDistance = 50", host.LogLines(LogLevel.Warning));
        Assert.Equal(new Vector3(0, 1, 0), orbit.fixation);
        Lift();
        Assert.Equal(TouchCamera.State.None, orbit.state);
    }

    [Fact]
    public void A_two_finger_pan_moves_the_fixation_in_the_world_or_the_screen_offset()
    {
        var right = cam.transform.right;
        var up = cam.transform.up;
        var before = Pose;
        var step = 0.05f * dpi; // a twentieth of an inch a frame

        host.PlayInput(TouchScript.TwoFingerPan(Centre - new Vector2(100, 0), Centre + new Vector2(100, 0), new Vector2(4 * step, -4 * step), 4));

        Assert.Equal(TouchCamera.State.Translate, orbit.state);
        // The fixation moves against the fingers: right and down on the screen becomes left and up
        // in the world. Four frames of 0.05 inch at 2 units an inch give 0.4 along each axis.
        Near(new Vector3(0, 1, 0) + (-right + up) * 0.05f * 4 * 2, orbit.fixation);
        // The camera is carried along by the same vector, so its angle and distance to the
        // fixation do not change.
        Near(before + (orbit.fixation - new Vector3(0, 1, 0)), Pose);

        orbit.ResetCamera();
        Lift();
        orbit.transMode = TouchCamera.TransMode.Screen;
        host.PlayInput(TouchScript.TwoFingerPan(Centre - new Vector2(100, 0), Centre + new Vector2(100, 0), new Vector2(4 * step, 0), 4));

        // In Screen mode the 0.2 inch goes into fixScreen without the factor of 2, and the
        // fixation stays put while the camera shifts sideways by 0.2.
        Near(new Vector2(-0.2f, 0), orbit.fixScreen);
        Near(new Vector3(0, 1, 0), orbit.fixation);
        Near(before - right * 0.2f, Pose);
    }

    [Fact]
    public void A_finger_left_after_a_pinch_neither_turns_nor_replays_the_pinch()
    {
        // The last frame of the script is left out so that the fingers are not released. pinch[^2]
        // is then the last frame played, and finger 0 goes on from that position without a jump.
        var pinch = TouchScript.Pinch(Centre, 200, 300, 2);
        host.PlayInput(pinch.Take(pinch.Count - 1));
        var distance = orbit.distance;
        var rotation = orbit.rotation;
        var pose = Pose;
        var kept = pinch[^2].Fingers[0].position;

        Rest(new InputFrame().Finger(0, kept), 20);
        host.PlayInput(TouchScript.Drag(kept, kept + new Vector2(200, 0), 4).SkipLast(1));

        // The pinch state and touchCount2 outlive the second finger, which is what keeps the 200
        // pixel drag of the remaining one from turning the camera.
        Assert.Equal(TouchCamera.State.Distance, orbit.state);
        Assert.True(orbit.touchCount2);
        Assert.Equal(distance, orbit.distance);
        Assert.Equal(rotation, orbit.rotation);
        Near(pose, Pose, 1e-5f);

        // a pause forgets the pinch: the finger that is still down turns the camera again
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(TouchCamera.State.None, orbit.state);
        Assert.False(orbit.touchCount2);
        // The drag starts where the finger stopped before the pause, so only the new 100 pixels
        // can turn the camera.
        host.PlayInput(TouchScript.Drag(kept + new Vector2(200, 0), kept + new Vector2(300, 0), 2).SkipLast(1));
        Assert.Equal(TouchCamera.State.Rotate, orbit.state);
        Assert.True(orbit.rotation.Y < rotation.Y - 1f);
    }

    [Fact]
    public void Resting_fingers_never_move_the_camera()
    {
        var pan = TouchScript.TwoFingerPan(Centre - new Vector2(100, 0), Centre + new Vector2(100, 0), new Vector2(0, -100), 4);
        host.PlayInput(pan.Take(pan.Count - 1));
        var fixation = orbit.fixation;
        var pose = Pose;

        // pan[^2] repeats the last frame played, so 30 frames without movement must add nothing to
        // the pan.
        Rest(pan[^2], 30);
        Near(fixation, orbit.fixation, 1e-6f);
        Near(pose, Pose, 1e-6f);

        // a third finger joins and everything moves: still nothing
        var three = new InputFrame().Finger(0, Centre).Finger(1, Centre + new Vector2(100, 0)).Finger(2, Centre + new Vector2(200, 0));
        Rest(three, 2);
        Rest(new InputFrame().Finger(0, Centre + new Vector2(50, 50)).Finger(1, Centre + new Vector2(150, 50)).Finger(2, Centre + new Vector2(250, 50)), 1);
        Near(fixation, orbit.fixation, 1e-6f);
        Near(pose, Pose, 1e-6f);
    }

    /// <summary>One frame of the desktop's input: the mouse itself and the fingers the emulator makes of it.</summary>
    private static InputFrame Mouse(MouseTouchEmulator emulator, Vector2 at, bool left = false, bool right = false, bool ctrl = false, float wheel = 0)
    {
        // The frame carries the raw mouse as well as the emulated fingers, so the camera is tested
        // with both present, as on the desktop.
        var f = new InputFrame { MousePosition = at, MouseLeft = left, Scroll = wheel };
        if (ctrl) f.Key(KeyCode.LeftControl);
        emulator.Fill(f, at, left, right, ctrl, wheel);
        return f;
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below; "ctrl drag" takes the default arm,
    /// so a new name without its own arm would be run as a ctrl drag.
    /// </summary>
    public static TheoryData<string> MouseGestures() => new() { "left drag", "right drag", "wheel", "wheel down", "ctrl drag" };

    [Theory]
    [MemberData(nameof(MouseGestures))]
    public void The_mouse_moves_the_camera_as_the_fingers_do(string gesture)
    {
        // The same emulator makes all frames of a case, and ToList calls it in order before
        // anything is played.
        var emulator = new MouseTouchEmulator();
        var half = emulator.Spread;
        // Four moves of 21 by 10.5 pixels; the horizontal part is larger, so the left drag turns
        // the azimuth. The wheel cases add idle frames after the last notch so that the emulator
        // can let its fingers go.
        var d = new Vector2(84, 42);
        (List<InputFrame> fingers, List<InputFrame> mouse) = gesture switch
        {
            "left drag" => (TouchScript.Drag(Centre, Centre + d, 4),
                Enumerable.Range(0, 5).Select(i => Mouse(emulator, Centre + d * (i / 4f), left: true)).Append(Mouse(emulator, Centre + d)).ToList()),
            "right drag" => (TouchScript.TwoFingerPan(Centre - new Vector2(half, 0), Centre + new Vector2(half, 0), d, 4),
                Enumerable.Range(0, 5).Select(i => Mouse(emulator, Centre + d * (i / 4f), right: true)).Append(Mouse(emulator, Centre + d)).ToList()),
            "wheel" => (TouchScript.Pinch(Centre, 2 * half, 2 * half + 4 * emulator.WheelStep, 4),
                Enumerable.Range(0, 4).Select(_ => Mouse(emulator, Centre, wheel: 1))
                    .Concat(Enumerable.Range(0, emulator.WheelIdleFrames + 2).Select(_ => Mouse(emulator, Centre))).ToList()),
            "wheel down" => (TouchScript.Pinch(Centre, 400, 400 - 10 * emulator.WheelStep, 10),
                Enumerable.Range(0, 10).Select(_ => Mouse(emulator, Centre, wheel: -1))
                    .Concat(Enumerable.Range(0, emulator.WheelIdleFrames + 2).Select(_ => Mouse(emulator, Centre))).ToList()),
            _ => (TouchScript.Pinch(Centre, 2 * half, 2 * half + 96, 4),
                Enumerable.Range(0, 5).Select(i => Mouse(emulator, Centre + new Vector2(0, 24 * i), left: true, ctrl: true)).Append(Mouse(emulator, Centre + new Vector2(0, 96))).ToList()),
        };
        var start = (orbit.rotation, orbit.distance, orbit.fixation, Pose);

        host.PlayInput(fingers);
        Lift();
        var byFingers = (orbit.rotation, orbit.distance, orbit.fixation, Pose);
        // Both runs must begin from the same pose with no gesture open, hence the Lift before this
        // reset.
        orbit.ResetCamera();
        host.PlayInput(mouse);
        Lift();
        var byMouse = (orbit.rotation, orbit.distance, orbit.fixation, Pose);

        // Without this check two gestures that both did nothing would pass as equal.
        Assert.NotEqual(start, byFingers);
        Near(byFingers.rotation, byMouse.rotation);
        Assert.Equal(byFingers.distance, byMouse.distance, 4);
        Near(byFingers.fixation, byMouse.fixation);
        Near(byFingers.Pose, byMouse.Pose);
    }
}
