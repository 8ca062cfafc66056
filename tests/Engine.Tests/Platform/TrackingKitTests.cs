/*
 * Exercises the tracking kit, the augmented reality service, with a scripted runtime in place of a
 * real camera. A test sets the camera pose, start-up delay, taps or marker on the platform side
 * and reads the outcome from the service's state and events. World space has Y up with the ground
 * at 0, and yaw 0 looks along +Z. The last test instead ticks a desktop kit by hand after each
 * host step, as it takes its input from the keyboard.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class TrackingKitTests : PlatformFixture
{
    private ITrackingKit Kit => host.World.Services.Get<ITrackingKit>();

    /// <summary>
    /// With 0 frames the runtime is ready as soon as Initialize returns, so the loop below does not
    /// run at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void Runtime_is_initialised_after_the_set_number_of_frames(int frames, int expectedSteps)
    {
        platform.AR.FramesToInitialize = frames;
        Assert.Equal(ARInitState.NotInitialized, Kit.initState);
        host.Step(3);
        Assert.Equal(ARInitState.NotInitialized, Kit.initState); // nothing happens until asked
        Kit.Initialize();
        var steps = 0;
        // The limit of 100 makes a runtime that never gets ready fail the test instead of hanging
        // it.
        while (Kit.initState != ARInitState.Initialized && steps < 100) { host.Step(1); steps++; }
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Runtime_set_to_never_stays_initialising()
    {
        platform.AR.FramesToInitialize = -1;
        Kit.Initialize();
        host.Step(600);
        Assert.Equal(ARInitState.Initializing, Kit.initState);
    }

    [Fact]
    public void Ground_hit_under_the_screen_centre_of_a_camera_looking_straight_down()
    {
        // After the position come yaw and pitch in degrees, and a positive pitch looks down. At 90
        // the centre ray drops straight to the ground, so the hit keeps the camera's X and Z.
        platform.AR.SetCameraPose(new Vector3(2, 1.5f, 3), 0, 90);
        Assert.True(Kit.HitTestGround(new Vector2(Screen.width / 2f, Screen.height / 2f), out var hit));
        Assert.Equal(2, hit.X, 3);
        Assert.Equal(0, hit.Y, 3);
        Assert.Equal(3, hit.Z, 3);
    }

    [Fact]
    public void Yaw_turns_the_view_about_the_up_axis_and_the_sky_is_not_hit()
    {
        // looking 45 degrees down from 1 m high: the centre ray meets the ground 1 m ahead
        platform.AR.SetCameraPose(new Vector3(0, 1, 0), 0, 45);
        Kit.HitTestGround(new Vector2(Screen.width / 2f, Screen.height / 2f), out var ahead);
        Assert.Equal(new Vector3(0, 0, 1), ahead, new ApproxVector());
        // The pitch is unchanged, so the hit stays 1 m away (1 / tan 45), but a yaw of 90 moves it
        // from +Z to +X.
        platform.AR.SetCameraPose(new Vector3(0, 1, 0), 90, 45);
        Kit.HitTestGround(new Vector2(Screen.width / 2f, Screen.height / 2f), out var right);
        Assert.Equal(new Vector3(1, 0, 0), right, new ApproxVector());
        platform.AR.SetCameraPose(new Vector3(0, 1, 0), 0, -10);
        Assert.False(Kit.HitTestGround(new Vector2(Screen.width / 2f, Screen.height / 2f), out _));
    }

    [Fact]
    public void Plane_finder_reports_hits_each_frame_and_places_on_a_tap()
    {
        var autos = 0;
        var placed = new List<Vector3>();
        var taps = new List<Vector2>();
        Kit.AutomaticHitTest += _ => autos++;
        Kit.ContentPlaced += placed.Add;
        Kit.InputReceived += taps.Add;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        platform.AR.SetCameraPose(new Vector3(0, 1.2f, 0), 0, 20); // the top of the view looks above the horizon

        // With the plane finder off, a tap raises neither event and frames report no hits; nor is
        // the tap kept for when the finder is switched on.
        platform.AR.Tap(centre);
        host.Step(2);
        Assert.Equal((0, 0, 0), (autos, placed.Count, taps.Count));

        Kit.planeFinderEnabled = true;
        host.Step(3);
        Assert.Equal(3, autos);
        // The tap raises its events at once, with no host step in between.
        platform.AR.Tap(centre);
        Assert.Single(placed);
        Assert.Equal(0, placed[0].Y);
        // Screen Y grows upwards, so Height - 1 is the top row.
        platform.AR.Tap(new Vector2(centre.X, Screen.height - 1)); // above the horizon: a tap, no placement
        Assert.Equal((2, 1), (taps.Count, placed.Count));
    }

    [Fact]
    public void Marker_found_and_lost_are_reported_on_change_only()
    {
        var seen = new List<bool>();
        Kit.MarkerStatusChanged += seen.Add;
        platform.AR.SetMarkerFound(true);
        platform.AR.SetMarkerFound(true);
        platform.AR.SetMarkerFound(false);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(Kit.markerFound);
    }

    [Fact]
    public void Switches_provider_and_pose_are_scriptable()
    {
        Assert.Equal(4, Kit.activeProviderCode);
        platform.AR.activeProviderCode = 2;
        Assert.Equal(2, Kit.activeProviderCode);
        Kit.cameraEnabled = true;
        Kit.ResetTracker();
        Assert.Equal(1, platform.AR.trackerResets);
        platform.AR.SetCameraPose(Vector3.Zero, 30, 0);
        platform.AR.MoveCamera(new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), Kit.cameraPosition);
        // Recovers the heading from the rotated forward vector: a yaw of 30 gives about (0.5, 0,
        // 0.866), and atan2(0.5, 0.866) is 30 degrees.
        var forward = Vector3.Transform(Vector3.UnitZ, Kit.cameraRotation);
        Assert.Equal(30, MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI, 3);
    }

    [Fact]
    public void Desktop_keys_move_the_camera_and_toggle_the_marker()
    {
        var kit = new DesktopTrackingKit(new PlatformOptions());
        var start = kit.cameraPosition;
        var input = new InputFrame();
        input.KeysHeld.Add(KeyCode.W);
        host.NextInput = input;
        // W held for 60 frames moves the camera 1 unit along +Z, compared to one decimal because
        // the movement adds up from small steps.
        for (var i = 0; i < 60; i++) { host.Step(1); kit.Tick(host.World); }
        Assert.Equal(start.Z + 1, kit.cameraPosition.Z, 1);

        var m = new InputFrame();
        m.KeysHeld.Add(KeyCode.M);
        host.NextInput = m;
        host.Step(1);
        kit.Tick(host.World);
        Assert.True(kit.markerFound);
        // Letting go of M must not flip the marker back.
        host.NextInput = new InputFrame();
        host.Step(1);
        kit.Tick(host.World);
        Assert.True(kit.markerFound); // a toggle per press, not per frame held
    }

    /// <summary>
    /// Hits come from trigonometry in floats, so exact vector equality would fail on rounding.
    /// </summary>
    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby ones can differ in any
        /// bit, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
