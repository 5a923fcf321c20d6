using System.Numerics;

namespace LanternPairs.Play;

/// <summary>
/// A cubic Bézier curve in polynomial form. The handles are relative: the control points are
/// p0, p0 + p1, p3 + p2 and p3. The points may be changed at any time; the coefficients follow
/// at the next evaluation.
/// </summary>
public sealed class Bezier
{
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;

    Vector3 b0, b1, b2, b3;
    float Ax, Ay, Az, Bx, By, Bz, Cx, Cy, Cz;

    public Bezier(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p0 = v0;
        p1 = v1;
        p2 = v2;
        p3 = v3;
    }

    /// <summary>The point at <paramref name="t"/>; outside 0..1 the polynomial is extrapolated.</summary>
    public Vector3 GetPointAtTime(float t)
    {
        CheckConstant();
        float t2 = t * t;
        float t3 = t * t * t;
        float x = (Bx * t2) + (Ax * t3) + (Cx * t) + p0.X;
        float y = (By * t2) + (Ay * t3) + (Cy * t) + p0.Y;
        float z = (Bz * t2) + (Az * t3) + (Cz * t) + p0.Z;
        return new Vector3(x, y, z);
    }

    void SetConstant()
    {
        Cx = 3f * ((p0.X + p1.X) - p0.X);
        Bx = 3f * ((p3.X + p2.X) - (p0.X + p1.X)) - Cx;
        Ax = (p3.X - p0.X) - Cx - Bx;

        Cy = 3f * ((p0.Y + p1.Y) - p0.Y);
        By = 3f * ((p3.Y + p2.Y) - (p0.Y + p1.Y)) - Cy;
        Ay = (p3.Y - p0.Y) - Cy - By;

        Cz = 3f * ((p0.Z + p1.Z) - p0.Z);
        Bz = 3f * ((p3.Z + p2.Z) - (p0.Z + p1.Z)) - Cz;
        Az = (p3.Z - p0.Z) - Cz - Bz;
    }

    void CheckConstant()
    {
        if (Changed(p0, b0) || Changed(p1, b1) || Changed(p2, b2) || Changed(p3, b3))
        {
            SetConstant();
            b0 = p0;
            b1 = p1;
            b2 = p2;
            b3 = p3;
        }
    }

    static bool Changed(Vector3 a, Vector3 b) => (a - b).LengthSquared() >= 1e-10f;
}
