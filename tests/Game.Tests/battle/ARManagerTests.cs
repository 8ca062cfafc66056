/*
 * Drives the AR manager from start-up to placement over a scripted AR platform, with no device and
 * no real screen. A test calls Start with a provider code, then Answer for the placement question,
 * and goes on with scripted taps, marker events or camera poses. Results are read from the
 * manager's state, the host's log and the placed list, which a listener on onContentPlaced fills.
 * The platform has to be scripted before Start builds the manager, and the provider code has to be
 * set before Initialize.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.InitializeAR;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

/// <summary>The AR manager's tree on the persistent root of a headless 1920 x 1080 screen, over the scripted kit.</summary>
public sealed class ARManagerTests : IDisposable
{
    /// <summary>
    /// The size matters to the tests: their taps at (960, 540) are meant for the middle of this
    /// screen.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 }, 1.0 / 30.0);
    private readonly ScriptedPlatform platform;
    /// <summary>
    /// One entry for each time the manager reports the end of a placement, so an empty list means
    /// the search still runs. xUnit makes a new instance for each test case, so it starts empty.
    /// </summary>
    private readonly List<(float angle, bool isCancel)> placed = new();
    private ARManager ar = null!;

    public ARManagerTests()
    {
        platform = PlatformServices.InstallScripted(host);
        platform.AR.FramesToInitialize = 1;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the system and the manager and waits until start-up is over. The listener is added
    /// before Initialize so that no placement can slip past the list.
    /// </summary>
    private void Start(int provider)
    {
        platform.AR.activeProviderCode = provider;
        var system = GameScenes.BuildSystem();
        ar = InitializeARSceneBuilder.BuildManager(system.transform);
        ar.onContentPlaced.AddListener((a, c) => placed.Add((a, c)));
        host.Step();
        ar.Initialize();
        Assert.True(host.RunUntil(() => !ar.initializing, 5));
    }

    /// <summary>
    /// Usable only after Start, since the manager is null until then.
    /// </summary>
    private ConfirmDialog Confirm => ar.arMarkerConfirm!;

    /// <summary>Opens the placement question and answers it as the player does.</summary>
    private void Answer(string button)
    {
        // The tap waits until the dialog counts as displayed, and the method returns only once it
        // is hidden, so a caller can check the outcome of the answer at once.
        Assert.True(ar.ARConfirm());
        Assert.True(host.RunUntil(() => Confirm.isDisplay, 2));
        host.Tap(Confirm.transform.Find("Panel/Board/" + button)!.gameObject);
        Assert.True(host.RunUntil(() => Confirm.isHidden, 2));
    }

    /// <summary>
    /// Codes 1 and 2 share one mode, and 3 and 0 both end in None. None shows the marker hint too,
    /// so the hint alone does not tell the modes apart.
    /// </summary>
    public static TheoryData<int, ARManager.ARMode, string> Providers => new()
    {
        { 1, ARManager.ARMode.VisionOnly, "ar_marker_find" },
        { 2, ARManager.ARMode.VisionOnly, "ar_marker_find" },
        { 4, ARManager.ARMode.PlatformTracking, "ar_plane_find" },
        { 3, ARManager.ARMode.None, "ar_marker_find" },
        { 0, ARManager.ARMode.None, "ar_marker_find" },
    };

    [Theory]
    [MemberData(nameof(Providers))]
    public void The_provider_code_decides_what_the_device_tracks(int provider, ARManager.ARMode mode, string hint)
    {
        Start(provider);
        Assert.Equal(mode, ARManager.arMode);
        Assert.Contains("ARMode: " + mode, host.LogLines());
        Assert.Equal(LocalizeDB.Translate("ui", hint), ar.planeFindText!.text);
        // Start-up leaves the camera picture off; it is the answer that turns it on.
        Assert.False(ar.isAREnabled);
        Answer("Decide");
        // with nothing to track the field is placed at once
        Assert.Equal(mode == ARManager.ARMode.None, placed.SequenceEqual(new[] { (0f, false) }));
    }

    /// <summary>
    /// The two Decide rows differ only in what is searched for, floor or marker. Cancel and
    /// BtnNoCamera both place at once and count as camera only; isARNoUse and the picture tell them
    /// apart.
    /// </summary>
    public static TheoryData<int, string, bool, bool, bool, bool, bool> Outcomes => new()
    {
        // provider, answer, isARNoUse, isCameraOnly, useARMarker, camera picture, placed at once
        { 4, "Decide", false, false, false, true, false },
        { 2, "Decide", false, false, true, true, false },
        { 4, "Cancel", false, true, false, true, true },
        { 4, "BtnNoCamera", true, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_four_answers_to_the_placement_question(int provider, string button, bool noUse, bool cameraOnly, bool marker, bool picture, bool atOnce)
    {
        Start(provider);
        Answer(button);
        Assert.Equal((noUse, cameraOnly, marker), (ar.isARNoUse, ar.isCameraOnly, ar.useARMarker));
        Assert.Equal(picture, ar.isAREnabled);
        Assert.Equal(picture, platform.AR.cameraEnabled);
        Assert.Equal(atOnce ? new[] { (0f, false) } : [], placed);
        // The search runs exactly when nothing was placed at once, and its panel is shown for just
        // as long.
        Assert.Equal(!atOnce, ar.isCalibration);
        Assert.Equal(!atOnce, ar.planeFindUI!.gameObject.activeSelf);
        Assert.Equal(marker, ar.arMarkerTarget!.activeSelf);
        // The plane finder exists only for a floor search: provider 2 with Decide is searching as
        // well, but for a marker, so it has none.
        Assert.Equal(!atOnce && !marker, ar.planeFinderInstance is not null);
        if (picture)
        {
            host.Step();
            Assert.True(ar.backgroundPlane!.quad!.enabled);
            Assert.Equal(ARManager.ARLayerIndex, ar.backgroundPlane.gameObject.layer);
        }
    }

    [Fact]
    public void The_kits_own_objects_are_taken_into_the_AR_root_once()
    {
        Start(4);
        Answer("Decide");
        // Several frames pass so that a second adoption would show up as a repeated log line,
        // which Assert.Single below rejects.
        host.Step(3);
        Assert.NotNull(host.Find("/System/ARManager/ARRoot/PoseTracker"));
        Assert.NotNull(host.Find("/System/ARManager/ARRoot/TextureBufferCamera"));
        Assert.Null(host.Find("/GameObject"));
        foreach (var line in new[] { "ARManager: adopted PoseTracker", "ARManager: adopted TextureBufferCamera", "ARManager: background plane on layer AR" })
            Assert.Single(host.LogLines(), line);
    }

    [Fact]
    public void Taps_place_nothing_until_the_marker_is_seen()
    {
        Start(2);
        Answer("Decide");
        var centre = new Vector2(960, 540);
        platform.AR.Tap(centre);
        Assert.Empty(placed);
        platform.AR.SetMarkerFound(true);
        // Found and lost again with no frame between: the next tap must still be ignored.
        platform.AR.SetMarkerFound(false);
        Assert.Contains("AMarkerLost", host.LogLines());
        platform.AR.Tap(centre);
        Assert.Empty(placed);
        // Moved away from the origin, so that the position checked below can only come from the
        // marker and not from a default.
        platform.AR.markerPosition = new Vector3(0.3f, 0, 0.8f);
        platform.AR.SetMarkerFound(true);
        host.Step();
        Assert.True(ar.isARMarkerFound);
        Assert.Contains("AMarkerFound", host.LogLines());
        platform.AR.Tap(centre);
        Assert.Single(placed);
        Assert.Equal(new Vector3(0.3f, 0, 0.8f), ar.position);
        Assert.False(ar.isCalibration);
        Assert.False(ar.arMarkerTarget!.activeSelf);
    }

    // the camera 1.2 m up and 1.6 m back, looking down at the origin: 2 m from it
    private static readonly Vector3 Eye = new(0, 1.2f, -1.6f);
    /// <summary>
    /// In degrees, positive looking down: atan(1.2 / 1.6) is about 36.87, which makes the middle of
    /// the view meet the floor at the origin.
    /// </summary>
    private static readonly float Pitch = MathF.Atan2(1.2f, 1.6f) * 180f / MathF.PI;

    /// <summary>Finds the floor and places the field with a tap on the middle of the screen.</summary>
    private void PlaceFrom(Vector3 eye, float yaw)
    {
        // The pose is set before the question is answered, so the search already starts from it.
        // The eye must be turned by the same yaw as the view, or the middle of the screen no
        // longer meets the origin. The last step lets the world camera follow the placement.
        Start(4);
        platform.AR.SetCameraPose(eye, yaw, Pitch);
        Answer("Decide");
        host.Step();
        platform.AR.Tap(new Vector2(960, 540));
        Assert.Single(placed);
        host.Step();
    }

    [Fact]
    public void Placed_two_metres_away_one_metre_of_camera_movement_is_five_units_of_world()
    {
        PlaceFrom(Eye, 0);
        Assert.Equal(2f, ar.distance, 3);
        Assert.Contains("camera distance :2.0", host.LogLines());
        Assert.Contains(host.LogLines(), l => l.StartsWith("Content Placed :(0.0, 0.0, 0.0)", StringComparison.Ordinal));
        var world = ar.targetWorldCamera!.transform;
        var before = world.position;
        // Scaled by 5, the eye (0, 1.2, -1.6) becomes (0, 6, -8), so 2 m in the room are 10 units
        // in the world.
        Assert.Equal(Eye * 5f, before, new Vector3Comparer(1e-3f));
        platform.AR.SetCameraPose(Eye + Vector3.UnitX, 0, Pitch);
        host.Step();
        Assert.Equal(5f, Vector3.Distance(before, world.position), 3);
        Assert.Equal(ar.arCamera!.fieldOfView, ar.targetWorldCamera.fieldOfView);
    }

    [Fact]
    public void A_placement_looking_at_a_yaw_of_30_degrees_turns_the_world_back_by_30()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        // Turned by 30 degrees the eye stands at about (-0.8, 1.2, -1.39), still 2 m from the
        // origin.
        PlaceFrom(Vector3.Transform(Eye, turn), 30f);
        Assert.Equal(30f, ar.angle, 2);
        Assert.Equal(-30f, ar.worldRotation, 2);
        Assert.Equal(ar.angle, placed[0].angle, 2);
        // turned back, the world camera sees the field from the front: it stands on the world's -z side
        var world = ar.targetWorldCamera!.transform.position;
        Assert.Equal(0f, world.X, 2);
        Assert.True(world.Z < 0);
    }

    [Fact]
    public void The_indicator_keeps_its_size_on_screen_and_shrinks_once_placed()
    {
        Start(4);
        platform.AR.SetCameraPose(Eye, 0, Pitch);
        Answer("Decide");
        host.Step(2);
        var indicator = ar.defaultIndicator!;
        // The scale grows with the distance, here 2 m, which cancels the shrinking by perspective.
        Assert.Equal(2f * ARManager.IndicatorScale, indicator.localScale.X, 3);
        Assert.Equal(Vector3.Zero, ar.planeFinder!.indicator!.position, new Vector3Comparer(1e-3f));
        platform.AR.Tap(new Vector2(960, 540));
        Assert.Equal(ARManager.PlacedIndicatorScale, indicator.localScale.X, 5);
    }

    [Fact]
    public void Cancelling_the_search_ends_the_placement_as_cancelled()
    {
        Start(4);
        Answer("Decide");
        host.Tap(ar.planeFindUI!.Find("BtnCancel")!.gameObject);
        // Cancelling here reports true, unlike Cancel in the placement question, which places the
        // field and reports false.
        Assert.Equal(new[] { (0f, true) }, placed);
        Assert.False(ar.isCalibration);
        Assert.False(ar.planeFindUI.gameObject.activeSelf);
        Assert.False(ar.planeFinder!.enabled);
        Assert.False(platform.AR.planeFinderEnabled);
    }

    [Fact]
    public void A_second_start_up_only_turns_everything_off()
    {
        Start(4);
        Answer("Decide");
        host.ClearLog();
        // Changed to a marker provider before the second call: the mode staying PlatformTracking
        // shows that the code is not taken up again.
        platform.AR.activeProviderCode = 2;
        ar.Initialize();
        Assert.True(host.RunUntil(() => ar.planeFinderInstance is null && !ar.isAREnabled, 3));
        Assert.Contains("Already Initialized!", host.LogLines());
        Assert.Equal(ARManager.ARMode.PlatformTracking, ARManager.arMode);
        Assert.False(ar.isCalibration);
    }

    [Fact]
    public void A_placement_at_the_camera_itself_counts_as_a_hundredth_of_a_metre()
    {
        Start(4);
        Answer("Decide");
        // The measured distance is zero, so the minimum takes its place; the finite check then
        // covers the world camera's position worked out from it.
        ar.SetContentPlace(ar.arCamera!.transform.position);
        Assert.Equal(ARManager.MinimumDistance, ar.distance);
        host.Step();
        var p = ar.targetWorldCamera!.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
    }

    [Fact]
    public void A_resume_during_the_search_resets_the_tracker()
    {
        Start(4);
        Answer("Decide");
        // Compared as a difference, so resets made during start-up do not count.
        var resets = platform.AR.trackerResets;
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(resets + 1, platform.AR.trackerResets);
        Assert.Contains("Reset positional tracker", host.LogLines());
    }

    /// <summary>
    /// Compares by distance, for results that carry rounding. Closeness within a tolerance cannot
    /// be hashed consistently, so one constant hash keeps equal vectors from landing apart.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
