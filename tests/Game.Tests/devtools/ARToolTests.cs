/*
 * Opens the two AR tool scenes in a tool world whose scripted kit has a known camera pose, and
 * taps the middle of the screen to place things on the floor. Expected positions are worked out
 * from that pose and compared with the log and the scene objects. The marker tests cover both
 * courses: with platform tracking it waits for a tap, in the other modes it appears at the anchor
 * unasked.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.DevTools.SwitchAR;
using Kelva.Game.DevTools.TestAR;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The two AR tools on the scripted kit, placed with the kit's taps.</summary>
public sealed class ARToolTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the provider cases swap in another world; Dispose then releases the
    /// replacement.
    /// </summary>
    private ToolSceneWorld w = new();

    public void Dispose() => w.Dispose();

    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void A_tap_on_the_floor_logs_how_far_the_placed_anchor_is_from_the_camera()
    {
        w.Enter(SceneTestAR.SceneName);
        w.Host.Step(2);
        Assert.True(w.Platform.AR.cameraEnabled && w.Platform.AR.planeFinderEnabled);
        // the kit's own pose: 1.2 m up, looking 30 degrees down, so the floor under the middle is 2.4 m away
        w.Platform.AR.Tap(Centre);
        var line = Assert.Single(w.Host.LogLines(), l => l.StartsWith("camera distance = ", StringComparison.Ordinal));
        // The camera is 1.2 m above the floor and looks 30 degrees down, so the line of sight is
        // 1.2 / sin 30° = 2.4 m long.
        Assert.Equal(2.4, double.Parse(line["camera distance = ".Length..], CultureInfo.InvariantCulture), 3);
        Assert.Equal(0f, w.Host.Find("/SceneTestAR/ARRoot/PlaneFinder/Anchor")!.transform.position.Y, 4);
    }

    private ARManager Manager => w.Host.Find("/SceneSwitchAR/ARManager")!.GetComponent<ARManager>()!;
    private Text ModeText => w.Host.Find("/SceneSwitchAR/Canvas/ModeBand/ARModeText")!.GetComponent<Text>()!;

    /// <summary>
    /// Counts active direct children of the AR root by name prefix, so a marker that exists but is
    /// hidden counts as not placed.
    /// </summary>
    private GameObject[] Placed()
    {
        var root = Manager.arRoot!.transform;
        return Enumerable.Range(0, root.childCount).Select(root.GetChild)
            .Where(c => c.name.StartsWith("PlaceMarker", StringComparison.Ordinal) && c.gameObject.activeSelf).Select(c => c.gameObject).ToArray();
    }

    [Fact]
    public void On_a_tracking_device_the_marker_waits_for_a_placement_on_the_floor()
    {
        w.Enter(SwitchARSceneBuilder.SceneName);
        w.Run(() => ModeText.text.Length > 0);
        Assert.Equal("ARMode: PlatformTracking", ModeText.text);
        w.Run(() => Manager.isCalibration);
        Assert.True(Manager.isAREnabled);
        // Gives the tool a few frames without a tap, to show that calibration alone places no
        // marker.
        w.Host.Step(3);
        Assert.Empty(Placed());

        w.Platform.AR.Tap(Centre);
        w.Host.Step(2);
        // The floor point lies 1.2 / tan 30° = 2.078 m ahead of a camera standing at z = -1.5, so
        // z is about 0.578.
        var at = new Vector3(0, 0, -1.5f + 1.2f / MathF.Tan(MathF.PI / 6));
        Assert.Contains("Position: " + VectorText.Of(at), w.Host.LogLines());
        var marker = Assert.Single(Placed());
        Assert.True(Vector3.Distance(at, marker.transform.position) < 1e-3f);
        Assert.Equal(Quaternion.Identity, marker.transform.rotation);
    }

    [Theory]
    [InlineData(0, "None")]
    [InlineData(2, "VisionOnly")]
    public void Without_floor_tracking_the_marker_stands_at_the_anchor_at_once(int provider, string mode)
    {
        // The field initialiser has already made a default world; it is released before the one
        // with the wanted provider is built.
        w.Dispose();
        w = new ToolSceneWorld(provider);
        w.Enter(SwitchARSceneBuilder.SceneName);
        w.Run(() => Placed().Length == 1);
        Assert.Equal("ARMode: " + mode, ModeText.text);
        Assert.Contains("Position: (0.0, 0.0, 0.0)", w.Host.LogLines());
        Assert.False(Manager.isCalibration);
    }
}
