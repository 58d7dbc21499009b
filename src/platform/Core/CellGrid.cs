using System.Runtime.InteropServices;

namespace PocketSiege.Platform;

/// <summary>
/// Entries in square cells on the ground plane, each cell a list found by its column and row. The occupied cells are
/// kept in a hash and, over the span the cells have covered (with room to grow) when that is of a sane size, in a
/// flat array too, so that a search passing many cells (most of them empty) pays an index, not a hash lookup, for
/// each. The flat array is brought up to date by <see cref="Prepare"/>, which searches call first; until then lookups
/// go through the hash. Lists of cells that empty are kept for reuse. What an entry holds and the order within a cell
/// are the user's.
/// </summary>
sealed class CellGrid<T> where T : struct
{
    const int MaxDenseCells = 1 << 18;

    readonly Dictionary<long, List<T>> cells = new();
    readonly Stack<List<T>> spare = new();

    List<T>?[]? dense;
    // entries kept in each column of the flat array: a search passes over an empty column in one read
    int[]? columnCount;
    int denseX, denseZ, denseWidth, denseHeight;
    bool denseStale = true;

    public CellGrid(float cellSize) => CellSize = cellSize;

    public float CellSize { get; }

    /// <summary>The span of the cells that have held entries; it only grows.</summary>
    public int MinX { get; private set; } = int.MaxValue;
    public int MinZ { get; private set; } = int.MaxValue;
    public int MaxX { get; private set; } = int.MinValue;
    public int MaxZ { get; private set; } = int.MinValue;

    /// <summary>Entries in all the cells.</summary>
    public int Count { get; private set; }

    /// <summary>The cell a coordinate lies in, kept within a sane range whatever the coordinate.</summary>
    public int CellOf(float v)
    {
        float c = MathF.Floor(v / CellSize);
        return float.IsFinite(c) ? (int)Math.Clamp(c, -1e6f, 1e6f) : 0;
    }

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    bool InDense(int x, int z, out int index)
    {
        index = 0;
        if (dense == null || denseStale) return false;
        int dx = x - denseX, dz = z - denseZ;
        if ((uint)dx >= (uint)denseWidth || (uint)dz >= (uint)denseHeight) return false;
        index = dx * denseHeight + dz;
        return true;
    }

    /// <summary>Brings the flat array over the whole span up to date, when the span grew since it was last made.</summary>
    public void Prepare()
    {
        if (!denseStale || Count == 0) return;
        denseStale = false;
        dense = null;
        columnCount = null;
        long w = (long)MaxX - MinX + 1, h = (long)MaxZ - MinZ + 1;
        // room around the span for it to grow into, so that entries stepping past its edge now and then do not have
        // the array made anew each time
        long marginX = Math.Max(4, w / 4), marginZ = Math.Max(4, h / 4);
        if ((w + 2 * marginX) * (h + 2 * marginZ) > MaxDenseCells)
        {
            if (w * h > MaxDenseCells) return;
            marginX = marginZ = 0;
        }
        (denseX, denseZ) = (MinX - (int)marginX, MinZ - (int)marginZ);
        (denseWidth, denseHeight) = ((int)(w + 2 * marginX), (int)(h + 2 * marginZ));
        dense = new List<T>?[denseWidth * denseHeight];
        columnCount = new int[denseWidth];
        foreach (var (k, list) in cells)
        {
            int x = (int)(k >> 32), z = (int)(uint)k;
            if (!InDense(x, z, out int i)) continue;
            dense[i] = list;
            columnCount[x - denseX] += list.Count;
        }
    }

    /// <summary>
    /// Whether the column holds no entry, as far as the flat array tells; false when it cannot tell (before
    /// <see cref="Prepare"/>, or where the span is too wide for the array).
    /// </summary>
    public bool ColumnEmpty(int x) =>
        columnCount != null && !denseStale && (uint)(x - denseX) < (uint)denseWidth && columnCount[x - denseX] == 0;

    /// <summary>The list of a cell, null when the cell is empty.</summary>
    public List<T>? At(int x, int z)
    {
        if (dense != null && !denseStale)
        {
            int dx = x - denseX, dz = z - denseZ;
            // the flat array covers the whole span and more: outside it no cell has ever held anything
            return (uint)dx < (uint)denseWidth && (uint)dz < (uint)denseHeight ? dense[dx * denseHeight + dz] : null;
        }
        return cells.TryGetValue(Key(x, z), out var list) ? list : null;
    }

    /// <summary>The entries of a cell, to read or change in place; empty when the cell is.</summary>
    public Span<T> Cell(int x, int z)
    {
        var list = At(x, z);
        return list == null ? Span<T>.Empty : CollectionsMarshal.AsSpan(list);
    }

    /// <summary>Puts the entry at the end of the cell; returns its place there.</summary>
    public int Add(int x, int z, in T entry)
    {
        var list = Open(x, z);
        list.Add(entry);
        Added(x, z);
        return list.Count - 1;
    }

    /// <summary>Puts the entry at this place in the cell, those from there on moving up by one.</summary>
    public void Insert(int x, int z, int index, in T entry)
    {
        Open(x, z).Insert(index, entry);
        Added(x, z);
    }

    /// <summary>Takes out the entry at this place, the rest keeping their order.</summary>
    public void RemoveAt(int x, int z, int index)
    {
        if (!cells.TryGetValue(Key(x, z), out var list)) return;
        list.RemoveAt(index);
        Removed(x, z, list);
    }

    /// <summary>Takes out the entry at this place, the cell's last entry filling the gap (read it there afterwards).</summary>
    public void RemoveAtSwapLast(int x, int z, int index)
    {
        if (!cells.TryGetValue(Key(x, z), out var list)) return;
        int last = list.Count - 1;
        if (index < last) list[index] = list[last];
        list.RemoveAt(last);
        Removed(x, z, list);
    }

    List<T> Open(int x, int z)
    {
        var k = Key(x, z);
        if (cells.TryGetValue(k, out var list)) return list;
        // room for a crowded cell from the start: lists pass from cell to cell through the spares, and one made
        // small would grow again wherever a crowd reaches it
        list = spare.Count > 0 ? spare.Pop() : new List<T>(16);
        cells[k] = list;
        if (InDense(x, z, out int at)) dense![at] = list;
        else denseStale = true;
        return list;
    }

    void Added(int x, int z)
    {
        if (InDense(x, z, out _)) columnCount![x - denseX]++;
        Count++;
        MinX = Math.Min(MinX, x); MaxX = Math.Max(MaxX, x);
        MinZ = Math.Min(MinZ, z); MaxZ = Math.Max(MaxZ, z);
    }

    void Removed(int x, int z, List<T> list)
    {
        bool inDense = InDense(x, z, out int at);
        if (inDense) columnCount![x - denseX]--;
        Count--;
        if (list.Count > 0) return;
        cells.Remove(Key(x, z));
        spare.Push(list);
        if (inDense) dense![at] = null;
    }
}
