/*
 * Holds the fixed colours the models are painted with, and extension methods that add turned or
 * slanted primitives to a MeshBuilder. The helpers for beams, rods, discs and turned boxes share
 * one pattern: At sets a position and rotation, a primitive is added in that local space, and
 * Reset ends the placement. A caller should therefore not count on a placement of its own lasting
 * across such a call. AlongY gives the rotation for shapes described by two points or a normal,
 * while Rx, Ry and Rz give plain turns in degrees.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The colours the models are painted with. White is the owner's colour where a part is tintable.</summary>
static class Palette
{
    public static readonly Rgba Team = Rgba.White;
    public static readonly Rgba Skin = new(0.94f, 0.76f, 0.6f);
    public static readonly Rgba Hair = new(0.42f, 0.27f, 0.14f);
    public static readonly Rgba Beard = new(0.85f, 0.45f, 0.15f);
    public static readonly Rgba Cloth = new(0.42f, 0.33f, 0.24f);
    public static readonly Rgba Trousers = new(0.3f, 0.26f, 0.22f);
    public static readonly Rgba Leather = new(0.46f, 0.3f, 0.16f);
    public static readonly Rgba Boot = new(0.22f, 0.15f, 0.1f);
    public static readonly Rgba Wood = new(0.6f, 0.42f, 0.22f);
    public static readonly Rgba DarkWood = new(0.38f, 0.25f, 0.13f);
    public static readonly Rgba Steel = new(0.82f, 0.84f, 0.88f);
    public static readonly Rgba DarkSteel = new(0.48f, 0.5f, 0.55f);
    public static readonly Rgba Mail = new(0.6f, 0.62f, 0.66f);
    public static readonly Rgba Gold = new(1f, 0.8f, 0.22f);
    public static readonly Rgba Bone = new(0.96f, 0.92f, 0.8f);
    public static readonly Rgba Straw = new(0.92f, 0.78f, 0.4f);
    public static readonly Rgba Stone = new(0.74f, 0.72f, 0.68f);
    public static readonly Rgba DarkStone = new(0.5f, 0.49f, 0.47f);
    public static readonly Rgba Plaster = new(0.93f, 0.88f, 0.76f);
    public static readonly Rgba Roof = Rgba.White;
    public static readonly Rgba Horse = new(0.55f, 0.36f, 0.22f);
    public static readonly Rgba Mane = new(0.2f, 0.14f, 0.1f);
    public static readonly Rgba Leaf = new(0.2f, 0.48f, 0.2f);
    public static readonly Rgba DarkLeaf = new(0.13f, 0.36f, 0.16f);
    public static readonly Rgba Palm = new(0.36f, 0.6f, 0.2f);
    public static readonly Rgba Sand = new(0.86f, 0.74f, 0.5f);
    public static readonly Rgba Wheat = new(0.95f, 0.8f, 0.3f);
    public static readonly Rgba Berry = new(0.85f, 0.15f, 0.2f);
    public static readonly Rgba Soil = new(0.45f, 0.32f, 0.2f);
    public static readonly Rgba Fire = new(1f, 0.55f, 0.15f);
    public static readonly Rgba Dark = new(0.12f, 0.1f, 0.09f);
}

/// <summary>Placing helpers on top of <see cref="MeshBuilder"/>.</summary>
static class Shapes
{
    /// <summary>
    /// Positive angles follow the right-hand rule: Rx(90) takes +Y to +Z, Ry(90) takes +Z to +X and
    /// Rz(90) takes +X to +Y.
    /// </summary>
    public static Quaternion Rx(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Angles.Deg2Rad);
    public static Quaternion Ry(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * Angles.Deg2Rad);
    public static Quaternion Rz(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Angles.Deg2Rad);

    /// <summary>The rotation that turns +Y (the axis of cylinders) onto <paramref name="dir"/>.</summary>
    public static Quaternion AlongY(Vector3 dir)
    {
        // A zero vector would become NaN here, which is why Beam and Rod return early on very
        // short spans. Disc relies on its caller for a normal that is not zero.
        dir = Vector3.Normalize(dir);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot product of two unit vectors just past 1, and Acos would then
        // return NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        // Close to the Y axis the cross product vanishes and gives no usable axis. Upwards needs
        // no turn; downwards takes a half turn about X.
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // For dir = +X the axis is -Z and the angle 90 degrees, which carries +Y onto +X.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>A square beam from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static MeshBuilder Beam(this MeshBuilder m, Vector3 a, Vector3 b, float thickness, Rgba color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return m;
        m.At(a, AlongY(d));
        // Box is placed by its centre, so moving it up half the length makes the beam start at a
        // and end at b.
        m.Box(new Vector3(0, len / 2, 0), new Vector3(thickness, len, thickness), color);
        return m.Reset();
    }

    /// <summary>A round rod (or a cone, with <paramref name="r1"/> 0) from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static MeshBuilder Rod(this MeshBuilder m, Vector3 a, Vector3 b, float r0, float r1, Rgba color, int sides = 6)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return m;
        m.At(a, AlongY(d));
        // Cylinder grows from its base, so it needs no half-length shift as in Beam; r0 is the
        // radius at a, r1 the one at b.
        m.Cylinder(Vector3.Zero, r0, r1, len, color, sides);
        return m.Reset();
    }

    /// <summary>A disc of <paramref name="radius"/> facing along <paramref name="normal"/>.</summary>
    public static MeshBuilder Disc(this MeshBuilder m, Vector3 center, Vector3 normal, float radius, float thickness, Rgba color, int sides = 10)
    {
        var n = Vector3.Normalize(normal);
        // Stepping back half the thickness puts the middle of the disc at center, not its base.
        m.At(center - n * thickness / 2, AlongY(n));
        m.Cylinder(Vector3.Zero, radius, radius, thickness, color, sides);
        return m.Reset();
    }

    /// <summary>A box turned about Y by <paramref name="yaw"/> degrees.</summary>
    public static MeshBuilder BoxTurned(this MeshBuilder m, Vector3 center, Vector3 size, float yaw, Rgba color)
    {
        m.At(center, Ry(yaw));
        m.Box(Vector3.Zero, size, color);
        return m.Reset();
    }

    /// <summary>A box tilted by Euler angles (degrees) about its centre.</summary>
    public static MeshBuilder BoxTilted(this MeshBuilder m, Vector3 center, Vector3 size, Vector3 euler, Rgba color)
    {
        m.At(center, Angles.Euler(euler));
        m.Box(Vector3.Zero, size, color);
        return m.Reset();
    }
}
