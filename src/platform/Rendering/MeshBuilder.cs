using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>Builds a low-poly mesh from simple solids (boxes, cylinders, cones, prisms), each with its own colour.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Rgba> colors = new();
    readonly List<int> indices = new();
    readonly List<float> tints = new();
    Matrix4x4 transform = Matrix4x4.Identity;
    float tint = 1f;
    bool anyFixed;
    bool detail;

    [ThreadStatic] static bool coarseByDefault;

    public MeshBuilder() => Coarse = coarseByDefault;

    /// <summary>
    /// Builds the cheap stand-in of a mesh: round solids get fewer sides and the solids added as details are
    /// left out. Set for builders made inside <see cref="CoarseScope"/>.
    /// </summary>
    public bool Coarse { get; set; }

    /// <summary>Builds made while the returned scope is open are coarse (the same model code makes both looks).</summary>
    public static IDisposable CoarseScope() => new Scope();

    sealed class Scope : IDisposable
    {
        readonly bool before = coarseByDefault;
        public Scope() => coarseByDefault = true;
        public void Dispose() => coarseByDefault = before;
    }

    /// <summary>Solids added next are small details, left out of the coarse stand-in (or, with false, are not).</summary>
    public MeshBuilder Details(bool on = true) { detail = on; return this; }

    public int VertexCount => positions.Count;

    /// <summary>Solids added next are placed by this transform (translation, rotation, scale).</summary>
    public MeshBuilder At(Vector3 offset, Quaternion? rotation = null, Vector3? scale = null)
    {
        transform = Matrix4x4.CreateScale(scale ?? Vector3.One) *
                    Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                    Matrix4x4.CreateTranslation(offset);
        return this;
    }

    public MeshBuilder Reset() { transform = Matrix4x4.Identity; return this; }

    /// <summary>Solids added next are placed by this transform, given as a matrix.</summary>
    public MeshBuilder At(Matrix4x4 matrix) { transform = matrix; return this; }

    /// <summary>Solids added next take the material's colour (the default).</summary>
    public MeshBuilder Tinted() { tint = 1f; return this; }

    /// <summary>Solids added next keep their own colour whatever the material's colour (stone, wood, skin).</summary>
    public MeshBuilder Fixed() { tint = 0f; anyFixed = true; return this; }

    /// <summary>A flat-shaded triangle.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        if (Coarse && detail) return this;
        a = Vector3.Transform(a, transform); b = Vector3.Transform(b, transform); c = Vector3.Transform(c, transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        tints.Add(tint); tints.Add(tint); tints.Add(tint);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A flat quad, corners in order around it.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color) =>
        Triangle(a, b, c, color).Triangle(a, c, d, color);

    /// <summary>A box centred at <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);      // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);  // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);      // front (+z)
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);  // back
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);      // right
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);  // left
        return this;
    }

    /// <summary>A cylinder (or a cone when one radius is 0) standing on <paramref name="baseCenter"/> along Y.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, Rgba color, int sides = 8, bool caps = true)
    {
        sides = Math.Max(3, Coarse ? (sides + 1) / 2 : sides);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * radiusBottom; var b1 = baseCenter + d1 * radiusBottom;
            var t0 = top + d0 * radiusTop; var t1 = top + d1 * radiusTop;
            if (radiusTop <= 0) Triangle(b0, b1, top, color);
            else if (radiusBottom <= 0) Triangle(baseCenter, t1, t0, color);
            else Quad(b0, b1, t1, t0, color);
            if (caps && radiusTop > 0) Triangle(top, t0, t1, color);
            if (caps && radiusBottom > 0) Triangle(baseCenter, b1, b0, color);
        }
        return this;
    }

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, Rgba color, int sides = 8) =>
        Cylinder(baseCenter, radius, 0, height, color, sides);

    /// <summary>A roof-like prism: a box footprint whose top narrows to a ridge along X.</summary>
    public MeshBuilder Prism(Vector3 baseCenter, Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        var b = baseCenter;
        Vector3 P(float x, float y, float z) => b + new Vector3(x * h.X, y * size.Y, z * h.Z);
        var r0 = P(-1, 1, 0); var r1 = P(1, 1, 0);
        Quad(P(-1, 0, 1), P(1, 0, 1), r1, r0, color);
        Quad(P(1, 0, -1), P(-1, 0, -1), r0, r1, color);
        Triangle(P(1, 0, 1), P(1, 0, -1), r1, color);
        Triangle(P(-1, 0, -1), P(-1, 0, 1), r0, color);
        Quad(P(-1, 0, -1), P(1, 0, -1), P(1, 0, 1), P(-1, 0, 1), color);
        return this;
    }

    /// <summary>A low-poly ball (flat-shaded bands of quads) centred at <paramref name="center"/>.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Rgba color, int bands = 4, int sides = 8)
    {
        bands = Math.Max(2, Coarse ? bands - 1 : bands);
        sides = Math.Max(3, Coarse ? (sides + 1) / 2 : sides);
        Vector3 P(int band, int side)
        {
            float lat = MathF.PI * band / bands - MathF.PI / 2f;
            float lon = MathF.Tau * side / sides;
            return center + new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * radius;
        }
        for (int b = 0; b < bands; b++)
            for (int i = 0; i < sides; i++)
            {
                var a0 = P(b, i); var a1 = P(b, i + 1); var c0 = P(b + 1, i); var c1 = P(b + 1, i + 1);
                if (b == 0) Triangle(a0, c1, c0, color);
                else if (b == bands - 1) Triangle(a0, a1, c0, color);
                else Quad(a0, a1, c1, c0, color);
            }
        return this;
    }

    /// <summary>A flat ring on the ground plane.</summary>
    public MeshBuilder Ring(Vector3 center, float inner, float outer, Rgba color, int sides = 24)
    {
        if (Coarse) sides = Math.Max(8, sides / 2);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Quad(center + d0 * inner, center + d0 * outer, center + d1 * outer, center + d1 * inner, color);
        }
        return this;
    }

    /// <summary>A mesh of everything added so far; the tint mask is kept only when some solid was fixed.</summary>
    public Mesh Build(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray(), anyFixed ? tints.ToArray() : null);
}
