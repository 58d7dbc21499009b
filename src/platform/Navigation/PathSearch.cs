using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// A* over the grid's cells (eight neighbours, no cutting past a blocked corner, octile distance as the estimate)
/// with a binary heap, then string pulling over the cells where the path turns. All buffers live as long as the grid, so a search allocates nothing once warmed up.
/// </summary>
internal sealed class PathSearch
{
    const float Diagonal = 1.41421356f;
    // The estimate is weighted a little: ties break toward the goal, so open ground is crossed without flooding it,
    // and a path is at most 5% longer than the shortest (the straightening afterwards takes most of that out) for
    // about a fifth less work.
    const float TieBreak = 1.05f;
    const int Closed = 8;

    /// <summary>A cell's cost so far, and a tag: the search it belongs to (above four bits), closed, and the step that reached it.</summary>
    struct Node
    {
        public float G;
        public int Tag;
    }

    readonly NavGrid grid;
    readonly Node[] nodes;
    readonly int[] offsets;
    readonly int[] stepX, stepZ;
    readonly float[] costs;
    int stamp;

    // the open list: cost estimate (its bits, which order like the value for positive floats) above the cell index
    long[] heap = new long[1024];
    int heapCount;

    int[] cells = new int[256];
    int cellCount;

    public PathSearch(NavGrid grid)
    {
        this.grid = grid;
        nodes = new Node[grid.Count];
        int s = grid.Stride;
        // four straight steps, then four diagonal ones
        offsets = new[] { 1, -1, s, -s, s + 1, s - 1, -s + 1, -s - 1 };
        stepX = new[] { 1, -1, 0, 0, 1, -1, 1, -1 };
        stepZ = new[] { 0, 0, 1, -1, 1, 1, -1, -1 };
        costs = new[] { 1f, 1f, 1f, 1f, Diagonal, Diagonal, Diagonal, Diagonal };
    }

    /// <summary>The cells of the last path found, from the start (index 0) to the goal.</summary>
    public ReadOnlySpan<int> Cells => cells.AsSpan(0, cellCount);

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
        if (++stamp >= 1 << 26)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        int open = stamp << 4;
        var node = nodes;
        var carve = grid.Carve;
        int stride = grid.Stride;
        int gz = goal / stride, gx = goal - gz * stride;

        heapCount = 0;
        node[start].G = 0;
        node[start].Tag = open;
        {
            int z = start / stride, x = start - z * stride;
            Push(Octile(Math.Abs(x - gx), Math.Abs(z - gz)) * TieBreak, start);
        }

        bool found = false;
        while (heapCount > 0)
        {
            int n = Pop();
            ref var nn = ref node[n];
            if ((nn.Tag & Closed) != 0) continue; // a stale entry: the cell was reached again more cheaply
            nn.Tag |= Closed;
            work++;
            if (n == goal) { found = true; break; }
            float gn = nn.G;
            int nz = n / stride, nx = n - nz * stride;
            for (int k = 0; k < 8; k++)
            {
                int m = n + offsets[k];
                if (carve[m] != 0) continue;
                ref var mm = ref node[m];
                bool seen = (mm.Tag & ~15) == open;
                if (seen && (mm.Tag & Closed) != 0) continue;
                // a diagonal step needs both straight cells beside it free
                if (k >= 4 && (carve[n + stepX[k]] != 0 || carve[n + stepZ[k] * stride] != 0)) continue;
                float ng = gn + costs[k];
                if (seen && ng >= mm.G) continue;
                mm.G = ng;
                mm.Tag = open | k;
                Push(ng + Octile(Math.Abs(nx + stepX[k] - gx), Math.Abs(nz + stepZ[k] - gz)) * TieBreak, m);
            }
        }
        if (!found) return false;

        int count = 1;
        for (int c = goal; c != start; c -= offsets[node[c].Tag & 7]) count++;
        EnsureCells(count);
        int i = count;
        for (int c = goal; ; c -= offsets[node[c].Tag & 7])
        {
            cells[--i] = c;
            if (c == start) break;
        }
        cellCount = count;
        return true;
    }

    static float Octile(int ax, int az) => ax > az ? ax + (Diagonal - 1f) * az : az + (Diagonal - 1f) * ax;

    void EnsureCells(int n)
    {
        if (cells.Length < n) Array.Resize(ref cells, Math.Max(n, cells.Length * 2));
    }

    void Push(float f, int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        long key = ((long)BitConverter.SingleToInt32Bits(f) << 32) | (uint)cell;
        var h = heap;
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (h[p] <= key) break;
            h[i] = h[p];
            i = p;
        }
        h[i] = key;
    }

    int Pop()
    {
        var h = heap;
        int top = (int)(uint)h[0];
        int last = --heapCount;
        if (last == 0) return top;
        long key = h[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && h[c + 1] < h[c]) c++;
            if (h[c] >= key) break;
            h[i] = h[c];
            i = c;
        }
        h[i] = key;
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
