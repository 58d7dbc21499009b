using System.Numerics;
using System.Text;
using PocketSiege.Desktop.Input;
using PocketSiege.Platform;
using PocketSiege.Game;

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

/// <summary>What the scripted player did in a frame, as a recording keeps it: a press or release of the pointer at a point, a button clicked (by its place in the world's object list), the view moved, an order given.</summary>
public readonly record struct ReplayAction(ScriptedActionKind Kind, Vector2 At = default, int Object = -1, Vector3 View = default, Order Order = default);

/// <summary>A replay file that cannot be played: another version, cut short, or not a replay at all.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file. All numbers little-endian:
/// <code>
/// "PSREPLAY" (8 bytes), version (u16), scene, player (each: u16 byte count, UTF-8), seed (i32),
/// the start (u8: 0 the scene as built, 1 a match set up in the menu, then difficulty, map (0 forest, 1 desert),
/// player 1's and player 2's colour, u8 each), then records, each a tag byte:
///   'F' a frame, one step of the world (the window steps it a sixtieth of a second at a time, whatever it draws at):
///       real seconds (f32), window width, height (u16 each), flags (u8: 1 focused, 2 left button,
///       4 right button, 8 wheel button, 16 full screen), mouse x, y (f32 each), wheel total (i32), held keys (u64, one bit per key),
///       touch count (u8), each: id (i32), x, y (f32 each),
///       edge count (u16), each: kind (u8: 0 left button, 1 key, 2 finger), code (i64), down (u8), x, y (f32 each),
///       count of wall-clock reads (u8), each: the second the game read during this frame (u8, 0 to 59),
///       count of the scripted player's actions (u8), each: kind (u8: 0 press, 1 release, 2 click, 3 view, 4 order), then
///       for a press or release x, y (f32 each), for a click the button's place in the world's object list (i32),
///       for the view the camera rig's position x, y, z (f32 each), for an order its byte count (u16) and the order
///       in its binary form
///   'E' the end: frames (i64), hash of the final state (u64)
/// </code>
/// A file without its end record was cut short and is refused.
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 6;
    public static ReadOnlySpan<byte> Magic => "PSREPLAY"u8;
    public const byte FrameTag = (byte)'F', EndTag = (byte)'E';
    public const int MaxClockReads = 255;
    public const int MaxActions = 255;
    public const int MaxText = 256;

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
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(into[1..], frames);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(into[9..], hash);
    }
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

    /// <summary>
    /// Goes on with a recording: <paramref name="recorded"/> is its header and frames (the file without its end
    /// record), which are written out unchanged before the frames to come.
    /// </summary>
    public ReplayWriter(Stream stream, ReadOnlySpan<byte> recorded, long frames)
    {
        ownsStream = true;
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        w.Write(recorded);
        Frames = frames;
    }

    public long Frames { get; private set; }

    /// <summary>Pushes what was written so far to the stream.</summary>
    public void Flush() => w.Flush();

    void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ReplayFormat.MaxText) bytes = bytes[..ReplayFormat.MaxText];
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>One frame as it was played, with the wall clock's seconds the game read while it ran.</summary>
    public void Frame(InputFrame f, ReadOnlySpan<int> secondsRead, ReadOnlySpan<ReplayAction> actions = default)
    {
        w.Write(ReplayFormat.FrameTag);
        w.Write(f.RealSeconds);
        w.Write((ushort)Math.Clamp(f.Width, 0, ushort.MaxValue));
        w.Write((ushort)Math.Clamp(f.Height, 0, ushort.MaxValue));
        w.Write((byte)((f.Focused ? 1 : 0) | (f.LeftButton ? 2 : 0) | (f.RightButton ? 4 : 0) | (f.MiddleButton ? 8 : 0) |
                       (f.FullScreen ? 16 : 0)));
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
        int acts = Math.Min(actions.Length, ReplayFormat.MaxActions);
        w.Write((byte)acts);
        Span<byte> order = stackalloc byte[OrderCodec.MaxSize];
        for (int i = 0; i < acts; i++)
        {
            var a = actions[i];
            w.Write((byte)a.Kind);
            switch (a.Kind)
            {
                case ScriptedActionKind.Press or ScriptedActionKind.Release:
                    w.Write(a.At.X);
                    w.Write(a.At.Y);
                    break;
                case ScriptedActionKind.Click:
                    w.Write(a.Object);
                    break;
                case ScriptedActionKind.Order:
                    int n = OrderCodec.Write(a.Order, order);
                    w.Write((ushort)n);
                    w.Write(order[..n]);
                    break;
                default:
                    w.Write(a.View.X);
                    w.Write(a.View.Y);
                    w.Write(a.View.Z);
                    break;
            }
        }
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
    readonly List<ReplayAction> actions = new();
    bool ended;

    readonly string what;

    /// <summary>Reads a recording; <paramref name="what"/> names the file in messages ("replay file", "saved match").</summary>
    public ReplayReader(Stream stream, string what = "replay file")
    {
        this.what = what;
        r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
        try
        {
            Span<byte> magic = stackalloc byte[8];
            if (r.Read(magic) != 8 || !magic.SequenceEqual(ReplayFormat.Magic))
                throw new ReplayFormatException($"this is not a {what}");
            ushort version = r.ReadUInt16();
            if (version != ReplayFormat.Version)
                throw new ReplayFormatException($"this {what} is version {version}; this game plays version {ReplayFormat.Version}");
            string scene = Text(), player = Text();
            int seed = r.ReadInt32();
            Header = new ReplayHeader(scene, player, seed, Setup());
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"this {what} is cut short in its header");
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

    /// <summary>What the scripted player did during the frame last returned, in order.</summary>
    public IReadOnlyList<ReplayAction> Actions => actions;

    MatchSetup? Setup()
    {
        byte start = r.ReadByte();
        if (start == 0) return null;
        if (start != 1) throw new ReplayFormatException($"this {what} has a damaged header");
        byte difficulty = r.ReadByte(), map = r.ReadByte();
        var m = new MatchSetup(difficulty, map == 1, r.ReadByte(), r.ReadByte());
        if (map > 1 || !m.IsValid) throw new ReplayFormatException($"this {what} has a damaged header");
        return m;
    }

    string Text()
    {
        int n = r.ReadUInt16();
        if (n > ReplayFormat.MaxText) throw new ReplayFormatException($"this {what} has a damaged header");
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
                    throw new ReplayFormatException($"this {what} says it holds {RecordedFrames} frames but holds {Frames}");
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
            ReadActions();
            Frames++;
            return true;
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException($"this {what} is cut short after {Frames} frames");
        }
    }

    void ReadActions()
    {
        actions.Clear();
        int n = r.ReadByte();
        for (int i = 0; i < n; i++)
        {
            byte kind = r.ReadByte();
            actions.Add((ScriptedActionKind)kind switch
            {
                ScriptedActionKind.Press or ScriptedActionKind.Release => new ReplayAction((ScriptedActionKind)kind, At: new Vector2(r.ReadSingle(), r.ReadSingle())),
                ScriptedActionKind.Click => new ReplayAction(ScriptedActionKind.Click, Object: r.ReadInt32()),
                ScriptedActionKind.View => new ReplayAction(ScriptedActionKind.View, View: new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())),
                ScriptedActionKind.Order => new ReplayAction(ScriptedActionKind.Order, Order: ReadOrder()),
                _ => throw Damaged(),
            });
        }
    }

    Order ReadOrder()
    {
        int n = r.ReadUInt16();
        if (n > OrderCodec.MaxSize) throw Damaged();
        var bytes = r.ReadBytes(n);
        if (bytes.Length < n) throw new EndOfStreamException();
        if (!OrderCodec.TryRead(bytes, out var order, out int used) || used != n) throw Damaged();
        return order;
    }

    ReplayFormatException Damaged() => new($"this {what} is damaged after {Frames} frames");

    void ReadFrame(InputFrame f)
    {
        f.BeginFrame();
        f.RealSeconds = r.ReadSingle();
        f.Width = r.ReadUInt16();
        f.Height = r.ReadUInt16();
        byte flags = r.ReadByte();
        if (flags > 31) throw Damaged();
        f.Focused = (flags & 1) != 0;
        f.LeftButton = (flags & 2) != 0;
        f.RightButton = (flags & 4) != 0;
        f.MiddleButton = (flags & 8) != 0;
        f.FullScreen = (flags & 16) != 0;
        f.Mouse = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.WheelTotal = r.ReadInt32();
        f.KeyBits = r.ReadUInt64();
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
