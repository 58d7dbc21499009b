using Microsoft.Xna.Framework.Graphics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;
using Num = System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace PocketSiege.Desktop.Drawing;

/// <summary>
/// Draws the scene graph through the main camera. Every visible renderer's mesh is transformed and lit on the
/// CPU into one vertex stream (opaque parts, then blob shadows, then see-through parts far to near), which goes
/// to the graphics card in one upload and three draws: a software renderer pays per draw, not per triangle.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Direction towards the sun, in the world.</summary>
    static readonly Num.Vector3 Sun = Num.Vector3.Normalize(new Num.Vector3(0.45f, 1f, -0.25f));
    const float Ambient = 0.52f, Diffuse = 0.5f, Sky = 0.12f;
    const int ShadowSides = 10;

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly RasterizerState raster = new() { CullMode = CullMode.None, MultiSampleAntiAlias = false };
    readonly List<MeshRenderer> visible = new();
    readonly List<Item> seeThrough = new();
    readonly List<Shadow> shadows = new();
    VertexPositionColor[] vertices = new VertexPositionColor[1 << 16];
    DynamicVertexBuffer? buffer;
    int capacity;

    struct Item { public Mesh Mesh; public Num.Matrix4x4 World; public Material? Material; public float Depth; public bool Unlit; }
    struct Shadow { public Num.Vector3 At; public float Radius; }

    /// <summary>A mesh as this renderer keeps it: one entry per index, a normal per triangle, colours as floats.</summary>
    sealed class MeshData
    {
        public required Num.Vector3[] Positions;
        public required Num.Vector3[] TriangleNormals;
        public required Num.Vector4[] Colors;
        public required float[] Tint;
        public Num.Vector3 Center;
        public float Radius;
    }

    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false, FogEnabled = false };
    }

    /// <summary>Triangles sent in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(World world, PartAnimation animation, Num.Vector2 shakePixels)
    {
        var cam = world.MainCamera;
        if (cam == null) { device.Clear(XColor.Black); return; }
        device.Clear(ToColor(cam.Background));

        var view = cam.ViewMatrix();
        var projection = cam.ProjectionMatrix();
        if (!IsFinite(view) || !IsFinite(projection)) return;
        float unitsPerPixel = 2f * cam.OrthographicSize / Math.Max(1, world.Screen.Height);
        // the view's own X runs mirrored (see Camera.ProjectionMatrix), hence the minus
        var shake = Num.Matrix4x4.CreateTranslation(-shakePixels.X * unitsPerPixel, -shakePixels.Y * unitsPerPixel, 0);
        var shookView = view * shake;
        float halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;

        world.Renderers.CollectVisible(visible);
        seeThrough.Clear();
        shadows.Clear();
        int n = 0, drawn = 0;
        foreach (var r in visible)
        {
            var mesh = r.Mesh!;
            var data = DataOf(mesh);
            if (data.Positions.Length == 0) continue;
            if (!animation.Place(r, out var m, out var skin)) continue;
            if (!IsFinite(m)) continue;

            // outside the view: skip (the bounding ball against the orthographic box)
            var c = Num.Vector3.Transform(data.Center, m);
            float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                          MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            float radius = data.Radius * scale;
            var vc = Num.Vector3.Transform(c, view);
            bool inView = MathF.Abs(vc.X) <= halfW + radius && MathF.Abs(vc.Y) <= halfH + radius;

            if (r.BlobShadow > 0f)
            {
                var p = r.Owner.Position;
                float sr = r.BlobShadow * MathF.Abs(r.Owner.LossyScale.X);
                var vs = Num.Vector3.Transform(new Num.Vector3(p.X, 0, p.Z), view);
                if (MathF.Abs(vs.X) <= halfW + sr && MathF.Abs(vs.Y) <= halfH + sr)
                    shadows.Add(new Shadow { At = new Num.Vector3(p.X, 0.03f, p.Z), Radius = sr });
            }
            if (!inView) continue;

            var material = r.SharedMaterial;
            if (skin != null && skin != r && Models.IsSkin(material)) material = skin.SharedMaterial;
            bool unlit = material?.Unlit ?? false;
            if (material != null && (material.Transparent || material.Color.A < 0.995f))
            {
                seeThrough.Add(new Item { Mesh = mesh, World = m, Material = material, Depth = vc.Z, Unlit = unlit });
                continue;
            }
            n = Append(data, m, material, unlit, n);
            drawn++;
        }
        int opaqueEnd = n;

        foreach (var s in shadows) n = AppendShadow(s, n);
        int shadowEnd = n;

        // far to near: in a right-handed view the far things have the smaller depth
        seeThrough.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var it in seeThrough) { n = Append(DataOf(it.Mesh), it.World, it.Material, it.Unlit, n); drawn++; }

        Drawn = drawn;
        Triangles = n / 3;
        if (n == 0) return;
        Upload(n);

        effect.World = XMatrix.Identity;
        effect.View = ToXna(shookView);
        effect.Projection = ToXna(projection);
        device.SetVertexBuffer(buffer);
        device.RasterizerState = raster;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.CurrentTechnique.Passes[0].Apply();

        if (opaqueEnd > 0)
        {
            device.BlendState = BlendState.Opaque;
            device.DepthStencilState = DepthStencilState.Default;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawPrimitives(PrimitiveType.TriangleList, 0, opaqueEnd / 3);
        }
        if (n > opaqueEnd)
        {
            device.BlendState = BlendState.NonPremultiplied;
            device.DepthStencilState = DepthStencilState.DepthRead;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawPrimitives(PrimitiveType.TriangleList, opaqueEnd, (n - opaqueEnd) / 3);
        }
        device.SetVertexBuffer(null);
    }

    void Upload(int count)
    {
        if (buffer == null || capacity < count)
        {
            buffer?.Dispose();
            capacity = Math.Max(1 << 16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));
            buffer = new DynamicVertexBuffer(device, VertexPositionColor.VertexDeclaration, capacity, BufferUsage.WriteOnly);
        }
        buffer.SetData(vertices, 0, count, SetDataOptions.Discard);
    }

    void Ensure(int count)
    {
        if (vertices.Length >= count) return;
        Array.Resize(ref vertices, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));
    }

    int Append(MeshData data, in Num.Matrix4x4 m, Material? material, bool unlit, int n)
    {
        var pos = data.Positions;
        var cols = data.Colors;
        var tint = data.Tint;
        var nor = data.TriangleNormals;
        Ensure(n + pos.Length);
        var mat = material?.Color ?? Rgba.White;
        // see-through materials colour the whole mesh; opaque ones only its tintable parts
        bool whole = material != null && material.Transparent;
        var mc = new Num.Vector4(mat.R, mat.G, mat.B, mat.A);
        var dst = vertices;
        for (int t = 0, v = 0; v + 2 < pos.Length; t++, v += 3)
        {
            float light;
            if (unlit) light = 1f;
            else
            {
                var nn = Num.Vector3.TransformNormal(nor[t], m);
                float len = nn.Length();
                if (len > 1e-6f) nn /= len;
                light = Ambient + Diffuse * MathF.Max(0f, Num.Vector3.Dot(nn, Sun)) + Sky * (nn.Y * 0.5f + 0.5f);
            }
            for (int k = 0; k < 3; k++)
            {
                int i = v + k;
                var vcol = cols[i];
                float w = whole ? 1f : tint[i];
                var shade = new Num.Vector4(
                    vcol.X * (1f + (mc.X - 1f) * w) * light,
                    vcol.Y * (1f + (mc.Y - 1f) * w) * light,
                    vcol.Z * (1f + (mc.Z - 1f) * w) * light,
                    vcol.W * mc.W);
                var p = Num.Vector3.Transform(pos[i], m);
                dst[n].Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, p.Z);
                dst[n].Color = Pack(shade);
                n++;
            }
        }
        return n;
    }

    // a soft dark disc: dark in the middle, fading to nothing at the rim
    int AppendShadow(Shadow s, int n)
    {
        Ensure(n + ShadowSides * 9);
        var mid = Pack(new Num.Vector4(0, 0, 0, 0.42f));
        var ring = Pack(new Num.Vector4(0, 0, 0, 0.3f));
        var rim = Pack(new Num.Vector4(0, 0, 0, 0f));
        float inner = s.Radius * 0.6f;
        for (int i = 0; i < ShadowSides; i++)
        {
            float a0 = MathF.Tau * i / ShadowSides, a1 = MathF.Tau * (i + 1) / ShadowSides;
            var d0 = new Num.Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Num.Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var i0 = s.At + d0 * inner; var i1 = s.At + d1 * inner;
            var o0 = s.At + d0 * s.Radius; var o1 = s.At + d1 * s.Radius;
            Put(ref n, s.At, mid); Put(ref n, i0, ring); Put(ref n, i1, ring);
            Put(ref n, i0, ring); Put(ref n, o0, rim); Put(ref n, o1, rim);
            Put(ref n, i0, ring); Put(ref n, o1, rim); Put(ref n, i1, ring);
        }
        return n;
    }

    void Put(ref int n, Num.Vector3 p, XColor c)
    {
        vertices[n].Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, p.Z);
        vertices[n].Color = c;
        n++;
    }

    static MeshData DataOf(Mesh mesh)
    {
        if (mesh.HostData is MeshData d) return d;
        var idx = mesh.Indices;
        int count = idx.Length - idx.Length % 3;
        var pos = new Num.Vector3[count];
        var cols = new Num.Vector4[count];
        var tint = new float[count];
        var tn = new Num.Vector3[count / 3];
        for (int i = 0; i < count; i++)
        {
            int j = idx[i];
            bool ok = (uint)j < (uint)mesh.Positions.Length;
            pos[i] = ok ? mesh.Positions[j] : Num.Vector3.Zero;
            var c = ok && j < mesh.Colors.Length ? mesh.Colors[j] : Rgba.White;
            cols[i] = new Num.Vector4(c.R, c.G, c.B, c.A);
            tint[i] = ok && mesh.TintMask != null ? mesh.TintMask[j] : 1f;
        }
        for (int t = 0; t < count / 3; t++)
        {
            Num.Vector3 nn = Num.Vector3.Zero;
            for (int k = 0; k < 3; k++)
            {
                int j = idx[3 * t + k];
                if ((uint)j < (uint)mesh.Normals.Length) nn += mesh.Normals[j];
            }
            if (nn.LengthSquared() < 1e-12f)
                nn = Num.Vector3.Cross(pos[3 * t + 1] - pos[3 * t], pos[3 * t + 2] - pos[3 * t]);
            tn[t] = nn.LengthSquared() > 1e-12f ? Num.Vector3.Normalize(nn) : Num.Vector3.UnitY;
        }
        var center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float radius = 0f;
        foreach (var p in pos) radius = MathF.Max(radius, Num.Vector3.Distance(p, center));
        d = new MeshData { Positions = pos, Colors = cols, Tint = tint, TriangleNormals = tn, Center = center, Radius = radius };
        mesh.HostData = d;
        return d;
    }

    static XColor Pack(Num.Vector4 c)
    {
        static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return new XColor(B(c.X) | B(c.Y) << 8 | B(c.Z) << 16 | B(c.W) << 24);
    }

    public static XColor ToColor(Rgba c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));

    public static XMatrix ToXna(in Num.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    static bool IsFinite(in Num.Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 +
                       m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);

    public void Dispose()
    {
        buffer?.Dispose();
        effect.Dispose();
        raster.Dispose();
    }
}
