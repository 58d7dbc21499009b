using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Sine, cosine, arctangent and arcsine that give the same bits on every machine. The runtime's versions call the
/// system's maths library, whose last bit differs between operating systems and processors; these use only adds,
/// multiplies, divides and square roots of doubles, which every platform rounds alike, and round once to float at the
/// end. Accurate to well under a float's last bit for the angles a match meets.
/// </summary>
public static class StableMath
{
    const double HalfPi = 1.5707963267948966;
    const double Pi = 3.141592653589793;
    // pi/2 split in three so that k * part is exact for |k| up to 2^20: the reduction stays sharp for large angles
    const double HalfPi1 = 1.5707963267341256;
    const double HalfPi2 = 6.077100506303966e-11;
    const double HalfPi3 = 2.0222662487959506e-21;
    const double TwoOverPi = 0.6366197723675814;
    const double SixthPi = 0.5235987755982989;
    const double TanTwelfthPi = 0.2679491924311227;
    static readonly double Sqrt3 = Math.Sqrt(3.0);

    public static float Sin(float x) => (float)SinD(x);

    public static float Cos(float x) => (float)CosD(x);

    /// <summary>The angle of the point (<paramref name="x"/>, <paramref name="y"/>) in radians, in [-pi, pi].</summary>
    public static float Atan2(float y, float x) => (float)Atan2D(y, x);

    /// <summary>Arcsine in radians; NaN outside [-1, 1].</summary>
    public static float Asin(float x)
    {
        double d = x;
        if (!(d >= -1.0 && d <= 1.0)) return float.NaN;
        return (float)Atan2D(d, Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    /// <summary>Arccosine in radians; NaN outside [-1, 1].</summary>
    public static float Acos(float x)
    {
        double d = x;
        if (!(d >= -1.0 && d <= 1.0)) return float.NaN;
        return (float)Atan2D(Math.Sqrt((1.0 - d) * (1.0 + d)), d);
    }

    static double SinD(double x)
    {
        if (x == 0.0) return x; // keeps the sign of zero
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        long k = Reduce(x, out double r);
        switch (k & 3)
        {
            case 0: return SinKernel(r);
            case 1: return CosKernel(r);
            case 2: return -SinKernel(r);
            default: return -CosKernel(r);
        }
    }

    static double CosD(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return double.NaN;
        long k = Reduce(x, out double r);
        switch (k & 3)
        {
            case 0: return CosKernel(r);
            case 1: return -SinKernel(r);
            case 2: return -CosKernel(r);
            default: return SinKernel(r);
        }
    }

    // x = k * pi/2 + r with |r| <= about pi/4
    static long Reduce(double x, out double r)
    {
        double k = Math.Floor(x * TwoOverPi + 0.5);
        r = ((x - k * HalfPi1) - k * HalfPi2) - k * HalfPi3;
        return (long)k;
    }

    // Taylor series, enough terms for |r| <= pi/4 to reach double's precision
    static double SinKernel(double r)
    {
        double r2 = r * r;
        double p = 1.0 / 6227020800.0;               // 1/13!
        p = p * r2 - 1.0 / 39916800.0;                // -1/11!
        p = p * r2 + 1.0 / 362880.0;                  //  1/9!
        p = p * r2 - 1.0 / 5040.0;                    // -1/7!
        p = p * r2 + 1.0 / 120.0;                     //  1/5!
        p = p * r2 - 1.0 / 6.0;                       // -1/3!
        return r + r * r2 * p;
    }

    static double CosKernel(double r)
    {
        double r2 = r * r;
        double p = 1.0 / 87178291200.0;              //  1/14!
        p = p * r2 - 1.0 / 479001600.0;               // -1/12!
        p = p * r2 + 1.0 / 3628800.0;                 //  1/10!
        p = p * r2 - 1.0 / 40320.0;                   // -1/8!
        p = p * r2 + 1.0 / 720.0;                     //  1/6!
        p = p * r2 - 1.0 / 24.0;                      // -1/4!
        p = p * r2 + 0.5;                             //  1/2!
        return 1.0 - r2 * p;
    }

    static double Atan2D(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0.0)
        {
            // the signs of zero decide the half, as the usual arctangent does
            if (x > 0.0 || (x == 0.0 && !double.IsNegative(x))) return y;
            return double.IsNegative(y) ? -Pi : Pi;
        }
        if (x == 0.0) return y > 0.0 ? HalfPi : -HalfPi;
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            double qx = double.IsInfinity(x) ? (x > 0 ? 1.0 : -1.0) : 0.0;
            double qy = double.IsInfinity(y) ? (y > 0 ? 1.0 : -1.0) : 0.0;
            if (qx == 0.0) return qy * HalfPi;
            if (qy == 0.0) return x > 0 ? (y < 0 || double.IsNegative(y) ? -0.0 : 0.0) : (y < 0 ? -Pi : Pi);
            return qy * (qx > 0 ? Pi / 4 : 3 * Pi / 4);
        }
        double a = Atan(Math.Abs(y) / Math.Abs(x));
        if (x < 0.0) a = Pi - a;
        return y < 0.0 ? -a : a;
    }

    // arctangent of t >= 0
    static double Atan(double t)
    {
        bool inverted = t > 1.0;
        if (inverted) t = 1.0 / t;
        bool shifted = t > TanTwelfthPi;
        if (shifted) t = (t * Sqrt3 - 1.0) / (t + Sqrt3);
        // |t| <= tan(pi/12): the series converges fast
        double t2 = t * t;
        double p = 1.0 / 21.0;
        p = p * t2 - 1.0 / 19.0;
        p = p * t2 + 1.0 / 17.0;
        p = p * t2 - 1.0 / 15.0;
        p = p * t2 + 1.0 / 13.0;
        p = p * t2 - 1.0 / 11.0;
        p = p * t2 + 1.0 / 9.0;
        p = p * t2 - 1.0 / 7.0;
        p = p * t2 + 1.0 / 5.0;
        p = p * t2 - 1.0 / 3.0;
        double a = t + t * t2 * p;
        if (shifted) a += SixthPi;
        return inverted ? HalfPi - a : a;
    }

    // ------------------------------------------------------------------ rotations and blends
    // The runtime's vector types may fuse a multiply and an add, or sum four lanes in another order, depending on the
    // processor; the match's turns and blends are written out here in plain float operations instead.

    /// <summary><paramref name="v"/> turned by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx2 = q.W * x2, wy2 = q.W * y2, wz2 = q.W * z2;
        float xx2 = q.X * x2, xy2 = q.X * y2, xz2 = q.X * z2;
        float yy2 = q.Y * y2, yz2 = q.Y * z2, zz2 = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
            v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
            v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
    }

    /// <summary>The turn <paramref name="b"/> followed by <paramref name="a"/> (the product a·b).</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        float cx = a.Y * b.Z - a.Z * b.Y;
        float cy = a.Z * b.X - a.X * b.Z;
        float cz = a.X * b.Y - a.Y * b.X;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return new Quaternion(
            a.X * b.W + b.X * a.W + cx,
            a.Y * b.W + b.Y * a.W + cy,
            a.Z * b.W + b.Z * a.W + cz,
            a.W * b.W - dot);
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float ls = LengthSquared(q);
        return new Quaternion(-q.X / ls, -q.Y / ls, -q.Z / ls, q.W / ls);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float length = MathF.Sqrt(LengthSquared(q));
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    // summed in pairs, in this order, everywhere
    static float LengthSquared(Quaternion q) => (q.X * q.X + q.Y * q.Y) + (q.Z * q.Z + q.W * q.W);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float u = 1f - t;
        return new Vector3(a.X * u + b.X * t, a.Y * u + b.Y * t, a.Z * u + b.Z * t);
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        float u = 1f - t;
        return new Vector2(a.X * u + b.X * t, a.Y * u + b.Y * t);
    }

    // ------------------------------------------------------------------ lengths and products, summed left to right
    // (the runtime's vector types may sum lanes in another order on another processor)

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;
    public static float LengthSquared(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;
    public static float LengthSquared(Vector2 v) => v.X * v.X + v.Y * v.Y;
    public static float Length(Vector3 v) => MathF.Sqrt(LengthSquared(v));
    public static float Length(Vector2 v) => MathF.Sqrt(LengthSquared(v));
    public static float DistanceSquared(Vector3 a, Vector3 b) => LengthSquared(a - b);
    public static float DistanceSquared(Vector2 a, Vector2 b) => LengthSquared(a - b);
    public static float Distance(Vector3 a, Vector3 b) => Length(a - b);
    public static float Distance(Vector2 a, Vector2 b) => Length(a - b);
    public static Vector3 Normalize(Vector3 v) => v / Length(v);
    public static Vector2 Normalize(Vector2 v) => v / Length(v);
}
