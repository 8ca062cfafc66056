/*
 * Checks the rotation helpers and the transform hierarchy against results worked out by hand. The
 * first tests use Rotations alone: how Euler angles turn a vector, in what order they apply, and
 * how they read back. The later ones build transforms from game objects and check LookAt,
 * RotateAround and what a child takes over from its parent. Angles are in degrees, forward is +z
 * and a positive yaw turns it to +x.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Media;

public sealed class TransformMathTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by the distance between the points, so the tolerance covers the three axes
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Last row: roll leaves forward alone, pitch 30 gives (0, -0.5, 0.866), and yaw 45 splits the
    /// 0.866 evenly over x and z as 0.612 each.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw turns forward to +x
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch tips forward down
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves forward alone
    [InlineData(30, 45, 60, 0.6123724f, -0.5f, 0.6123724f)]
    public void Euler_turns_forward_as_worked_out(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rotations.Euler(30, 45, 60);
        // Then applies the left rotation first, so this reads in the order of the turns: roll,
        // pitch, yaw.
        var byHand = Rotations.AngleAxis(60, Vector3.UnitZ).Then(Rotations.AngleAxis(30, Vector3.UnitX)).Then(Rotations.AngleAxis(45, Vector3.UnitY));
        Assert.True(Rotations.Angle(q, byHand) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 0)]
    [InlineData(80, 350, 5)]
    [InlineData(300, 10, 200)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        // Different angles can describe the same turn, so the rotations are compared and not the
        // numbers. At pitch 90 yaw and roll turn about the same line, and just their combination
        // can be recovered.
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.05f, $"{e}");
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void Euler_of_simple_rotations_reads_back_the_same_numbers()
    {
        Near(new Vector3(0, 180, 0), Rotations.ToEuler(Rotations.Euler(0, 180, 0)), 0.01f);
        Near(new Vector3(10, 20, 30), Rotations.ToEuler(Rotations.Euler(10, 20, 30)), 0.01f);
        // Angles read back from 0 up to 360, so -10 returns as 350.
        Near(new Vector3(350, 0, 0), Rotations.ToEuler(Rotations.Euler(-10, 0, 0)), 0.01f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_upright()
    {
        var t = new GameObject("Eye").transform;
        t.position = new Vector3(0, 0, -10);
        t.LookAt(new Vector3(10, 0, 0));
        // The offset to the target is (10, 0, 10), equal parts of x and z, hence a yaw of 45.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.forward);
        Near(Vector3.UnitY, t.up);
        Near(new Vector3(0, 45, 0), t.eulerAngles, 0.01f);
        t.LookAt(new Vector3(0, 10, -10));
        // up parallel to the view: forward still reaches the target
        Near(Vector3.UnitY, t.forward);
    }

    [Fact]
    public void RotateAround_moves_the_position_and_turns_the_rotation()
    {
        var t = new GameObject("Orbit").transform;
        t.position = new Vector3(5, 1, 0);
        t.RotateAround(new Vector3(0, 1, 0), Vector3.UnitY, 90);
        // The offset from the pivot is (5, 0, 0). A yaw of 90 takes +x to -z, giving (0, 0, -5),
        // and adding the pivot back gives (0, 1, -5).
        Near(new Vector3(0, 1, -5), t.position);
        Near(new Vector3(0, 90, 0), t.eulerAngles, 0.01f);
        // This pivot lies lower on the same vertical axis, and the height along the axis does not
        // matter, so the turn back lands on the start.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, -90);
        Near(new Vector3(5, 1, 0), t.position);
    }

    [Fact]
    public void Child_points_directions_and_lossy_scale_follow_the_parent()
    {
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(1, 0, 0);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        child.localScale = new Vector3(1, 3, 1);
        // Scale, turn, then move: (0, 0, 1) becomes (0, 0, 2), the yaw makes it (2, 0, 0), and the
        // parent's position adds 1.
        Near(new Vector3(3, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        // Scales multiply axis by axis: 2 * 1, 2 * 3, 2 * 1.
        Near(new Vector3(2, 6, 2), child.lossyScale);
        // Directions take the turn but not the scale, so the result keeps length 1 although the
        // parent is scaled by 2.
        Near(new Vector3(0, 0, 1), child.InverseTransformDirection(Vector3.UnitX));
    }
}
