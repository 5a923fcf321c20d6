/*
 * Compares Bezier with a separate evaluation of the same cubic, inside and outside the range 0 to
 * 1 and after its points have changed. The two middle points are offsets from the nearest end, not
 * positions, and Reference adds them to the ends before it evaluates.
 */
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

public class BezierTests
{
    /// <summary>
    /// The four vectors differ from one another on each axis, so a mixed up point or axis shows in
    /// the result.
    /// </summary>
    static readonly Vector3 P0 = new(1f, 2f, 0.5f);
    static readonly Vector3 H1 = new(-1f, 1f, 0f);
    static readonly Vector3 H2 = new(0.5f, -2f, 1f);
    static readonly Vector3 P3 = new(4f, -1f, 2f);

    /// <summary>The cubic through p0, p0 + p1, p3 + p2, p3 in Bernstein form, in double precision.</summary>
    static Vector3 Reference(Vector3 p0, Vector3 h1, Vector3 h2, Vector3 p3, double t)
    {
        Vector3 c1 = p0 + h1, c2 = p3 + h2;
        // t is not clamped: at 1.05 u is -0.05, and the formula carries on past the end.
        double u = 1 - t;
        double B(float a, float b, float c, float d) => u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
        return new Vector3((float)B(p0.X, c1.X, c2.X, p3.X), (float)B(p0.Y, c1.Y, c2.Y, p3.Y), (float)B(p0.Z, c1.Z, c2.Z, p3.Z));
    }

    static void Near(Vector3 expected, Vector3 actual)
    {
        // A NaN distance also fails, because the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void At_0_the_curve_is_p0_exactly()
    {
        Assert.Equal(P0, new Bezier(P0, H1, H2, P3).GetPointAtTime(0f));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.05f)]
    [InlineData(-0.1f)]
    public void The_curve_follows_the_cubic_of_its_relative_handles_and_extrapolates_outside_0_to_1(float t)
    {
        var curve = new Bezier(P0, H1, H2, P3);
        Near(Reference(P0, H1, H2, P3, t), curve.GetPointAtTime(t));
    }

    [Fact]
    public void Past_1_the_curve_leaves_its_end_point()
    {
        var curve = new Bezier(P0, H1, H2, P3);
        Near(P3, curve.GetPointAtTime(1f));
        // The curve leaves P3 at a speed of 3 × |H2|, about 6.9, so 0.05 further on it is some 0.4
        // away, well over the bound.
        Assert.True(Vector3.Distance(P3, curve.GetPointAtTime(1.05f)) > 0.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Changing_a_point_after_an_evaluation_gives_new_coefficients(int which)
    {
        var curve = new Bezier(P0, H1, H2, P3);
        // This first evaluation matters: coefficients kept from it would be out of date after the
        // change below.
        curve.GetPointAtTime(0.5f);
        var moved = new Vector3(7f, -3f, 2f);
        var points = new[] { P0, H1, H2, P3 };
        points[which] = moved;
        switch (which)
        {
            case 0: curve.p0 = moved; break;
            case 1: curve.p1 = moved; break;
            case 2: curve.p2 = moved; break;
            case 3: curve.p3 = moved; break;
        }
        Near(Reference(points[0], points[1], points[2], points[3], 0.5), curve.GetPointAtTime(0.5f));
    }
}
