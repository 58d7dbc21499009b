using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// A* over the grid's cells (eight neighbours, no cutting past a blocked corner, octile distance as the estimate)
/// with a binary heap. All buffers live as long as the grid, so a search allocates nothing once warmed up.
/// </summary>
internal sealed class PathSearch
{
    const float Diagonal = 1.41421356f;
    // a slightly larger estimate breaks ties toward the goal, so open ground is crossed without flooding it
    const float TieBreak = 1.001f;

    readonly NavGrid grid;
    readonly float[] g;
    readonly int[] parent;
    readonly int[] openStamp;
    readonly int[] closedStamp;
    readonly int[] offsets;
    readonly float[] costs;
    int stamp;

    float[] heapF = new float[256];
    int[] heapN = new int[256];
    int heapCount;

    int[] cells = new int[256];

    public PathSearch(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.Count;
        g = new float[n];
        parent = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        int s = grid.Stride;
        // four straight steps, then four diagonal ones
        offsets = new[] { 1, -1, s, -s, s + 1, s - 1, -s + 1, -s - 1 };
        costs = new[] { 1f, 1f, 1f, 1f, Diagonal, Diagonal, Diagonal, Diagonal };
    }

    /// <summary>The cells of the last path found, from the start (index 0) to the goal.</summary>
    public ReadOnlySpan<int> Cells => cells.AsSpan(0, cellCount);
    int cellCount;

    /// <summary>Searches from one walkable cell to another of the same region. Adds the cells expanded to <paramref name="work"/>.</summary>
    public bool Find(int start, int goal, ref int work)
    {
        cellCount = 0;
        if (start == goal)
        {
            EnsureCells(1);
            cells[0] = start;
            cellCount = 1;
            return true;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int s = stamp;
        var carve = grid.Carve;
        int stride = grid.Stride;
        int gz = goal / stride, gx = goal - gz * stride;

        heapCount = 0;
        g[start] = 0;
        parent[start] = -1;
        openStamp[start] = s;
        Push(Estimate(start, gx, gz, stride), start);

        bool found = false;
        while (heapCount > 0)
        {
            int n = Pop();
            if (closedStamp[n] == s) continue;
            closedStamp[n] = s;
            work++;
            if (n == goal) { found = true; break; }
            float gn = g[n];
            int nz = n / stride, nx = n - nz * stride;
            for (int k = 0; k < 8; k++)
            {
                int m = n + offsets[k];
                if (carve[m] != 0 || closedStamp[m] == s) continue;
                if (k >= 4)
                {
                    // a diagonal step needs both straight cells beside it free
                    int dxo = (k == 4 || k == 6) ? 1 : -1;
                    int dzo = k < 6 ? stride : -stride;
                    if (carve[n + dxo] != 0 || carve[n + dzo] != 0) continue;
                }
                float ng = gn + costs[k];
                if (openStamp[m] == s && ng >= g[m]) continue;
                openStamp[m] = s;
                g[m] = ng;
                parent[m] = n;
                int mz = k switch { 2 or 4 or 5 => nz + 1, 3 or 6 or 7 => nz - 1, _ => nz };
                int mx = k switch { 0 or 4 or 6 => nx + 1, 1 or 5 or 7 => nx - 1, _ => nx };
                int ax = Math.Abs(mx - gx), az = Math.Abs(mz - gz);
                float h = ax > az ? ax + (Diagonal - 1f) * az : az + (Diagonal - 1f) * ax;
                Push(ng + h * TieBreak, m);
            }
        }
        if (!found) return false;

        int count = 0;
        for (int c = goal; c != -1; c = parent[c]) count++;
        EnsureCells(count);
        int i = count;
        for (int c = goal; c != -1; c = parent[c]) cells[--i] = c;
        cellCount = count;
        return true;
    }

    static float Estimate(int cell, int gx, int gz, int stride)
    {
        int z = cell / stride, x = cell - z * stride;
        int ax = Math.Abs(x - gx), az = Math.Abs(z - gz);
        return (ax > az ? ax + (Diagonal - 1f) * az : az + (Diagonal - 1f) * ax) * TieBreak;
    }

    void EnsureCells(int n)
    {
        if (cells.Length < n) Array.Resize(ref cells, Math.Max(n, cells.Length * 2));
    }

    void Push(float f, int node)
    {
        if (heapCount == heapF.Length)
        {
            Array.Resize(ref heapF, heapF.Length * 2);
            Array.Resize(ref heapN, heapN.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f) break;
            heapF[i] = heapF[p];
            heapN[i] = heapN[p];
            i = p;
        }
        heapF[i] = f;
        heapN[i] = node;
    }

    int Pop()
    {
        int top = heapN[0];
        int last = --heapCount;
        if (last == 0) return top;
        float f = heapF[last];
        int node = heapN[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && heapF[c + 1] < heapF[c]) c++;
            if (heapF[c] >= f) break;
            heapF[i] = heapF[c];
            heapN[i] = heapN[c];
            i = c;
        }
        heapF[i] = f;
        heapN[i] = node;
        return top;
    }

    /// <summary>
    /// Straightens the last path found into corner points, written into <paramref name="into"/> from
    /// <paramref name="at"/>; the final point is <paramref name="end"/>. Only the cells where the path turns are tried
    /// as corners, and one is kept only where the straight line from the previous kept point to the next is blocked.
    /// Returns the new count of points in <paramref name="into"/>.
    /// </summary>
    public int Smooth(Vector2 from, Vector2 end, ref Vector2[] into, int at, ref int work)
    {
        var path = Cells;
        int n = path.Length;
        var anchor = from;
        bool anchorIsStart = true;
        bool havePrev = false;
        var prev = from;
        for (int i = 1; i < n; i++)
        {
            bool isEnd = i == n - 1;
            if (!isEnd && path[i + 1] - path[i] == path[i] - path[i - 1]) continue; // not a turn
            var p = isEnd ? end : grid.Centre(path[i]);
            if (grid.Clear(anchor, p, ref work)) { prev = p; havePrev = true; continue; }
            if (havePrev)
            {
                Append(ref into, ref at, prev);
                anchor = prev;
                anchorIsStart = false;
                havePrev = false;
                if (grid.Clear(anchor, p, ref work)) { prev = p; havePrev = true; continue; }
            }
            if (anchorIsStart)
            {
                // the exact start is off the line of cells: go by the centre of the start cell
                var c0 = grid.Centre(path[0]);
                Append(ref into, ref at, c0);
                anchor = c0;
                anchorIsStart = false;
                if (grid.Clear(anchor, p, ref work)) { prev = p; havePrev = true; continue; }
            }
            if (isEnd)
            {
                // likewise the exact end: go by the centre of the goal cell, which the last turn sees along its cells
                var cg = grid.Centre(path[n - 1]);
                Append(ref into, ref at, cg);
                anchor = cg;
                prev = p;
                havePrev = true;
                continue;
            }
            Append(ref into, ref at, p);
            anchor = p;
            havePrev = false;
        }
        Append(ref into, ref at, end);
        return at;
    }

    static void Append(ref Vector2[] into, ref int at, Vector2 p)
    {
        if (at == into.Length) Array.Resize(ref into, into.Length * 2);
        into[at++] = p;
    }
}
