using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// What a recording says about itself: the scene it starts in, who played it, the seed it played with, and for a
/// match begun from the menu, how it was set up (it then starts at the match's first frame).
/// </summary>
public sealed record ReplayHeader(string Scene, string Player, int Seed, MatchSetup? Setup = null)
{
    /// <summary>Who played: the person at the window, seeded random input, or the scripted player.</summary>
    public const string Person = "person", RandomInput = "random", Autoplay = "autoplay";
}

/// <summary>
/// Where the recorded person's view stood: the camera's position and turn and its zoom. It is the person's, not the
/// match's: a replay keeps it as a track of its own that the watcher may follow, and a match continued gets it back.
/// </summary>
public readonly record struct PlayerView(Vector3 Position, Quaternion Rotation, float Zoom)
{
    /// <summary>The view of the world's camera, or null when it has none.</summary>
    public static PlayerView? Of(World world) =>
        world.MainCamera is { } cam ? new PlayerView(cam.Owner.Position, cam.Owner.Rotation, cam.OrthographicSize) : null;

    /// <summary>Puts the world's camera where this view stood.</summary>
    public void ApplyTo(World world)
    {
        if (world.MainCamera is not { } cam) return;
        cam.Owner.Position = Position;
        cam.Owner.Rotation = Rotation;
        cam.OrthographicSize = Zoom;
    }

    public bool IsSane =>
        float.IsFinite(Position.X) && float.IsFinite(Position.Y) && float.IsFinite(Position.Z) &&
        float.IsFinite(Rotation.X) && float.IsFinite(Rotation.Y) && float.IsFinite(Rotation.Z) && float.IsFinite(Rotation.W) &&
        Rotation.LengthSquared() > 0.5f && float.IsFinite(Zoom) && Zoom > 0f;
}

/// <summary>A replay file that cannot be played: another version, cut short, or not a replay at all.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: the start of the match and the orders of each step, nothing of the screen. All numbers
/// little-endian:
/// <code>
/// "PSREPLAY" (8 bytes), version (u16), scene, player (each: u16 byte count, UTF-8), seed (i32),
/// the start (u8: 0 the scene as built, 1 a match set up in the menu, then difficulty, map (0 forest, 1 desert),
/// player 1's and player 2's colour, u8 each), then records, each a tag byte:
///   'S' a step of the world (the window steps it a sixtieth of a second at a time, whatever it draws at):
///       flags (u8: 1 its real seconds are not a sixtieth, 2 the wall clock was read, 4 orders applied), then as flagged
///       the real seconds (f32); the count of wall-clock reads (u8), each the second read (u8, 0 to 59); the count of
///       orders (u16), each in the orders' own binary form, in the order they were applied
///   'Z' a run of plain steps (u32 count, at least 1): a sixtieth of a second each, no clock read, no order
///   'V' the recorded person's view from the step before on (no step of its own): the camera's position x, y, z, its
///       turn as a rotation x, y, z, w and its zoom (f32 each); kept every half second of steps when it moved
///   'E' the end: steps (i64), hash of the final state (u64)
/// </code>
/// A file without its end record was cut short and is refused.
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 7;
    public static ReadOnlySpan<byte> Magic => "PSREPLAY"u8;
    public const byte StepTag = (byte)'S', RunTag = (byte)'Z', ViewTag = (byte)'V', EndTag = (byte)'E';

    /// <summary>Steps between looks at the person's view (a half second); it is kept only when it moved.</summary>
    public const int ViewEvery = 30;
    public const byte HasSeconds = 1, HasClock = 2, HasOrders = 4;
    public const int MaxClockReads = 255;
    public const int MaxOrders = ushort.MaxValue;
    public const int MaxText = 256;

    /// <summary>A plain step's real seconds: the window's fixed step.</summary>
    public const float StepSeconds = FixedSteps.Seconds;

    /// <summary>The longest a frame counts for on a replay's own clock: a longer one was a stall, not play.</summary>
    public const float LongestFrame = 0.25f;

    /// <summary>What a frame of these real seconds counts for on the replay's clock (nothing when not a number or not above 0).</summary>
    public static float PlayedSeconds(float realSeconds) =>
        float.IsFinite(realSeconds) && realSeconds > 0f ? Math.Min(realSeconds, LongestFrame) : 0f;

    /// <summary>The end record's size: the tag, the frame count and the hash.</summary>
    public const int EndSize = 1 + 8 + 8;

    /// <summary>The end record for a recording of <paramref name="frames"/> frames ending on <paramref name="hash"/>.</summary>
    public static void WriteEnd(Span<byte> into, long frames, ulong hash)
    {
        into[0] = EndTag;
        BinaryPrimitives.WriteInt64LittleEndian(into[1..], frames);
        BinaryPrimitives.WriteUInt64LittleEndian(into[9..], hash);
    }

    /// <summary>The version a file says it is, or null when it is too short to say or not a replay.</summary>
    public static ushort? VersionOf(ReadOnlySpan<byte> file) =>
        file.Length >= 10 && file[..8].SequenceEqual(Magic) ? BinaryPrimitives.ReadUInt16LittleEndian(file[8..]) : null;

    /// <summary>Why a file of another version is refused.</summary>
    public static ReplayFormatException OtherVersion(string what, int version) =>
        new($"this {what} is version {version}; this game plays version {Version}");

    /// <summary>Writes the magic, the version and the header.</summary>
    internal static void WriteHeader(BinaryWriter w, ReplayHeader header, ushort version)
    {
        w.Write(Magic);
        w.Write(version);
        Text(w, header.Scene);
        Text(w, header.Player);
        w.Write(header.Seed);
        if (header.Setup is MatchSetup m)
        {
            w.Write((byte)1);
            w.Write(m.Difficulty);
            w.Write(m.Desert ? (byte)1 : (byte)0);
            w.Write(m.Colour1);
            w.Write(m.Colour2);
        }
        else w.Write((byte)0);
    }

    static void Text(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > MaxText) bytes = bytes[..MaxText];
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>
    /// Reads the magic, the version (refused unless it is <paramref name="version"/>) and the header of a recording;
    /// <paramref name="what"/> names the file in messages.
    /// </summary>
    internal static ReplayHeader ReadHeader(BinaryReader r, string what, ushort version)
    {
        try
        {
            Span<byte> magic = stackalloc byte[8];
            if (r.Read(magic) != 8 || !magic.SequenceEqual(Magic))
                throw new ReplayFormatException($"this is not a {what}");
            ushort read = r.ReadUInt16();
            if (read != version) throw OtherVersion(what, read);
            return ReadHeaderRest(r, what);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"this {what} is cut short in its header");
        }
    }

    // the header after the magic and the version (an end of stream is the caller's to report)
    static ReplayHeader ReadHeaderRest(BinaryReader r, string what)
    {
        string scene = Text(r, what), player = Text(r, what);
        int seed = r.ReadInt32();
        byte start = r.ReadByte();
        if (start == 0) return new ReplayHeader(scene, player, seed);
        if (start != 1) throw new ReplayFormatException($"this {what} has a damaged header");
        byte difficulty = r.ReadByte(), map = r.ReadByte();
        var m = new MatchSetup(difficulty, map == 1, r.ReadByte(), r.ReadByte());
        if (map > 1 || !m.IsValid) throw new ReplayFormatException($"this {what} has a damaged header");
        return new ReplayHeader(scene, player, seed, m);
    }

    static string Text(BinaryReader r, string what)
    {
        int n = r.ReadUInt16();
        if (n > MaxText) throw new ReplayFormatException($"this {what} has a damaged header");
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }
}

/// <summary>Writes a recording as the steps happen; a run of plain steps is kept as one record.</summary>
public sealed class ReplayWriter : IDisposable
{
    readonly BinaryWriter w;
    readonly bool ownsStream;
    readonly byte[] order = new byte[OrderCodec.MaxSize];
    uint plainRun;

    public ReplayWriter(Stream stream, ReplayHeader header, bool ownsStream = true)
    {
        this.ownsStream = ownsStream;
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: !ownsStream);
        Header = header;
        ReplayFormat.WriteHeader(w, header, ReplayFormat.Version);
    }

    /// <summary>The header it was begun with (null when it goes on with a recording).</summary>
    public ReplayHeader? Header { get; private set; }

    /// <summary>Begins the recording again, from nothing, with this header (a match begun anew in a fresh world).</summary>
    public void Restart(ReplayHeader header)
    {
        w.Flush();
        w.BaseStream.SetLength(0);
        w.BaseStream.Position = 0;
        plainRun = 0;
        Frames = 0;
        Header = header;
        ReplayFormat.WriteHeader(w, header, ReplayFormat.Version);
    }

    /// <summary>
    /// Goes on with a recording: <paramref name="recorded"/> is its header and steps (the file without its end
    /// record), which are written out unchanged before the steps to come.
    /// </summary>
    public ReplayWriter(Stream stream, ReadOnlySpan<byte> recorded, long frames)
    {
        ownsStream = true;
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        w.Write(recorded);
        Frames = frames;
    }

    /// <summary>Steps recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Pushes what was written so far to the stream (a run of plain steps so far is closed).</summary>
    public void Flush()
    {
        EndRun();
        w.Flush();
    }

    void EndRun()
    {
        if (plainRun == 0) return;
        w.Write(ReplayFormat.RunTag);
        w.Write(plainRun);
        plainRun = 0;
    }

    /// <summary>One step as it was played: its real seconds, the wall clock's seconds the game read in it, the orders applied.</summary>
    public void Step(float realSeconds, ReadOnlySpan<int> secondsRead, ReadOnlySpan<Order> orders)
    {
        Frames++;
        bool plainTime = BitConverter.SingleToInt32Bits(realSeconds) == BitConverter.SingleToInt32Bits(ReplayFormat.StepSeconds);
        if (plainTime && secondsRead.IsEmpty && orders.IsEmpty)
        {
            if (++plainRun == uint.MaxValue) EndRun();
            return;
        }
        EndRun();
        int reads = Math.Min(secondsRead.Length, ReplayFormat.MaxClockReads);
        int count = Math.Min(orders.Length, ReplayFormat.MaxOrders);
        w.Write(ReplayFormat.StepTag);
        w.Write((byte)((plainTime ? 0 : ReplayFormat.HasSeconds) | (reads > 0 ? ReplayFormat.HasClock : 0) | (count > 0 ? ReplayFormat.HasOrders : 0)));
        if (!plainTime) w.Write(realSeconds);
        if (reads > 0)
        {
            w.Write((byte)reads);
            for (int i = 0; i < reads; i++) w.Write((byte)Math.Clamp(secondsRead[i], 0, 59));
        }
        if (count > 0)
        {
            w.Write((ushort)count);
            for (int i = 0; i < count; i++) w.Write(order, 0, OrderCodec.Write(orders[i], order));
        }
    }

    /// <summary>Where the person's view stands after the step just recorded.</summary>
    public void View(in PlayerView v)
    {
        EndRun();
        w.Write(ReplayFormat.ViewTag);
        w.Write(v.Position.X);
        w.Write(v.Position.Y);
        w.Write(v.Position.Z);
        w.Write(v.Rotation.X);
        w.Write(v.Rotation.Y);
        w.Write(v.Rotation.Z);
        w.Write(v.Rotation.W);
        w.Write(v.Zoom);
    }

    /// <summary>
    /// Writes the recording so far, closed with this hash, to another stream, and goes on recording (to keep the
    /// moment something went wrong). Needs a recording into a stream that can be read back, such as memory.
    /// </summary>
    public void CopyTo(Stream target, ulong hash)
    {
        Flush();
        var s = w.BaseStream;
        long pos = s.Position;
        s.Position = 0;
        s.CopyTo(target);
        s.Position = pos;
        Span<byte> end = stackalloc byte[ReplayFormat.EndSize];
        ReplayFormat.WriteEnd(end, Frames, hash);
        target.Write(end);
    }

    public void End(ulong hash)
    {
        EndRun();
        w.Write(ReplayFormat.EndTag);
        w.Write(Frames);
        w.Write(hash);
        w.Flush();
    }

    public void Dispose()
    {
        w.Flush();
        if (ownsStream) w.Dispose();
    }
}

/// <summary>Reads a recording step by step; anything it cannot trust is a <see cref="ReplayFormatException"/>.</summary>
public sealed class ReplayReader : IDisposable
{
    readonly BinaryReader r;
    readonly string what;
    readonly Queue<int> seconds = new();
    readonly List<Order> orders = new();
    byte[] buffer = new byte[256];
    uint plainLeft;
    bool ended;

    /// <summary>Reads a recording; <paramref name="what"/> names the file in messages ("replay file", "saved match").</summary>
    public ReplayReader(Stream stream, string what = "replay file")
    {
        this.what = what;
        r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
        Header = ReplayFormat.ReadHeader(r, what, ReplayFormat.Version);
    }

    public ReplayHeader Header { get; }

    /// <summary>Whether the end record was read: every step of the recording was played.</summary>
    public bool Ended => ended;

    /// <summary>Steps read so far.</summary>
    public long Frames { get; private set; }

    /// <summary>From the end record: the number of steps and the hash of the final state when it was recorded.</summary>
    public long RecordedFrames { get; private set; }
    public ulong RecordedHash { get; private set; }

    /// <summary>The real seconds of the step last returned.</summary>
    public float RealSeconds { get; private set; }

    /// <summary>The wall clock's seconds the game read during the step last returned, oldest first, to be read again.</summary>
    public Queue<int> Seconds => seconds;

    /// <summary>The orders applied in the step last returned, in order.</summary>
    public IReadOnlyList<Order> Orders => orders;

    /// <summary>The recorded person's view as of the step last returned (the last one kept before it), or null before any.</summary>
    public PlayerView? View { get; private set; }

    /// <summary>Reads the next step; false at the end of the recording.</summary>
    public bool Next()
    {
        if (ended) return false;
        seconds.Clear();
        orders.Clear();
        RealSeconds = ReplayFormat.StepSeconds;
        if (plainLeft > 0)
        {
            plainLeft--;
            Frames++;
            return true;
        }
        try
        {
            byte tag = r.ReadByte();
            while (tag == ReplayFormat.ViewTag)
            {
                var v = new PlayerView(new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                    new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), r.ReadSingle());
                if (!v.IsSane) throw Damaged();
                View = v;
                tag = r.ReadByte();
            }
            switch (tag)
            {
                case ReplayFormat.EndTag:
                    RecordedFrames = r.ReadInt64();
                    RecordedHash = r.ReadUInt64();
                    if (RecordedFrames != Frames)
                        throw new ReplayFormatException($"this {what} says it holds {RecordedFrames} frames but holds {Frames}");
                    ended = true;
                    return false;
                case ReplayFormat.RunTag:
                    uint run = r.ReadUInt32();
                    if (run == 0) throw Damaged();
                    plainLeft = run - 1;
                    break;
                case ReplayFormat.StepTag:
                    ReadStep();
                    break;
                default:
                    throw Damaged();
            }
            Frames++;
            return true;
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"this {what} is cut short after {Frames} frames");
        }
    }

    void ReadStep()
    {
        byte flags = r.ReadByte();
        if (flags == 0 || flags > (ReplayFormat.HasSeconds | ReplayFormat.HasClock | ReplayFormat.HasOrders)) throw Damaged();
        if ((flags & ReplayFormat.HasSeconds) != 0) RealSeconds = r.ReadSingle();
        if ((flags & ReplayFormat.HasClock) != 0)
        {
            int reads = r.ReadByte();
            if (reads == 0) throw Damaged();
            for (int i = 0; i < reads; i++)
            {
                int s = r.ReadByte();
                if (s > 59) throw Damaged();
                seconds.Enqueue(s);
            }
        }
        if ((flags & ReplayFormat.HasOrders) != 0)
        {
            int count = r.ReadUInt16();
            if (count == 0) throw Damaged();
            for (int i = 0; i < count; i++) orders.Add(ReadOrder());
        }
    }

    Order ReadOrder()
    {
        // the head says how many units follow; the whole order is then read and checked by the orders' own reader
        if (r.Read(buffer, 0, OrderCodec.HeadSize) != OrderCodec.HeadSize) throw new EndOfStreamException();
        int units = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(OrderCodec.HeadSize - 2));
        if (units > OrderCodec.MaxUnits) throw Damaged();
        int size = OrderCodec.HeadSize + 4 * units;
        if (buffer.Length < size) Array.Resize(ref buffer, OrderCodec.MaxSize);
        if (units > 0 && r.Read(buffer, OrderCodec.HeadSize, 4 * units) != 4 * units) throw new EndOfStreamException();
        if (!OrderCodec.TryRead(buffer.AsSpan(0, size), out var o, out _)) throw Damaged();
        return o;
    }

    ReplayFormatException Damaged() => new($"this {what} is damaged after {Frames} frames");

    public void Dispose() => r.Dispose();
}
