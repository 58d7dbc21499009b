using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// The walkable grid on the ground plane. Cells carry a count of the obstacle footprints that cover them
/// (walkable while the count is zero) and, for searches, the id of their connected walkable region.
/// The arrays have a one-cell border that is always blocked, so neighbour steps never leave them.
/// </summary>
internal sealed class NavGrid
{
    public readonly float MinX, MinZ, MaxX, MaxZ, Cell, InvCell;

    /// <summary>Interior cells across and down; the arrays are <see cref="Stride"/> by <c>H + 2</c>.</summary>
    public readonly int W, H, Stride;

    /// <summary>Footprints covering each cell; the border holds 1 for good.</summary>
    public readonly ushort[] Carve;

    /// <summary>Connected walkable region of each cell, -1 when blocked. Valid when <see cref="RegionsDirty"/> is false.</summary>
    public readonly int[] Region;

    public bool RegionsDirty = true;

    /// <summary>Changes whenever a cell changes between walkable and blocked.</summary>
    public int Version;

    int[] floodStack;

    public NavGrid(float minX, float minZ, float maxX, float maxZ, float cell)
    {
        MinX = minX; MinZ = minZ; Cell = cell; InvCell = 1f / cell;
        W = Math.Max(1, (int)MathF.Ceiling((maxX - minX) * InvCell - 1e-4f));
        H = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) * InvCell - 1e-4f));
        MaxX = minX + W * cell;
        MaxZ = minZ + H * cell;
        Stride = W + 2;
        int n = Stride * (H + 2);
        Carve = new ushort[n];
        Region = new int[n];
        floodStack = new int[64];
        for (int x = 0; x < Stride; x++) { Carve[x] = 1; Carve[(H + 1) * Stride + x] = 1; }
        for (int z = 0; z < H + 2; z++) { Carve[z * Stride] = 1; Carve[z * Stride + W + 1] = 1; }
    }

    public int Count => Carve.Length;

    /// <summary>Padded cell column of a world X (clamped to the interior).</summary>
    public int ColumnOf(float x)
    {
        float f = (x - MinX) * InvCell;
        int c = f >= 0 ? (int)f : -1;
        return Math.Clamp(c, 0, W - 1) + 1;
    }

    public int RowOf(float z)
    {
        float f = (z - MinZ) * InvCell;
        int c = f >= 0 ? (int)f : -1;
        return Math.Clamp(c, 0, H - 1) + 1;
    }

    public int IndexOf(float x, float z) => RowOf(z) * Stride + ColumnOf(x);

    public bool Walkable(int index) => Carve[index] == 0;

    public bool WalkableAt(float x, float z) => Carve[IndexOf(x, z)] == 0;

    public Vector2 Centre(int index)
    {
        int z = index / Stride, x = index - z * Stride;
        return new Vector2(MinX + (x - 0.5f) * Cell, MinZ + (z - 0.5f) * Cell);
    }

    /// <summary>The point of a cell nearest to <paramref name="p"/>, kept a little inside the cell.</summary>
    public Vector2 NearestPointIn(int index, Vector2 p)
    {
        int z = index / Stride, x = index - z * Stride;
        float x0 = MinX + (x - 1) * Cell, z0 = MinZ + (z - 1) * Cell;
        float m = Cell * 0.05f;
        return new Vector2(Math.Clamp(p.X, x0 + m, x0 + Cell - m), Math.Clamp(p.Y, z0 + m, z0 + Cell - m));
    }

    /// <summary>A point moved inside the grid's rectangle.</summary>
    public Vector2 ClampInside(Vector2 p)
    {
        float m = Cell * 0.01f;
        return new Vector2(Math.Clamp(p.X, MinX + m, MaxX - m), Math.Clamp(p.Y, MinZ + m, MaxZ - m));
    }

    public bool Inside(Vector2 p) => p.X > MinX && p.X < MaxX && p.Y > MinZ && p.Y < MaxZ;

    /// <summary>
    /// Whether the segment from a to b crosses only walkable cells. Where it passes exactly through a cell corner both
    /// side cells must be walkable, so a line never slips between two blocked cells that touch diagonally.
    /// <paramref name="work"/> grows by the cells visited.
    /// </summary>
    public bool Clear(Vector2 a, Vector2 b, ref int work)
    {
        float x0 = (a.X - MinX) * InvCell + 1f, z0 = (a.Y - MinZ) * InvCell + 1f;
        float x1 = (b.X - MinX) * InvCell + 1f, z1 = (b.Y - MinZ) * InvCell + 1f;
        int cx = Math.Clamp((int)MathF.Floor(x0), 1, W), cz = Math.Clamp((int)MathF.Floor(z0), 1, H);
        int ex = Math.Clamp((int)MathF.Floor(x1), 1, W), ez = Math.Clamp((int)MathF.Floor(z1), 1, H);
        if (Carve[cz * Stride + cx] != 0) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (cx + 1 - x0) * tdx : sx < 0 ? (x0 - cx) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (cz + 1 - z0) * tdz : sz < 0 ? (z0 - cz) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        var carve = Carve;
        int stride = Stride;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            work++;
            float diff = tx - tz;
            if (diff > -1e-5f && diff < 1e-5f)
            {
                if (carve[cz * stride + cx + sx] != 0 || carve[(cz + sz) * stride + cx] != 0) return false;
                cx += sx; cz += sz; tx += tdx; tz += tdz;
            }
            else if (diff < 0) { cx += sx; tx += tdx; }
            else { cz += sz; tz += tdz; }
            if ((uint)cx > (uint)(W + 1) || (uint)cz > (uint)(H + 1)) return false;
            if (carve[cz * stride + cx] != 0) return false;
        }
        return true;
    }

    /// <summary>Labels the connected walkable regions (four-neighbour flood fill; diagonal steps never join more).</summary>
    public void RebuildRegions()
    {
        var region = Region;
        var carve = Carve;
        Array.Fill(region, -1);
        int id = 0;
        int stride = Stride;
        for (int z = 1; z <= H; z++)
        {
            int row = z * stride;
            for (int x = 1; x <= W; x++)
            {
                int start = row + x;
                if (carve[start] != 0 || region[start] >= 0) continue;
                int top = 0;
                region[start] = id;
                Push(ref top, start);
                while (top > 0)
                {
                    int c = floodStack[--top];
                    int n;
                    n = c + 1; if (carve[n] == 0 && region[n] < 0) { region[n] = id; Push(ref top, n); }
                    n = c - 1; if (carve[n] == 0 && region[n] < 0) { region[n] = id; Push(ref top, n); }
                    n = c + stride; if (carve[n] == 0 && region[n] < 0) { region[n] = id; Push(ref top, n); }
                    n = c - stride; if (carve[n] == 0 && region[n] < 0) { region[n] = id; Push(ref top, n); }
                }
                id++;
            }
        }
        RegionsDirty = false;
    }

    void Push(ref int top, int cell)
    {
        if (top == floodStack.Length) Array.Resize(ref floodStack, floodStack.Length * 2);
        floodStack[top++] = cell;
    }

    /// <summary>
    /// The cell nearest to <paramref name="p"/> (by distance from the point to the cell) that is walkable and, when
    /// <paramref name="region"/> is not negative, in that region. Searches rings of growing size around the point's cell.
    /// Returns -1 when there is none.
    /// </summary>
    public int NearestCell(Vector2 p, int region, ref int work)
    {
        int px = ColumnOf(p.X), pz = RowOf(p.Y);
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(W, H);
        for (int k = 0; k <= maxRing; k++)
        {
            // every cell of ring k is at least (k - 1) cells away from the point
            if (best >= 0 && (k - 1) * Cell > MathF.Sqrt(bestD)) break;
            int x0 = px - k, x1 = px + k, z0 = pz - k, z1 = pz + k;
            if (x0 < 1 && x1 > W && z0 < 1 && z1 > H) break;
            for (int z = z0; z <= z1; z++)
            {
                if (z < 1 || z > H) continue;
                bool edgeRow = z == z0 || z == z1;
                int stepX = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += Math.Max(1, stepX))
                {
                    if (x < 1 || x > W) continue;
                    work++;
                    int i = z * Stride + x;
                    if (Carve[i] != 0) continue;
                    if (region >= 0 && Region[i] != region) continue;
                    var q = NearestPointIn(i, p);
                    float d = StableMath.DistanceSquared(q, p);
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }
}
