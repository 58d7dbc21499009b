using System.Numerics;
using System.Text;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>What the scripted player did in a frame, as a file of the older version keeps it.</summary>
public enum OldActionKind : byte { Press, Release, Click, View, Order }

/// <summary>One such action: a press or release of the pointer at a point, a button clicked (by its place in the world's object list), the view moved, an order given.</summary>
public readonly record struct OldAction(OldActionKind Kind, Vector2 At = default, int Object = -1, Vector3 View = default, Game.Order Order = default);

/// <summary>
/// The older replay file, version 6, which kept the hand's input rather than the orders it gave. It is read only to be
/// carried over to the current version: played again through the interface at its recorded window size, keeping the
/// orders the interface gives. After the common header (see <see cref="ReplayFormat"/>), records, each a tag byte:
/// <code>
///   'F' a frame, one step of the world: real seconds (f32), window width, height (u16 each), flags (u8: 1 focused,
///       2 left button, 4 right button, 8 wheel button, 16 full screen), mouse x, y (f32 each), wheel total (i32), held
///       keys (u64, one bit per key), touch count (u8), each: id (i32), x, y (f32 each), edge count (u16), each: kind
///       (u8: 0 left button, 1 key, 2 finger), code (i64), down (u8), x, y (f32 each), count of wall-clock reads (u8),
///       each the second read (u8, 0 to 59), count of the scripted player's actions (u8), each: kind (u8: 0 press,
///       1 release, 2 click, 3 view, 4 order), then for a press or release x, y (f32 each), for a click the button's
///       place in the world's object list (i32), for the view the camera rig's position x, y, z (f32 each), for an
///       order its byte count (u16) and the order in its binary form
///   'E' the end: frames (i64), hash of the final state (u64)
/// </code>
/// </summary>
public static class InputReplayFormat
{
    public const ushort Version = 6;
    public const byte FrameTag = (byte)'F', EndTag = (byte)'E';
}

/// <summary>Reads a recording of the older version frame by frame; anything it cannot trust is a <see cref="ReplayFormatException"/>.</summary>
public sealed class InputReplayReader : IDisposable
{
    readonly BinaryReader r;
    readonly Queue<int> seconds = new();
    readonly List<OldAction> actions = new();
    bool ended;

    readonly string what;

    /// <summary>Reads a recording; <paramref name="what"/> names the file in messages ("replay file", "saved match").</summary>
    public InputReplayReader(Stream stream, string what = "replay file")
    {
        this.what = what;
        r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
        Header = ReplayFormat.ReadHeader(r, what, InputReplayFormat.Version);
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
    public IReadOnlyList<OldAction> Actions => actions;



    /// <summary>Reads the next frame into <paramref name="f"/>; false at the end of the recording.</summary>
    public bool Next(InputFrame f)
    {
        if (ended) return false;
        try
        {
            byte tag = r.ReadByte();
            if (tag == InputReplayFormat.EndTag)
            {
                RecordedFrames = r.ReadInt64();
                RecordedHash = r.ReadUInt64();
                if (RecordedFrames != Frames)
                    throw new ReplayFormatException($"this {what} says it holds {RecordedFrames} frames but holds {Frames}");
                ended = true;
                return false;
            }
            if (tag != InputReplayFormat.FrameTag) throw Damaged();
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
            actions.Add((OldActionKind)kind switch
            {
                OldActionKind.Press or OldActionKind.Release => new OldAction((OldActionKind)kind, At: new Vector2(r.ReadSingle(), r.ReadSingle())),
                OldActionKind.Click => new OldAction(OldActionKind.Click, Object: r.ReadInt32()),
                OldActionKind.View => new OldAction(OldActionKind.View, View: new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())),
                OldActionKind.Order => new OldAction(OldActionKind.Order, Order: ReadOrder()),
                _ => throw Damaged(),
            });
        }
    }

    Game.Order ReadOrder()
    {
        int n = r.ReadUInt16();
        if (n > Game.OrderCodec.MaxSize) throw Damaged();
        var bytes = r.ReadBytes(n);
        if (bytes.Length < n) throw new EndOfStreamException();
        if (!Game.OrderCodec.TryRead(bytes, out var order, out int used) || used != n) throw Damaged();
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
