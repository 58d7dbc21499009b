using System.Numerics;
using System.Text;
using PocketSiege.Desktop.Input;

namespace PocketSiege.Desktop.Replays;

/// <summary>What a recording says about itself: the scene it starts in, who played it, and the random-input seed.</summary>
public sealed record ReplayHeader(string Scene, string Player, int Seed)
{
    /// <summary>Who played: the person at the window, or seeded random input (more kinds may follow).</summary>
    public const string Person = "person", RandomInput = "random";
}

/// <summary>A replay file that cannot be played: another version, cut short, or not a replay at all.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file. All numbers little-endian:
/// <code>
/// "PSREPLAY" (8 bytes), version (u16), scene, player (each: u16 byte count, UTF-8), seed (i32),
/// then records, each a tag byte:
///   'F' a frame: real seconds (f32), window width, height (u16 each), flags (u8: 1 focused, 2 left button),
///       mouse x, y (f32 each), wheel total (i32), held keys (u32, one bit per key),
///       touch count (u8), each: id (i32), x, y (f32 each),
///       edge count (u16), each: kind (u8: 0 left button, 1 key, 2 finger), code (i64), down (u8), x, y (f32 each),
///       count of wall-clock reads (u8), each: the second the game read during this frame (u8, 0 to 59)
///   'E' the end: frames (i64), hash of the final state (u64)
/// </code>
/// A file without its end record was cut short and is refused.
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 1;
    public static ReadOnlySpan<byte> Magic => "PSREPLAY"u8;
    public const byte FrameTag = (byte)'F', EndTag = (byte)'E';
    public const int MaxClockReads = 255;
    public const int MaxText = 256;
}

/// <summary>Writes a recording as the frames happen.</summary>
public sealed class ReplayWriter : IDisposable
{
    readonly BinaryWriter w;
    readonly bool ownsStream;

    public ReplayWriter(Stream stream, ReplayHeader header, bool ownsStream = true)
    {
        this.ownsStream = ownsStream;
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: !ownsStream);
        w.Write(ReplayFormat.Magic);
        w.Write(ReplayFormat.Version);
        Text(header.Scene);
        Text(header.Player);
        w.Write(header.Seed);
    }

    public long Frames { get; private set; }

    void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ReplayFormat.MaxText) bytes = bytes[..ReplayFormat.MaxText];
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>One frame as it was played, with the wall clock's seconds the game read while it ran.</summary>
    public void Frame(InputFrame f, ReadOnlySpan<int> secondsRead)
    {
        w.Write(ReplayFormat.FrameTag);
        w.Write(f.RealSeconds);
        w.Write((ushort)Math.Clamp(f.Width, 0, ushort.MaxValue));
        w.Write((ushort)Math.Clamp(f.Height, 0, ushort.MaxValue));
        w.Write((byte)((f.Focused ? 1 : 0) | (f.LeftButton ? 2 : 0)));
        w.Write(f.Mouse.X);
        w.Write(f.Mouse.Y);
        w.Write(f.WheelTotal);
        w.Write(f.KeyBits);
        w.Write((byte)f.TouchCount);
        for (int i = 0; i < f.TouchCount; i++)
        {
            w.Write(f.Touches[i].Id);
            w.Write(f.Touches[i].Position.X);
            w.Write(f.Touches[i].Position.Y);
        }
        w.Write((ushort)f.EdgeCount);
        for (int i = 0; i < f.EdgeCount; i++)
        {
            var e = f.Edges[i];
            w.Write((byte)e.Kind);
            w.Write(e.Code);
            w.Write(e.Down ? (byte)1 : (byte)0);
            w.Write(e.Position.X);
            w.Write(e.Position.Y);
        }
        int reads = Math.Min(secondsRead.Length, ReplayFormat.MaxClockReads);
        w.Write((byte)reads);
        for (int i = 0; i < reads; i++) w.Write((byte)Math.Clamp(secondsRead[i], 0, 59));
        Frames++;
    }

    /// <summary>
    /// Writes the recording so far, closed with this hash, to another stream, and goes on recording (to keep the
    /// moment something went wrong). Needs a recording into a stream that can be read back, such as memory.
    /// </summary>
    public void CopyTo(Stream target, ulong hash)
    {
        w.Flush();
        var s = w.BaseStream;
        long pos = s.Position;
        s.Position = 0;
        s.CopyTo(target);
        s.Position = pos;
        using var end = new BinaryWriter(target, Encoding.UTF8, leaveOpen: true);
        end.Write(ReplayFormat.EndTag);
        end.Write(Frames);
        end.Write(hash);
    }

    public void End(ulong hash)
    {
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

/// <summary>Reads a recording frame by frame; anything it cannot trust is a <see cref="ReplayFormatException"/>.</summary>
public sealed class ReplayReader : IDisposable
{
    readonly BinaryReader r;
    readonly Queue<int> seconds = new();
    bool ended;

    public ReplayReader(Stream stream)
    {
        r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
        try
        {
            Span<byte> magic = stackalloc byte[8];
            if (r.Read(magic) != 8 || !magic.SequenceEqual(ReplayFormat.Magic))
                throw new ReplayFormatException("this is not a replay file");
            ushort version = r.ReadUInt16();
            if (version != ReplayFormat.Version)
                throw new ReplayFormatException($"this replay file is version {version}; this game plays version {ReplayFormat.Version}");
            Header = new ReplayHeader(Text(), Text(), r.ReadInt32());
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException("this replay file is cut short in its header");
        }
    }

    public ReplayHeader Header { get; }

    /// <summary>Whether the end record was read: every frame of the recording was played.</summary>
    public bool Ended => ended;

    /// <summary>Frames read so far.</summary>
    public long Frames { get; private set; }

    /// <summary>From the end record: the number of frames and the hash of the final state when it was recorded.</summary>
    public long RecordedFrames { get; private set; }
    public ulong RecordedHash { get; private set; }

    /// <summary>The wall clock's seconds the game read during the frame last returned, oldest first, to be read again.</summary>
    public Queue<int> Seconds => seconds;

    string Text()
    {
        int n = r.ReadUInt16();
        if (n > ReplayFormat.MaxText) throw new ReplayFormatException("this replay file has a damaged header");
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Reads the next frame into <paramref name="f"/>; false at the end of the recording.</summary>
    public bool Next(InputFrame f)
    {
        if (ended) return false;
        try
        {
            byte tag = r.ReadByte();
            if (tag == ReplayFormat.EndTag)
            {
                RecordedFrames = r.ReadInt64();
                RecordedHash = r.ReadUInt64();
                if (RecordedFrames != Frames)
                    throw new ReplayFormatException($"this replay file says it holds {RecordedFrames} frames but holds {Frames}");
                ended = true;
                return false;
            }
            if (tag != ReplayFormat.FrameTag) throw Damaged();
            ReadFrame(f);
            seconds.Clear();
            int reads = r.ReadByte();
            for (int i = 0; i < reads; i++)
            {
                int s = r.ReadByte();
                if (s > 59) throw Damaged();
                seconds.Enqueue(s);
            }
            Frames++;
            return true;
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"this replay file is cut short after {Frames} frames");
        }
    }

    ReplayFormatException Damaged() => new($"this replay file is damaged after {Frames} frames");

    void ReadFrame(InputFrame f)
    {
        f.BeginFrame();
        f.RealSeconds = r.ReadSingle();
        f.Width = r.ReadUInt16();
        f.Height = r.ReadUInt16();
        byte flags = r.ReadByte();
        if (flags > 3) throw Damaged();
        f.Focused = (flags & 1) != 0;
        f.LeftButton = (flags & 2) != 0;
        f.Mouse = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.WheelTotal = r.ReadInt32();
        f.KeyBits = r.ReadUInt32();
        int touches = r.ReadByte();
        if (touches > InputFrame.MaxTouches) throw Damaged();
        for (int i = 0; i < touches; i++) f.AddTouch(new RawTouch(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle())));
        int edges = r.ReadUInt16();
        if (edges > f.Edges.Length) throw Damaged();
        for (int i = 0; i < edges; i++)
        {
            byte kind = r.ReadByte();
            if (kind > (byte)RawEdgeKind.Finger) throw Damaged();
            long code = r.ReadInt64();
            byte down = r.ReadByte();
            if (down > 1) throw Damaged();
            f.AddEdge(new RawEdge((RawEdgeKind)kind, code, down == 1, new Vector2(r.ReadSingle(), r.ReadSingle())));
        }
    }

    public void Dispose() => r.Dispose();
}
