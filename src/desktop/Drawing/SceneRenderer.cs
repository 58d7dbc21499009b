using Microsoft.Xna.Framework.Graphics;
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
    const int ShadowSides = 8;

    /// <summary>Below this many pixels per world unit, meshes that have a coarse stand-in are drawn with it.</summary>
    public const float CoarseBelowPixelsPerUnit = 24f;

    /// <summary>Farther out still, a unit's one-piece stand-in replaces its parts (no walk cycle at that size).</summary>
    public const float FarBelowPixelsPerUnit = 20f;

    /// <summary>Meshes with more triangles than this are cut into pieces that are left out when out of view.</summary>
    const int ChunkAbove = 1200;
    const float ChunkSize = 24f;

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly RasterizerState raster = new() { CullMode = CullMode.None, MultiSampleAntiAlias = false };
    readonly List<MeshRenderer> visible = new();
    readonly List<Item> seeThrough = new();
    readonly List<Shadow> shadows = new();
    readonly Workers workers = new(Math.Clamp(Environment.ProcessorCount / 2, 0, 6));
    readonly Action<int, int> writeJobs;
    Job[] jobs = new Job[1024];
    int jobCount;
    Num.Vector3 look;
    [ThreadStatic] static int[]? remapScratch;
    VertexPositionColor[] vertices = new VertexPositionColor[1 << 16];
    int[] indices = new int[1 << 16];
    // two sets of buffers used in turn, so that filling one never waits for the frame still drawing from the other
    readonly DynamicVertexBuffer?[] vertexBuffers = new DynamicVertexBuffer?[2];
    readonly DynamicIndexBuffer?[] indexBuffers = new DynamicIndexBuffer?[2];
    readonly int[] vertexCapacity = new int[2], indexCapacity = new int[2];
    int turn;

    struct Item { public Mesh Mesh; public Num.Matrix4x4 World; public Material? Material; public float Depth; public bool Unlit; }

    /// <summary>An opaque piece to write: where its vertices and indices may go, and how many indices it wrote.</summary>
    struct Job { public MeshData Data; public Num.Matrix4x4 World; public Material? Material; public bool Unlit; public float Depth; public int VertexBase, IndexBase, VertexCount, IndexCount; }
    struct Shadow { public Num.Vector3 At; public float Radius; }

    /// <summary>A mesh as this renderer keeps it: merged corners with their face's normal, colours as floats.</summary>
    sealed class MeshData
    {
        public required Num.Vector3[] Positions;
        public required Num.Vector3[] Normals;
        public required Num.Vector4[] Colors;
        public required float[] Tint;
        public required int[] Indices;
        public Num.Vector3 Center;
        public float Radius;
        public bool DoubleSided;

        /// <summary>Pieces of a big mesh (the ground), each with its own bounds; null for one piece.</summary>
        public MeshData[]? Chunks;
    }

    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false, FogEnabled = false };
        writeJobs = WriteJobs;
    }

    /// <summary>Triangles sent in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Vertices sent in the last frame.</summary>
    public int Vertices { get; private set; }

    /// <summary>Milliseconds of the last frame spent building the vertex stream, and uploading it.</summary>
    public double BuildMs { get; private set; }
    public double UploadMs { get; private set; }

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
        look = cam.Owner.Forward;
        float pixelsPerUnit = world.Screen.Height / (2f * cam.OrthographicSize);
        bool small = pixelsPerUnit < CoarseBelowPixelsPerUnit;
        bool far = pixelsPerUnit < FarBelowPixelsPerUnit;

        long tBuild = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Renderers.CollectVisible(visible);
        seeThrough.Clear();
        shadows.Clear();
        int nv = 0, ni = 0, drawn = 0;
        jobCount = 0;
        foreach (var r in visible)
        {
            // far out a unit's stand-in draws it whole; its parts then only cast their shadows
            if (far && r.OnlyNear)
            {
                if (r.BlobShadow > 0f) AddShadow(r, view, halfW, halfH);
                continue;
            }
            var mesh = far && r.FarMesh != null ? r.FarMesh : small ? r.Mesh?.Coarse ?? r.Mesh : r.Mesh;
            if (mesh == null) continue;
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

            if (r.BlobShadow > 0f) AddShadow(r, view, halfW, halfH);
            if (!inView) continue;

            var material = r.CommonMaterial;
            if (skin != null && skin != r && material?.FollowsOwnerSkin == true) material = skin.CommonMaterial;
            bool unlit = material?.Unlit ?? false;
            if (material != null && (material.Transparent || material.Color.A < 0.995f))
            {
                seeThrough.Add(new Item { Mesh = mesh, World = m, Material = material, Depth = vc.Z, Unlit = unlit });
                continue;
            }
            if (data.Chunks == null) AddJob(data, m, material, unlit, vc.Z - radius);
            else
                foreach (var chunk in data.Chunks)
                {
                    var cc = Num.Vector3.Transform(Num.Vector3.Transform(chunk.Center, m), view);
                    float cr = chunk.Radius * scale;
                    if (MathF.Abs(cc.X) <= halfW + cr && MathF.Abs(cc.Y) <= halfH + cr) AddJob(chunk, m, material, unlit, cc.Z - cr);
                }
            drawn++;
        }

        // the opaque pieces are written in parallel into their reserved places (room for every vertex and index),
        // then closed up: the faces left out leave gaps, and what is uploaded should be only what is drawn
        // near pieces first, so the depth test spares the software rasteriser the pixels they hide (the ground above all)
        jobs.AsSpan(0, jobCount).Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        for (int j = 0; j < jobCount; j++)
        {
            ref var job = ref jobs[j];
            job.VertexBase = nv;
            job.IndexBase = ni;
            nv += job.Data.Positions.Length;
            ni += job.Data.Indices.Length;
        }
        Ensure(nv, ni);
        workers.Run(jobCount, writeJobs);
        nv = 0;
        ni = 0;
        for (int j = 0; j < jobCount; j++)
        {
            ref var job = ref jobs[j];
            int shift = nv - job.VertexBase;
            if (job.VertexCount > 0 && shift != 0) Array.Copy(vertices, job.VertexBase, vertices, nv, job.VertexCount);
            for (int k = 0; k < job.IndexCount; k++) indices[ni + k] = indices[job.IndexBase + k] + shift;
            nv += job.VertexCount;
            ni += job.IndexCount;
        }
        int opaqueEnd = ni;

        foreach (var s in shadows) AppendShadow(s, ref nv, ref ni);

        // far to near: in a right-handed view the far things have the smaller depth
        seeThrough.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var it in seeThrough)
        {
            var data = DataOf(it.Mesh);
            Ensure(nv + data.Positions.Length, ni + data.Indices.Length);
            var (vc, ic) = Write(data, it.World, it.Material, it.Unlit, nv, ni);
            nv += vc;
            ni += ic;
            drawn++;
        }

        Drawn = drawn;
        Triangles = ni / 3;
        Vertices = nv;
        if (ni == 0) return;
        BuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(tBuild).TotalMilliseconds;
        long tUp = System.Diagnostics.Stopwatch.GetTimestamp();
        var (vertexBuffer, indexBuffer) = Upload(nv, ni);
        UploadMs = System.Diagnostics.Stopwatch.GetElapsedTime(tUp).TotalMilliseconds;

        effect.World = XMatrix.Identity;
        effect.View = ToXna(shookView);
        effect.Projection = ToXna(projection);
        device.SetVertexBuffer(vertexBuffer);
        device.Indices = indexBuffer;
        device.RasterizerState = raster;
        device.SamplerStates[0] = SamplerState.LinearClamp;

        if (opaqueEnd > 0)
        {
            device.BlendState = BlendState.Opaque;
            device.DepthStencilState = DepthStencilState.Default;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, opaqueEnd / 3);
        }
        if (ni > opaqueEnd)
        {
            device.BlendState = BlendState.NonPremultiplied;
            device.DepthStencilState = DepthStencilState.DepthRead;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, opaqueEnd, (ni - opaqueEnd) / 3);
        }
        device.SetVertexBuffer(null);
        device.Indices = null;
    }

    (DynamicVertexBuffer vb, DynamicIndexBuffer ib) Upload(int vertexCount, int indexCount)
    {
        turn ^= 1;
        int t = turn;
        if (vertexBuffers[t] == null || vertexCapacity[t] < vertexCount)
        {
            vertexBuffers[t]?.Dispose();
            vertexCapacity[t] = Math.Max(1 << 16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)vertexCount));
            vertexBuffers[t] = new DynamicVertexBuffer(device, VertexPositionColor.VertexDeclaration, vertexCapacity[t], BufferUsage.WriteOnly);
        }
        if (indexBuffers[t] == null || indexCapacity[t] < indexCount)
        {
            indexBuffers[t]?.Dispose();
            indexCapacity[t] = Math.Max(1 << 16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)indexCount));
            indexBuffers[t] = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, indexCapacity[t], BufferUsage.WriteOnly);
        }
        var vb = vertexBuffers[t]!;
        var ib = indexBuffers[t]!;
        vb.SetData(vertices, 0, vertexCount, SetDataOptions.Discard);
        ib.SetData(indices, 0, indexCount, SetDataOptions.Discard);
        return (vb, ib);
    }

    void Ensure(int vertexCount, int indexCount)
    {
        if (vertices.Length < vertexCount) Array.Resize(ref vertices, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)vertexCount));
        if (indices.Length < indexCount) Array.Resize(ref indices, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)indexCount));
    }

    void AddShadow(MeshRenderer r, in Num.Matrix4x4 view, float halfW, float halfH)
    {
        var p = r.Owner.Position;
        float sr = r.BlobShadow * MathF.Abs(r.Owner.WorldScale.X);
        var vs = Num.Vector3.Transform(new Num.Vector3(p.X, 0, p.Z), view);
        if (MathF.Abs(vs.X) <= halfW + sr && MathF.Abs(vs.Y) <= halfH + sr)
            shadows.Add(new Shadow { At = new Num.Vector3(p.X, 0.03f, p.Z), Radius = sr });
    }

    // depth: the piece's far side in view space; the stream's places are given once all pieces are sorted
    void AddJob(MeshData data, in Num.Matrix4x4 m, Material? material, bool unlit, float depth)
    {
        if (jobCount == jobs.Length) Array.Resize(ref jobs, jobs.Length * 2);
        jobs[jobCount++] = new Job { Data = data, World = m, Material = material, Unlit = unlit, Depth = depth };
    }

    void WriteJobs(int from, int to)
    {
        for (int j = from; j < to; j++)
        {
            ref var job = ref jobs[j];
            (job.VertexCount, job.IndexCount) = Write(job.Data, job.World, job.Material, job.Unlit, job.VertexBase, job.IndexBase);
        }
    }

    /// <summary>
    /// Transforms and lights one mesh into the stream at the given places; returns how many vertices and indices
    /// it wrote. Faces turned away from the camera are left out: each vertex belongs to faces of one plane only,
    /// so a vertex facing away marks all of its triangles as hidden.
    /// </summary>
    (int vertices, int indices) Write(MeshData data, in Num.Matrix4x4 m, Material? material, bool unlit, int nv, int ni)
    {
        int v0 = nv, i0 = ni;
        var pos = data.Positions;
        var nor = data.Normals;
        var cols = data.Colors;
        var tint = data.Tint;
        var tris = data.Indices;
        var remap = remapScratch;
        if (remap == null || remap.Length < pos.Length) remapScratch = remap = new int[Math.Max(1024, pos.Length * 2)];
        var mat = material?.Color ?? Rgba.White;
        // see-through materials colour the whole mesh; opaque ones only its tintable parts
        bool whole = material != null && material.Transparent;
        bool cull = !data.DoubleSided;
        var mc = new Num.Vector4(mat.R, mat.G, mat.B, mat.A);
        var dst = vertices;
        for (int v = 0; v < pos.Length; v++)
        {
            var nn = Num.Vector3.TransformNormal(nor[v], m);
            float facing = Num.Vector3.Dot(nn, look);
            if (facing > 0f)
            {
                if (cull) { remap[v] = -1; continue; }
                nn = -nn;
            }
            float light = 1f;
            if (!unlit)
            {
                float len = nn.Length();
                if (len > 1e-6f) nn /= len;
                light = Ambient + Diffuse * MathF.Max(0f, Num.Vector3.Dot(nn, Sun)) + Sky * (nn.Y * 0.5f + 0.5f);
            }
            var vcol = cols[v];
            float w = whole ? 1f : tint[v];
            var shade = new Num.Vector4(
                vcol.X * (1f + (mc.X - 1f) * w) * light,
                vcol.Y * (1f + (mc.Y - 1f) * w) * light,
                vcol.Z * (1f + (mc.Z - 1f) * w) * light,
                vcol.W * mc.W);
            var p = Num.Vector3.Transform(pos[v], m);
            dst[nv].Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, p.Z);
            dst[nv].Color = Pack(shade);
            remap[v] = nv++;
        }
        var idx = indices;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = remap[tris[t]], b = remap[tris[t + 1]], c = remap[tris[t + 2]];
            if ((a | b | c) < 0) continue;
            idx[ni] = a; idx[ni + 1] = b; idx[ni + 2] = c;
            ni += 3;
        }
        return (nv - v0, ni - i0);
    }

    // a soft dark disc: dark in the middle, fading to nothing at the rim
    void AppendShadow(Shadow s, ref int nv, ref int ni)
    {
        Ensure(nv + 1 + ShadowSides, ni + ShadowSides * 3);
        var mid = Pack(new Num.Vector4(0, 0, 0, 0.45f));
        var rim = Pack(new Num.Vector4(0, 0, 0, 0f));
        int center = nv;
        Put(ref nv, s.At, mid);
        for (int i = 0; i < ShadowSides; i++)
        {
            float a = MathF.Tau * i / ShadowSides;
            Put(ref nv, s.At + new Num.Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * s.Radius, rim);
        }
        for (int i = 0; i < ShadowSides; i++)
        {
            indices[ni++] = center;
            indices[ni++] = center + 1 + i;
            indices[ni++] = center + 1 + (i + 1) % ShadowSides;
        }
    }

    void Put(ref int n, Num.Vector3 p, XColor c)
    {
        vertices[n].Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, p.Z);
        vertices[n].Color = c;
        n++;
    }

    /// <summary>The mesh with equal corners merged (same place, normal, colour and tint), so quads share their corners.</summary>
    static MeshData DataOf(Mesh mesh)
    {
        if (mesh.HostData is MeshData d && d.DoubleSided == mesh.DoubleSided) return d;
        var idx = mesh.Indices;
        int count = idx.Length - idx.Length % 3;
        var map = new Dictionary<(Num.Vector3, Num.Vector3, Rgba, float), int>();
        var pos = new List<Num.Vector3>();
        var nor = new List<Num.Vector3>();
        var cols = new List<Num.Vector4>();
        var tint = new List<float>();
        var tris = new List<int>(count);
        for (int t = 0; t < count; t += 3)
        {
            Num.Vector3 p0 = At(mesh, idx[t]), p1 = At(mesh, idx[t + 1]), p2 = At(mesh, idx[t + 2]);
            var face = Num.Vector3.Cross(p1 - p0, p2 - p0);
            if (face.LengthSquared() < 1e-14f) continue; // a degenerate triangle shows nothing
            // the face's own normal: flat shading, and one facing per vertex
            var n = Num.Vector3.Normalize(face);
            for (int k = 0; k < 3; k++)
            {
                int j = idx[t + k];
                bool ok = (uint)j < (uint)mesh.Positions.Length;
                var p = ok ? mesh.Positions[j] : Num.Vector3.Zero;
                var c = ok && j < mesh.Colors.Length ? mesh.Colors[j] : Rgba.White;
                float w = ok && mesh.TintMask != null ? mesh.TintMask[j] : 1f;
                var key = (p, n, c, w);
                if (!map.TryGetValue(key, out int v))
                {
                    v = pos.Count;
                    map[key] = v;
                    pos.Add(p); nor.Add(n); cols.Add(new Num.Vector4(c.R, c.G, c.B, c.A)); tint.Add(w);
                }
                tris.Add(v);
            }
        }
        d = Make(pos, nor, cols, tint, tris, mesh.DoubleSided);
        if (tris.Count / 3 > ChunkAbove) d.Chunks = Cut(d);
        mesh.HostData = d;
        return d;
    }

    static MeshData Make(List<Num.Vector3> pos, List<Num.Vector3> nor, List<Num.Vector4> cols, List<float> tint, List<int> tris, bool doubleSided)
    {
        var min = new Num.Vector3(float.MaxValue);
        var max = new Num.Vector3(float.MinValue);
        foreach (var p in pos) { min = Num.Vector3.Min(min, p); max = Num.Vector3.Max(max, p); }
        var center = pos.Count > 0 ? (min + max) * 0.5f : Num.Vector3.Zero;
        float radius = 0f;
        foreach (var p in pos) radius = MathF.Max(radius, Num.Vector3.Distance(p, center));
        return new MeshData
        {
            Positions = pos.ToArray(), Normals = nor.ToArray(), Colors = cols.ToArray(), Tint = tint.ToArray(),
            Indices = tris.ToArray(), Center = center, Radius = radius, DoubleSided = doubleSided,
        };
    }

    /// <summary>Cuts a mesh into square pieces on the ground plane by where each triangle's middle lies.</summary>
    static MeshData[] Cut(MeshData d)
    {
        var pieces = new Dictionary<(int, int), (List<Num.Vector3> p, List<Num.Vector3> n, List<Num.Vector4> c, List<float> t, List<int> i, Dictionary<int, int> map)>();
        for (int t = 0; t + 2 < d.Indices.Length; t += 3)
        {
            var mid = (d.Positions[d.Indices[t]] + d.Positions[d.Indices[t + 1]] + d.Positions[d.Indices[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(mid.X / ChunkSize), (int)MathF.Floor(mid.Z / ChunkSize));
            if (!pieces.TryGetValue(key, out var piece))
                pieces[key] = piece = (new(), new(), new(), new(), new(), new());
            for (int k = 0; k < 3; k++)
            {
                int v = d.Indices[t + k];
                if (!piece.map.TryGetValue(v, out int nvx))
                {
                    nvx = piece.p.Count;
                    piece.map[v] = nvx;
                    piece.p.Add(d.Positions[v]); piece.n.Add(d.Normals[v]); piece.c.Add(d.Colors[v]); piece.t.Add(d.Tint[v]);
                }
                piece.i.Add(nvx);
            }
        }
        var result = new List<MeshData>();
        foreach (var piece in pieces.Values) result.Add(Make(piece.p, piece.n, piece.c, piece.t, piece.i, d.DoubleSided));
        return result.ToArray();
    }

    static Num.Vector3 At(Mesh mesh, int i) => (uint)i < (uint)mesh.Positions.Length ? mesh.Positions[i] : Num.Vector3.Zero;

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
        foreach (var b in vertexBuffers) b?.Dispose();
        foreach (var b in indexBuffers) b?.Dispose();
        workers.Dispose();
        effect.Dispose();
        raster.Dispose();
    }
}
