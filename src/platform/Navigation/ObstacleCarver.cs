using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Carves obstacle footprints (grown by the clearance) out of the walkable grid and takes them out again, and tells
/// the agents whose paths a change concerns: a path across a newly blocked cell is searched again, and so is a goal
/// that was cut off when cells were freed.
/// </summary>
internal sealed class ObstacleCarver
{
    readonly List<NavObstacle> obstacles = new();

    /// <summary>How far beyond their footprints obstacles block the grid; set by the world, which carves everything again when it changes.</summary>
    public float Clearance = 0.5f;

    public void Register(NavObstacle o) => obstacles.Add(o);

    /// <summary>A new grid: every obstacle is carved into it at the next sync.</summary>
    public void Forget()
    {
        foreach (var o in obstacles) o.carved = false;
    }

    /// <summary>Carves obstacles that appeared or moved and takes out those that are gone or hidden.</summary>
    public void Sync(NavGrid g, List<NavAgent> agents)
    {
        bool blocked = false, freed = false;
        int bx0 = int.MaxValue, bz0 = int.MaxValue, bx1 = int.MinValue, bz1 = int.MinValue;
        for (int i = obstacles.Count - 1; i >= 0; i--)
        {
            var o = obstacles[i];
            bool want = o.IsActive && o.Size.X > 0f && o.Size.Y > 0f;
            if (o.carved)
            {
                bool changed = !want || o.Size != o.carvedSize;
                if (!changed && o.Owner.TransformVersion != o.seenVersion)
                {
                    o.seenVersion = o.Owner.TransformVersion;
                    changed = FootprintMoved(o);
                }
                if (changed) Uncarve(g, o, ref freed);
            }
            if (want && !o.carved) Carve(g, o, ref blocked, ref bx0, ref bz0, ref bx1, ref bz1);
            if (!o.IsAlive)
            {
                obstacles[i] = obstacles[^1];
                obstacles.RemoveAt(obstacles.Count - 1);
            }
        }
        if (!blocked && !freed) return;
        g.Version++;
        g.RegionsDirty = true;
        if (blocked) InvalidatePaths(g, agents, bx0, bz0, bx1, bz1);
        if (freed)
        {
            // a goal that was out of reach may be reachable now
            foreach (var a in agents)
            {
                if (!a.IsAlive || !a.redirected || a.motion == NavMotion.Idle) continue;
                a.motion = a.motion == NavMotion.Arrived ? NavMotion.Idle : NavMotion.Replan;
            }
        }
    }

    static void Footprint(NavObstacle o, out float cx, out float cz, out float rx, out float rz)
    {
        var p = o.Owner.Position;
        var right = StableMath.Rotate(Vector3.UnitX, o.Owner.Rotation);
        var r = new Vector2(right.X, right.Z);
        float l = StableMath.Length(r);
        r = l > 1e-4f ? r / l : Vector2.UnitX;
        cx = p.X; cz = p.Z; rx = r.X; rz = r.Y;
    }

    static bool FootprintMoved(NavObstacle o)
    {
        Footprint(o, out float cx, out float cz, out float rx, out float rz);
        const float e = 1e-4f;
        return MathF.Abs(cx - o.cx) > e || MathF.Abs(cz - o.cz) > e || MathF.Abs(rx - o.rx) > e || MathF.Abs(rz - o.rz) > e;
    }

    void Carve(NavGrid g, NavObstacle o, ref bool blocked, ref int bx0, ref int bz0, ref int bx1, ref int bz1)
    {
        Footprint(o, out o.cx, out o.cz, out o.rx, out o.rz);
        o.seenVersion = o.Owner.TransformVersion;
        o.carvedSize = o.Size;
        // forward is the right axis turned a quarter to the left on the ground
        o.fx = -o.rz; o.fz = o.rx;
        o.hx = o.Size.X * 0.5f + Clearance;
        o.hz = o.Size.Y * 0.5f + Clearance;
        o.extX = o.hx * MathF.Abs(o.rx) + o.hz * MathF.Abs(o.fx);
        o.extZ = o.hx * MathF.Abs(o.rz) + o.hz * MathF.Abs(o.fz);
        o.x0 = g.ColumnOf(o.cx - o.extX); o.x1 = g.ColumnOf(o.cx + o.extX);
        o.z0 = g.RowOf(o.cz - o.extZ); o.z1 = g.RowOf(o.cz + o.extZ);
        o.carved = true;
        for (int z = o.z0; z <= o.z1; z++)
            for (int x = o.x0; x <= o.x1; x++)
            {
                if (!Covers(g, o, x, z)) continue;
                int i = z * g.Stride + x;
                if (g.Carve[i]++ == 0)
                {
                    blocked = true;
                    if (x < bx0) bx0 = x;
                    if (x > bx1) bx1 = x;
                    if (z < bz0) bz0 = z;
                    if (z > bz1) bz1 = z;
                }
            }
    }

    static void Uncarve(NavGrid g, NavObstacle o, ref bool freed)
    {
        for (int z = o.z0; z <= o.z1; z++)
            for (int x = o.x0; x <= o.x1; x++)
            {
                if (!Covers(g, o, x, z)) continue;
                int i = z * g.Stride + x;
                if (g.Carve[i] > 0 && --g.Carve[i] == 0) freed = true;
            }
        o.carved = false;
    }

    /// <summary>
    /// The carved footprint that holds the point, the one whose centre is nearest when several do; null when none does.
    /// Each obstacle costs a compare of its carved cells, and only those round the point are measured.
    /// </summary>
    public NavObstacle? FootprintAt(NavGrid g, Vector2 p)
    {
        int x = g.ColumnOf(p.X), z = g.RowOf(p.Y);
        NavObstacle? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.carved || x < o.x0 || x > o.x1 || z < o.z0 || z > o.z1 || EdgeDistance(o, p) > 0f) continue;
            float d = (p.X - o.cx) * (p.X - o.cx) + (p.Y - o.cz) * (p.Y - o.cz);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }

    /// <summary>How far a point lies outside the carved footprint (grown by the clearance); 0 inside it.</summary>
    public static float EdgeDistance(NavObstacle o, Vector2 p)
    {
        float dx = p.X - o.cx, dz = p.Y - o.cz;
        float eu = MathF.Max(MathF.Abs(dx * o.rx + dz * o.rz) - o.hx, 0f);
        float ev = MathF.Max(MathF.Abs(dx * o.fx + dz * o.fz) - o.hz, 0f);
        return MathF.Sqrt(eu * eu + ev * ev);
    }

    /// <summary>Whether the cell's square overlaps the footprint grown by the clearance (separating axes).</summary>
    static bool Covers(NavGrid g, NavObstacle o, int x, int z)
    {
        float h = g.Cell * 0.5f;
        float e = g.Cell * 1e-3f;
        float dx = g.MinX + (x - 0.5f) * g.Cell - o.cx;
        float dz = g.MinZ + (z - 0.5f) * g.Cell - o.cz;
        if (MathF.Abs(dx) >= h + o.extX - e || MathF.Abs(dz) >= h + o.extZ - e) return false;
        float du = dx * o.rx + dz * o.rz;
        if (MathF.Abs(du) >= o.hx + h * (MathF.Abs(o.rx) + MathF.Abs(o.rz)) - e) return false;
        float dv = dx * o.fx + dz * o.fz;
        if (MathF.Abs(dv) >= o.hz + h * (MathF.Abs(o.fx) + MathF.Abs(o.fz)) - e) return false;
        return true;
    }

    /// <summary>Agents whose remaining path crosses a newly blocked cell search again.</summary>
    static void InvalidatePaths(NavGrid g, List<NavAgent> agents, int bx0, int bz0, int bx1, int bz1)
    {
        foreach (var a in agents)
        {
            if (!a.IsAlive || a.motion != NavMotion.Following) continue;
            var p3 = a.Owner.Position;
            var prev = new Vector2(p3.X, p3.Z);
            for (int k = a.pathIndex; k < a.pathCount; k++)
            {
                var next = a.path[k];
                int cx0 = g.ColumnOf(MathF.Min(prev.X, next.X)), cx1 = g.ColumnOf(MathF.Max(prev.X, next.X));
                int cz0 = g.RowOf(MathF.Min(prev.Y, next.Y)), cz1 = g.RowOf(MathF.Max(prev.Y, next.Y));
                int work = 0;
                if (cx1 >= bx0 && cx0 <= bx1 && cz1 >= bz0 && cz0 <= bz1 && !g.Clear(prev, next, ref work))
                {
                    a.motion = NavMotion.Replan;
                    break;
                }
                prev = next;
            }
        }
    }
}
