using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>How an agent moved in a step, as its neighbours see it in the next one.</summary>
internal enum StepMode : byte
{
    Standing,
    Walking,
    /// <summary>Out of a blocked cell: neither pushes nor is pushed.</summary>
    Escaping,
    /// <summary>Inactive or nowhere: not a neighbour.</summary>
    Absent,
}

/// <summary>
/// Where each agent (by its index in the crowd) stood after the last step and how, in buckets of the ground plane,
/// and the steering apart from neighbours that reads them. Neighbours steer by the last step's snapshot, so the order
/// of the agents does not matter; the step writes the next snapshot beside it and then swaps the two.
/// </summary>
internal sealed class Neighbours
{
    Snapshot last = new(64), next = new(64);

    /// <summary>Agents with a slot in the last snapshot.</summary>
    public int LastCount;

    /// <summary>Steering steps taken, the snapshot entries they read and the steps cut short, since the world began.</summary>
    public long Steered, Read, Capped;

    // Most overlapping neighbours one agent's steering takes in, and most entries it reads, in a step. A crowd that
    // stands as agents stand never comes near either; in a pile far denser (agents dropped on one spot) an agent is
    // pushed out by those it meets first, the rest push in the next steps, and no step costs more than this.
    const int MaxPushing = 32, MaxRead = 256;

    // the snapshot sorted by bucket: slot, position and radius side by side, so a neighbour scan reads memory in order
    int[] bucketItems = new int[64];
    float[] bucketX = new float[64], bucketZ = new float[64], bucketR = new float[64];
    float[] bucketGoalX = new float[64], bucketGoalZ = new float[64], bucketGoalDist = new float[64];
    StepMode[] bucketMode = new StepMode[64];
    bool[] bucketStands = new bool[64];
    int[] bucketStart = new int[2];
    float bucketSize = 1f, maxRadius;
    int bucketsX = 1, bucketsZ = 1;

    sealed class Snapshot
    {
        public float[] X, Z, R, GoalX, GoalZ, GoalDist;
        public StepMode[] Mode;
        public bool[] Stands;

        public Snapshot(int n)
        {
            X = new float[n]; Z = new float[n]; R = new float[n];
            GoalX = new float[n]; GoalZ = new float[n]; GoalDist = new float[n];
            Mode = new StepMode[n];
            Stands = new bool[n];
        }

        public int Capacity => X.Length;

        public void Grow(int n)
        {
            Array.Resize(ref X, n); Array.Resize(ref Z, n); Array.Resize(ref R, n);
            Array.Resize(ref GoalX, n); Array.Resize(ref GoalZ, n); Array.Resize(ref GoalDist, n);
            Array.Resize(ref Mode, n);
            Array.Resize(ref Stands, n);
        }

        public void Copy(int from, int to)
        {
            if (from == to) return;
            X[to] = X[from]; Z[to] = Z[from]; R[to] = R[from];
            GoalX[to] = GoalX[from]; GoalZ[to] = GoalZ[from]; GoalDist[to] = GoalDist[from];
            Mode[to] = Mode[from];
            Stands[to] = Stands[from];
        }
    }

    /// <summary>Moves an agent's slot in the last snapshot when the crowd drops agents before it; false when it had none.</summary>
    public bool Keep(int from, int to)
    {
        if (from >= LastCount) return false;
        last.Copy(from, to);
        return true;
    }

    /// <summary>Room for <paramref name="n"/> agents.</summary>
    public void EnsureCapacity(int n)
    {
        if (next.Capacity >= n) return;
        int size = Math.Max(n, next.Capacity * 2);
        last.Grow(size);
        next.Grow(size);
        Array.Resize(ref bucketItems, size);
        Array.Resize(ref bucketX, size);
        Array.Resize(ref bucketZ, size);
        Array.Resize(ref bucketR, size);
        Array.Resize(ref bucketGoalX, size);
        Array.Resize(ref bucketGoalZ, size);
        Array.Resize(ref bucketGoalDist, size);
        Array.Resize(ref bucketMode, size);
        Array.Resize(ref bucketStands, size);
    }

    /// <summary>The agent takes no part in this step.</summary>
    public void NoteAbsent(int i) => next.Mode[i] = StepMode.Absent;

    /// <summary>How the agent stands after this step.</summary>
    public void Note(int i, Vector2 at, float radius, StepMode mode, bool stands, Vector2 goal)
    {
        next.X[i] = at.X;
        next.Z[i] = at.Y;
        next.R[i] = radius;
        next.Mode[i] = mode;
        next.Stands[i] = stands;
        next.GoalX[i] = goal.X;
        next.GoalZ[i] = goal.Y;
        next.GoalDist[i] = StableMath.Distance(at, goal);
    }

    /// <summary>The step is done: its snapshot of <paramref name="n"/> agents is the one the next step reads.</summary>
    public void Swap(int n)
    {
        (last, next) = (next, last);
        LastCount = n;
    }

    /// <summary>Sorts the last snapshot into buckets two radii of the largest agent wide, a metre at least.</summary>
    public void Fill(NavGrid g)
    {
        maxRadius = 0f;
        for (int i = 0; i < LastCount; i++)
            if (last.Mode[i] < StepMode.Escaping && last.R[i] > maxRadius) maxRadius = last.R[i];
        // a neighbour that overlaps an agent lies within its radius plus the largest, which each step reads row by
        // row; the buckets keep the size they had, so the neighbours met, and the order they are met in, are as before
        bucketSize = MathF.Max(2f * maxRadius, 1f);
        bucketsX = Math.Max(1, (int)MathF.Ceiling((g.MaxX - g.MinX) / bucketSize));
        bucketsZ = Math.Max(1, (int)MathF.Ceiling((g.MaxZ - g.MinZ) / bucketSize));
        int nb = bucketsX * bucketsZ;
        if (bucketStart.Length < nb + 1) bucketStart = new int[nb + 1];
        Array.Clear(bucketStart, 0, nb + 1);
        int total = 0;
        for (int i = 0; i < LastCount; i++)
        {
            if (last.Mode[i] >= StepMode.Escaping) continue;
            bucketStart[Bucket(g, last.X[i], last.Z[i])]++;
            total++;
        }
        // counts become ends; filling back to front turns each end into its bucket's start
        for (int b = 1; b < nb; b++) bucketStart[b] += bucketStart[b - 1];
        bucketStart[nb] = total;
        for (int i = LastCount - 1; i >= 0; i--)
        {
            if (last.Mode[i] >= StepMode.Escaping) continue;
            int k = --bucketStart[Bucket(g, last.X[i], last.Z[i])];
            bucketItems[k] = i;
            bucketX[k] = last.X[i];
            bucketZ[k] = last.Z[i];
            bucketR[k] = last.R[i];
            bucketMode[k] = last.Mode[i];
            bucketStands[k] = last.Stands[i];
            bucketGoalX[k] = last.GoalX[i];
            bucketGoalZ[k] = last.GoalZ[i];
            bucketGoalDist[k] = last.GoalDist[i];
        }
    }

    int Bucket(NavGrid g, float x, float z) => BucketZ(g, z) * bucketsX + BucketX(g, x);

    int BucketX(NavGrid g, float x) => Math.Clamp((int)((x - g.MinX) / bucketSize), 0, bucketsX - 1);

    int BucketZ(NavGrid g, float z) => Math.Clamp((int)((z - g.MinZ) / bucketSize), 0, bucketsZ - 1);

    // a little more reach than asked, so a neighbour put in the next bucket by rounding is still met
    const float Slack = 1e-3f;

    // rows of the three buckets around that hold no more agents than this are read whole: narrowing them costs more
    const int TrimAbove = 8;

    /// <summary>
    /// The entries of row <paramref name="row"/> of the three by three buckets around bucket (bx, bz), which lie side
    /// by side in the sorted snapshot; in a full row only those of the buckets that the disc of <paramref name="reach"/>
    /// around the point touches. The rows at the edges take in what lies beyond the grid, so their bands reach out that far.
    /// </summary>
    (int Start, int End) RowSpan(NavGrid g, float x, float z, float reach, int bx, int bz, int row)
    {
        int first = row * bucketsX;
        int x0 = Math.Max(0, bx - 1), x1 = Math.Min(bucketsX - 1, bx + 1);
        int start = bucketStart[first + x0], end = bucketStart[first + x1 + 1];
        if (end - start <= TrimAbove) return (start, end);
        float gap = row > bz ? g.MinZ + row * bucketSize - z : row < bz ? z - (g.MinZ + (row + 1) * bucketSize) : 0f;
        gap = MathF.Max(0f, gap - Slack);
        if (gap >= reach) return (start, start);
        float half = MathF.Sqrt(reach * reach - gap * gap) + Slack;
        int lo = Math.Max(x0, BucketX(g, x - half)), hi = Math.Min(x1, BucketX(g, x + half));
        return (bucketStart[first + lo], bucketStart[first + hi + 1]);
    }

    /// <summary>
    /// Adds to <paramref name="move"/> the push apart from overlapping neighbours (a standing agent yields less than
    /// a walking one) and, for a walking agent, a step around a neighbour in its way. Returns true when the agent is
    /// crowded out of its goal by a neighbour that already stands nearer to the same goal.
    /// </summary>
    public bool Steer(NavGrid g, int i, NavAgent a, Vector2 p, Vector2 goal, float dg, StepMode mode, float dt, ref Vector2 move)
    {
        float ri = a.Radius;
        float x = p.X, z = p.Y;
        float sx = 0, sz = 0;
        float len = StableMath.Length(move);
        float dirX = len > 1e-6f ? move.X / len : 0f, dirZ = len > 1e-6f ? move.Y / len : 0f;
        bool walking = mode == StepMode.Walking;
        bool crowdedOut = false;
        // only a neighbour within this agent's radius plus the largest can overlap it
        float scan = ri + maxRadius + Slack;
        int bx = BucketX(g, x), bz = BucketZ(g, z);
        int budget = MaxRead, pushing = 0;
        bool cut = false;
        Steered++;
        for (int qz = Math.Max(0, bz - 1); qz <= Math.Min(bucketsZ - 1, bz + 1) && budget > 0; qz++)
        {
            var (start, end) = RowSpan(g, x, z, scan, bx, bz, qz);
            if (end - start > budget) { end = start + budget; cut = true; }
            budget -= end - start;
            Read += end - start;
            for (int k = start; k < end; k++)
            {
                float dx = x - bucketX[k], dz = z - bucketZ[k];
                float reach = ri + bucketR[k];
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach) continue;
                int j = bucketItems[k];
                if (j == i) continue;
                if (++pushing > MaxPushing) { budget = 0; cut = true; break; }
                float d = MathF.Sqrt(d2);
                float nx, nz;
                if (d > 1e-5f) { nx = dx / d; nz = dz / d; }
                else
                {
                    // on top of each other: part along a direction fixed by the pair
                    float ang = ((Math.Min(i, j) * 7919 + Math.Max(i, j) * 104729) % 628) * 0.01f;
                    nx = StableMath.Cos(ang); nz = StableMath.Sin(ang);
                    if (i > j) { nx = -nx; nz = -nz; }
                }
                float overlap = reach - d;
                bool otherWalks = bucketMode[k] == StepMode.Walking;
                float share = walking == otherWalks ? 0.5f : walking ? 0.7f : 0.3f;
                sx += nx * overlap * share;
                sz += nz * overlap * share;
                if (!walking) continue;
                float ahead = -(nx * dirX + nz * dirZ);
                if (ahead <= 0f) continue;
                // the neighbour is in the way: step around it, on the side this agent is already on
                float rxv = dirZ, rzv = -dirX;
                float side = nx * rxv + nz * rzv >= 0f ? 1f : -1f;
                sx += rxv * side * overlap * 0.5f * ahead;
                sz += rzv * side * overlap * 0.5f * ahead;
                if (!a.redirected && bucketStands[k] && bucketGoalDist[k] < dg
                    && MathF.Abs(bucketGoalX[k] - goal.X) + MathF.Abs(bucketGoalZ[k] - goal.Y) < MathF.Max(1f, reach))
                    crowdedOut = true;
            }
        }
        if (cut) Capped++;
        if (crowdedOut) return true;
        float sl = MathF.Sqrt(sx * sx + sz * sz);
        if (sl <= 0f) return false;
        float cap = MathF.Max(a.Speed, 1f) * dt * 1.5f;
        if (sl > cap) { sx *= cap / sl; sz *= cap / sl; }
        move += new Vector2(sx, sz);
        return false;
    }

    /// <summary>Whether an agent that had arrived as of the last step stands within reach of <paramref name="q"/>.</summary>
    public bool AnyStandsNear(NavGrid g, Vector2 q, float radius)
    {
        float scan = radius + maxRadius + Slack;
        int bx = BucketX(g, q.X), bz = BucketZ(g, q.Y);
        for (int qz = Math.Max(0, bz - 1); qz <= Math.Min(bucketsZ - 1, bz + 1); qz++)
        {
            var (start, end) = RowSpan(g, q.X, q.Y, scan, bx, bz, qz);
            for (int k = start; k < end; k++)
            {
                if (!bucketStands[k]) continue;
                float reach = (radius + bucketR[k]) * 0.95f;
                if (StableMath.DistanceSquared(q, new Vector2(bucketX[k], bucketZ[k])) < reach * reach) return true;
            }
        }
        return false;
    }
}
