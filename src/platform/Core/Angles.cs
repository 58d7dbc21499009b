using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Rotation helpers. The world is Y-up with +Z forward and +X right. Euler angles are in degrees:
/// pitch about X (positive looks down), yaw about Y (positive turns right), roll about Z; applied roll, pitch, yaw.
/// The match turns things with these, so they use <see cref="StableMath"/> and plain float arithmetic: the same bits
/// on every machine.
/// </summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        FromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    /// <summary>The rotation by <paramref name="yaw"/>, <paramref name="pitch"/> and <paramref name="roll"/> radians, applied roll, pitch, yaw.</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = StableMath.Sin(roll * 0.5f), cr = StableMath.Cos(roll * 0.5f);
        float sp = StableMath.Sin(pitch * 0.5f), cp = StableMath.Cos(pitch * 0.5f);
        float sy = StableMath.Sin(yaw * 0.5f), cy = StableMath.Cos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The turn by <paramref name="yaw"/> radians about the up axis.</summary>
    public static Quaternion AroundY(float yaw)
    {
        float half = yaw * 0.5f;
        return new Quaternion(0f, StableMath.Sin(half), 0f, StableMath.Cos(half));
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation, in the same convention as <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = StableMath.Normalize(q);
        // rotation matrix elements for R = Ry * Rx * Rz
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = StableMath.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = StableMath.Asin(sinPitch);
            yaw = StableMath.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = StableMath.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return d;
    }

    /// <summary>The rotation whose forward axis points along <paramref name="direction"/> with Y up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (StableMath.LengthSquared(direction) < 1e-12f) return Quaternion.Identity;
        direction = StableMath.Normalize(direction);
        float yaw = StableMath.Atan2(direction.X, direction.Z);
        float pitch = -StableMath.Asin(Math.Clamp(direction.Y, -1f, 1f));
        return FromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Yaw in degrees of a rotation's forward axis on the ground plane.</summary>
    public static float Yaw(Quaternion q)
    {
        var f = StableMath.Rotate(Vector3.UnitZ, q);
        return StableMath.Atan2(f.X, f.Z) * Rad2Deg;
    }
}
