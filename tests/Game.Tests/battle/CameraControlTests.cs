/*
 * Drives CameraControl and the TouchCamera on the same view object with simulated taps, drags and
 * a held finger, without loading the battle scene. The constructor builds the camera, canvas and
 * view, counts upEvents in taps and steps the host before a test body runs. The tests then read
 * the results back from both components.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Tests.Battle;

/// <summary>The battle's camera input over a world view that fills a 1280 x 720 screen.</summary>
public sealed class CameraControlTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly CameraControl control;
    private readonly TouchCamera orbit;
    private int taps;

    public CameraControlTests()
    {
        var camera = new GameObject("WorldCamera").AddComponent<Camera>();
        var canvas = UIBuild.Canvas("WorldCanvas", null, 0);
        var view = canvas.Add<RawImage>("WorldRenderTexture");
        orbit = view.gameObject.AddComponent<TouchCamera>();
        orbit.targetCamera = camera;
        control = view.gameObject.AddComponent<CameraControl>();
        // The links and the listener are set before the host's first step, so they are in place
        // once the components begin to run.
        control.touchCamera = orbit;
        control.controlMask = canvas.Rect("Mask").gameObject;
        control.upEvents.AddListener(() => taps++);
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void At_its_start_the_orbit_camera_waits_for_a_drag_and_the_mask_is_hidden()
    {
        Assert.True(control.isEnabled);
        Assert.True(orbit.enabled);
        Assert.False(orbit.interactable);
        Assert.False(control.controlMask!.activeSelf);
        Assert.Equal(new Vector2(0, -90), control.defaultRotation);
    }

    [Fact]
    public void A_tap_runs_the_tap_events_and_a_drag_turns_the_camera_instead()
    {
        host.Tap(control);
        Assert.Equal(1, taps);
        var before = orbit.rotation;
        // The drag's release must not count as a tap, so taps stays at 1. A sideways drag is
        // checked on the Y part of the rotation, and afterwards the orbit camera must be back to
        // waiting.
        host.Drag(control.gameObject, new Vector2(300, 0), steps: 12);
        Assert.Equal(1, taps);
        Assert.NotEqual(before.Y, orbit.rotation.Y);
        Assert.False(orbit.interactable);
        Assert.False(control.isTouch || control.isMove);
        Assert.False(control.controlMask!.activeSelf);
    }

    [Fact]
    public void A_switched_off_control_runs_the_tap_events_on_every_release_and_leaves_the_camera()
    {
        control.isEnabled = false;
        Assert.False(orbit.enabled);
        var before = orbit.rotation;
        host.Drag(control.gameObject, new Vector2(300, 0), steps: 12);
        host.Tap(control);
        // One release from the drag and one from the tap make 2, since a switched-off control does
        // not tell them apart.
        Assert.Equal(2, taps);
        Assert.Equal(before, orbit.rotation);
    }

    [Fact]
    public void Placement_values_go_through_to_the_orbit_camera_and_place_it()
    {
        control.worldScale = 10f;
        control.distance = 0.5f;
        control.rotation = new Vector2(30, -90);
        control.worldRotation = 90f;
        control.fixation = new Vector3(0, 1, 0);
        Assert.Equal((10f, 0.5f, 90f), (orbit.worldScale, orbit.distance, orbit.worldRotation));
        Assert.Same(orbit.targetCamera, control.targetCamera);
        var p = orbit.targetCamera!.transform.position;
        // The distance is scaled by the world scale: 0.5 x 10 puts the camera 5 units from the
        // fixation point. No step runs in between, so setting the values must place the camera at
        // once.
        Assert.Equal(5f, Vector3.Distance(p, new Vector3(0, 1, 0)), 3);
    }

    [Fact]
    public void A_pause_lets_go_of_the_finger()
    {
        // The finger goes down and is never lifted, so only the pause can clear isTouch, and it
        // must do so without another step.
        host.NextInput = new InputFrame().Finger(0, new Vector2(640, 360));
        host.Step();
        Assert.True(control.isTouch);
        host.SetPaused(true);
        Assert.False(control.isTouch);
        Assert.False(control.controlMask!.activeSelf);
    }
}
