using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Desktop.Net;

/// <summary>What a packet between two games played together carries; its first byte.</summary>
public enum WireKind : byte
{
    /// <summary>Protocol version, content fingerprint and the build's version: the first thing each side sends.</summary>
    Hello = 1,
    /// <summary>The host starts the match: its setup, the wall clock's second and the first turn's delay.</summary>
    Start = 2,
    /// <summary>One person's orders for a run of steps, how far the sender has the receiver's, and times that measure the round trip.</summary>
    Turns = 3,
    /// <summary>The state hash after a step.</summary>
    Hash = 4,
    /// <summary>The host brings a joiner back into a running match: the setup and every order so far.</summary>
    Resume = 5,
    /// <summary>A ping on the map or a line of text.</summary>
    Note = 6,
    /// <summary>The units the sender has selected.</summary>
    Selection = 7,
    /// <summary>The sender saw the games part at a step.</summary>
    OutOfStep = 8,
    /// <summary>The sender's object and field digests at a step, for the report of where the games parted.</summary>
    Digests = 9,
    /// <summary>The sender leaves; it rides on the disconnection itself.</summary>
    Bye = 10,
    /// <summary>The host's setup of the match, shown to the one who joined while they wait for the start.</summary>
    Setup = 11,
}

/// <summary>
/// The binary form of what two games played together send each other, little-endian. A reader takes only what is
/// whole and within bounds and never throws: anything else reads as false and is dropped by the caller.
/// </summary>
public static class NetWire
{
    /// <summary>Changes whenever the packets change.</summary>
    public const ushort ProtocolVersion = 2;

    /// <summary>No packet is larger (a resume of a long match is the largest); anything larger is refused unread.</summary>
    public const int MaxPacket = 4 << 20;

    public const int MaxText = 120;

    /// <summary>Steps one turns packet may carry.</summary>
    public const int MaxStepsPerPacket = 4096;

    /// <summary>Orders one step of one person may carry.</summary>
    public const int MaxOrdersPerStep = 64;

    /// <summary>The build's version, as its assembly tells it.</summary>
    public static string BuildVersion { get; } =
        typeof(NetWire).Assembly.GetName().Version?.ToString() ?? "0";

    static ulong? fingerprint;

    /// <summary>
    /// A hash over what both games must agree on to play the same match: the unit, building and deposit tables'
    /// rows and the deposits' layout on the map.
    /// </summary>
    public static ulong ContentFingerprint => fingerprint ??= MakeFingerprint();

    static ulong MakeFingerprint()
    {
        ulong h = 14695981039346656037UL;
        void Add(string s)
        {
            foreach (char c in s) h = (h ^ c) * 1099511628211UL;
            h = (h ^ 0xff) * 1099511628211UL;
        }
        foreach (var r in UnitTable.Rows) Add(r.ToString());
        foreach (var r in BuildingTable.Rows) Add(r.ToString());
        foreach (var r in Deposits.Rows) Add(r.ToString());
        foreach (var s in Deposits.Layout) Add(s.ToString() ?? "");
        return h;
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Grows as it is written to; reused between packets.</summary>
    public sealed class Writer
    {
        byte[] buffer = new byte[1024];
        public int Length { get; private set; }
        public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

        public Writer Begin(WireKind kind)
        {
            Length = 0;
            U8((byte)kind);
            return this;
        }

        Span<byte> Room(int n)
        {
            if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
            var s = buffer.AsSpan(Length, n);
            Length += n;
            return s;
        }

        public void U8(byte v) => Room(1)[0] = v;
        public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Room(2), v);
        public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), v);
        public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Room(8), v);
        public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), v);

        public void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s.Length > MaxText ? s[..MaxText] : s);
            int n = Math.Min(bytes.Length, 255);
            U8((byte)n);
            bytes.AsSpan(0, n).CopyTo(Room(n));
        }

        public void Order(in Order o) => OrderCodec.Write(o, Room(OrderCodec.SizeOf(o)));

        public void Setup(MatchSetup s)
        {
            U8(s.Difficulty);
            U8(s.Desert ? (byte)1 : (byte)0);
            U8(s.Colour1);
            U8(s.Colour2);
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a packet front to back; every read says whether it had the bytes.</summary>
    public ref struct Reader(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> data = data;
        int at;

        public readonly int Left => data.Length - at;
        public readonly bool AtEnd => at == data.Length;

        public bool U8(out byte v)
        {
            v = 0;
            if (Left < 1) return false;
            v = data[at++];
            return true;
        }

        public bool U16(out ushort v)
        {
            v = 0;
            if (Left < 2) return false;
            v = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            at += 2;
            return true;
        }

        public bool I32(out int v)
        {
            v = 0;
            if (Left < 4) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            at += 4;
            return true;
        }

        public bool U64(out ulong v)
        {
            v = 0;
            if (Left < 8) return false;
            v = BinaryPrimitives.ReadUInt64LittleEndian(data[at..]);
            at += 8;
            return true;
        }

        public bool F32(out float v)
        {
            v = 0;
            if (Left < 4) return false;
            v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
            at += 4;
            return float.IsFinite(v) && MathF.Abs(v) <= OrderCodec.MaxCoordinate;
        }

        /// <summary>A short text, kept to printable characters (it is only ever shown).</summary>
        public bool Text(out string s)
        {
            s = "";
            if (!U8(out byte n) || Left < n) return false;
            string raw;
            try { raw = Encoding.UTF8.GetString(data.Slice(at, n)); }
            catch (ArgumentException) { return false; }
            at += n;
            var sb = new StringBuilder(raw.Length);
            foreach (char c in raw)
                if (!char.IsControl(c) && sb.Length < MaxText) sb.Append(c);
            s = sb.ToString();
            return true;
        }

        public bool Order(out Order o)
        {
            if (!OrderCodec.TryRead(data[at..], out o, out int used)) return false;
            at += used;
            return true;
        }

        public bool Setup(out MatchSetup s)
        {
            s = default;
            if (!U8(out byte d) || !U8(out byte desert) || !U8(out byte c1) || !U8(out byte c2) || desert > 1) return false;
            s = new MatchSetup(d, desert == 1, c1, c2);
            return s.IsValid;
        }

        public bool Point(out Vector3 p)
        {
            p = default;
            if (!F32(out float x) || !F32(out float y) || !F32(out float z)) return false;
            p = new Vector3(x, y, z);
            return true;
        }
    }
}
