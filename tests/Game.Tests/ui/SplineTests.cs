
/*
 * Checks how Spline turns a position t into a point and a direction for open and closed paths,
 * both linear and Catmull-Rom. A straight path with uneven segments gives results that can be
 * worked out by hand, and a bent path in space checks that the curves meet their control points.
 * The last test covers the NaN that a zero duration produces.
 */
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.UI;

public class SplineTests
{
    /// <summary>
    /// The segments are 1 and 2 long, which separates the two kinds of timing. Linear types spread
    /// t over length: 0.5 of 3 is x 1.5. Catmull-Rom gives each segment an equal share: 0.5 lands
    /// on the middle point, x 1.
    /// </summary>
    private static readonly Vector3[] Line = { new(0, 0, 0), new(1, 0, 0), new(3, 0, 0) };

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    // t, expected position x, expected direction x: on these points every result lies on the x axis.
    [Theory]
    [InlineData(Spline.Type.LinearOpener, 0f, 0f, 1f)]
    [InlineData(Spline.Type.LinearOpener, 0.5f, 1.5f, 2f)]
    [InlineData(Spline.Type.LinearOpener, 1f, 3f, 2f)]
    [InlineData(Spline.Type.LinearOpener, 1.25f, 3.75f, 2f)]
    [InlineData(Spline.Type.LinearOpener, -0.25f, -0.75f, 1f)]
    [InlineData(Spline.Type.LinearClosed, 0.5f, 3f, 2f)]
    [InlineData(Spline.Type.LinearClosed, 0.75f, 1.5f, -3f)]
    [InlineData(Spline.Type.LinearClosed, 1.5f, 3f, 2f)]
    [InlineData(Spline.Type.LinearClosed, 1f, 0f, 1f)]
    [InlineData(Spline.Type.CatmullromOpener, 0.25f, 0.375f, 1f)]
    [InlineData(Spline.Type.CatmullromOpener, 0.5f, 1f, 1.5f)]
    [InlineData(Spline.Type.CatmullromOpener, 0.75f, 1.875f, 2f)]
    [InlineData(Spline.Type.CatmullromOpener, 1.25f, 4.375f, 3f)]
    [InlineData(Spline.Type.CatmullromClosed, 0.5f, 2.25f, 2.75f)]
    [InlineData(Spline.Type.CatmullromClosed, 1f, 0f, -1f)]
    public void Evaluates_the_three_point_path(Spline.Type type, float t, float x, float dx)
    {
        // Open paths extrapolate outside 0 to 1, so linear 1.25 gives 3.75; closed ones wrap, so
        // 1.5 equals 0.5.
        Spline.Value(out var pos, out var div, type, t, Line);
        AssertNear(new Vector3(x, 0, 0), pos);
        AssertNear(new Vector3(dx, 0, 0), div);

        Spline.Func(type)(out var pos2, out _, t, Line);
        Assert.Equal(pos, pos2);
    }

    [Fact]
    public void Catmullrom_curves_pass_through_every_control_point()
    {
        var path = new List<Vector3> { new(0, 0, 0), new(2, 1, 0), new(3, 4, 1), new(1, 5, 2), new(-1, 3, 0) };
        int n = path.Count;
        for (int k = 0; k < n; k++)
        {
            // Five points make four spans when open but five when closed, hence the different
            // divisors.
            Spline.CatmullromOpener(out var open, out _, k / (float)(n - 1), path);
            AssertNear(path[k], open);
            Spline.CatmullromClosed(out var closed, out _, k / (float)n, path);
            AssertNear(path[k], closed);
        }
        Spline.CatmullromClosed(out var end, out _, 1f, path);
        AssertNear(path[0], end);
    }

    [Theory]
    [InlineData(Spline.Type.LinearOpener, 3f)]
    [InlineData(Spline.Type.LinearClosed, 0f)]
    [InlineData(Spline.Type.CatmullromOpener, 3f)]
    [InlineData(Spline.Type.CatmullromClosed, 0f)]
    public void A_zero_duration_pass_shows_the_end_of_the_path(Spline.Type type, float endX)
    {
        float zero = 0f;
        // Zero divided by zero is NaN, which is what elapsed time over a zero duration yields.
        float eased = Easing.Value(Easing.Type.EaseOutQuad, zero / zero);

        Spline.Value(out var pos, out var div, type, eased, Line);

        // A NaN position would fail here too, because a comparison with NaN is false.
        AssertNear(new Vector3(endX, 0, 0), pos);
        Assert.False(float.IsNaN(div.X));
    }
}
