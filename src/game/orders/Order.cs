using System.Buffers.Binary;
using System.Numerics;

namespace PocketSiege.Game;

/// <summary>What an order asks of the match.</summary>
public enum OrderKind : byte
{
    /// <summary>The named units act on the target object, or go to the point: move, attack or gather as a tap decides.</summary>
    Command = 1,

    /// <summary>The named units turn to attack mode, then act as <see cref="Command"/> does.</summary>
    AttackMove = 2,

    /// <summary>The named units take attack mode (argument 1) or defence mode (argument 0).</summary>
    Stance = 3,

    /// <summary>A building of the kind in the argument is paid for and put down at the point, turned by the second argument in degrees.</summary>
    Place = 4,

    /// <summary>The target shop (city centre, barracks, range or workshop) queues one unit of the kind in the argument.</summary>
    Recruit = 5,

    /// <summary>The target shop or blacksmith takes back what it was last asked to make.</summary>
    Cancel = 6,

    /// <summary>The target workshop rises to the level in the argument (2 or 3).</summary>
    Level = 7,

    /// <summary>The target blacksmith raises the weapon in the argument (0 the sword, 1 the bow) by one level.</summary>
    Upgrade = 8,

    /// <summary>The target shop's rally flag goes to the point.</summary>
    Rally = 9,

    /// <summary>The target farm field is sown again.</summary>
    Sow = 10,

    /// <summary>The game speed steps on to its next setting.</summary>
    Speed = 11,

    /// <summary>The match stops until it is resumed.</summary>
    Pause = 12,

    /// <summary>The match runs again at 1x.</summary>
    Resume = 13,

    /// <summary>The stockpile takes the free resources a watched rewarded video pays.</summary>
    Reward = 14,

    /// <summary>The person leaves the match for the menu.</summary>
    Leave = 15,

    /// <summary>
    /// The match's half of a person's first selection of the named objects: a unit's own thinking starts, and a
    /// building with a rally flag shows it (new units walk to the flags that show).
    /// </summary>
    Wake = 16,
}

/// <summary>
/// One thing a person does to a match: who gave it, what it is, the object it names (by creation number, 0 for
/// none), a point on the map, one or two small numbers, and the units it commands. It says nothing of the screen:
/// a replay and a second machine read it the same way.
/// </summary>
public readonly struct Order : IEquatable<Order>
{
    public OrderKind Kind { get; init; }

    /// <summary>Who gave it: 0 the first person, 1 the second.</summary>
    public byte Person { get; init; }

    /// <summary>The creation number of the object it names, or 0.</summary>
    public long Target { get; init; }

    public Vector3 Point { get; init; }

    public int Arg { get; init; }

    public int Arg2 { get; init; }

    readonly long[]? units;

    /// <summary>The creation numbers of the units it commands, in the order they were named.</summary>
    public ReadOnlySpan<long> Units => units;

    public Order(OrderKind kind, byte person = 0, long target = 0, Vector3 point = default, int arg = 0, int arg2 = 0, long[]? units = null)
    {
        Kind = kind;
        Person = person;
        Target = target;
        Point = point;
        Arg = arg;
        Arg2 = arg2;
        this.units = units is { Length: > 0 } ? units : null;
    }

    /// <summary>The units named, or the order aimed at the target and point.</summary>
    public static Order CommandUnits(byte person, long[] units, long target, Vector3 point, bool attackMove = false) =>
        new(attackMove ? OrderKind.AttackMove : OrderKind.Command, person, target, point, units: units);

    /// <summary>An order that names only an object (a shop, a farm), with an argument.</summary>
    public static Order At(OrderKind kind, byte person, long target, int arg = 0) => new(kind, person, target, arg: arg);

    public bool Equals(Order o) =>
        Kind == o.Kind && Person == o.Person && Target == o.Target && Point.Equals(o.Point) && Arg == o.Arg && Arg2 == o.Arg2 &&
        Units.SequenceEqual(o.Units);

    public override bool Equals(object? obj) => obj is Order o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Kind, Person, Target, Point, Arg, Arg2, Units.Length);

    public override string ToString() =>
        $"{Kind} by {Person} at #{Target} ({Show.Float(Point.X)}, {Show.Float(Point.Z)}) {Arg}/{Arg2} units {Units.Length}";
}

/// <summary>
/// The stable binary form of an order, little-endian:
/// <code>
/// kind (u8), person (u8), target (u32), point x, y, z (f32 each), argument, second argument (i16 each),
/// unit count (u16, at most <see cref="MaxUnits"/>), each unit (u32)
/// </code>
/// A reader takes only what is whole and sane: a known kind, a person 0 or 1, finite coordinates within
/// <see cref="MaxCoordinate"/>, a count within the limit; anything else is refused, never thrown.
/// </summary>
public static class OrderCodec
{
    public const int HeadSize = 1 + 1 + 4 + 12 + 2 + 2 + 2;
    public const int MaxUnits = 512;
    public const int MaxSize = HeadSize + 4 * MaxUnits;

    /// <summary>Far beyond any map: a point past this is not a place.</summary>
    public const float MaxCoordinate = 100_000f;

    public const byte MaxPerson = 1;

    public static int SizeOf(in Order o) => HeadSize + 4 * Math.Min(o.Units.Length, MaxUnits);

    /// <summary>Writes the order at the start of <paramref name="into"/>; the bytes written.</summary>
    public static int Write(in Order o, Span<byte> into)
    {
        int n = SizeOf(o);
        if (into.Length < n) throw new ArgumentException("too small for the order", nameof(into));
        into[0] = (byte)o.Kind;
        into[1] = o.Person;
        BinaryPrimitives.WriteUInt32LittleEndian(into[2..], Id(o.Target));
        BinaryPrimitives.WriteSingleLittleEndian(into[6..], o.Point.X);
        BinaryPrimitives.WriteSingleLittleEndian(into[10..], o.Point.Y);
        BinaryPrimitives.WriteSingleLittleEndian(into[14..], o.Point.Z);
        BinaryPrimitives.WriteInt16LittleEndian(into[18..], (short)Math.Clamp(o.Arg, short.MinValue, short.MaxValue));
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], (short)Math.Clamp(o.Arg2, short.MinValue, short.MaxValue));
        var units = o.Units;
        int count = Math.Min(units.Length, MaxUnits);
        BinaryPrimitives.WriteUInt16LittleEndian(into[22..], (ushort)count);
        for (int i = 0; i < count; i++) BinaryPrimitives.WriteUInt32LittleEndian(into[(HeadSize + 4 * i)..], Id(units[i]));
        return n;
    }

    // creation numbers of the match's objects stay far below 2^32; one beyond names nothing
    static uint Id(long id) => id is > 0 and <= uint.MaxValue ? (uint)id : 0u;

    /// <summary>Reads one order from the start of <paramref name="from"/>; false (and nothing used) when it is not a whole, sane order.</summary>
    public static bool TryRead(ReadOnlySpan<byte> from, out Order order, out int used)
    {
        order = default;
        used = 0;
        if (from.Length < HeadSize) return false;
        var kind = (OrderKind)from[0];
        if (kind < OrderKind.Command || kind > OrderKind.Wake) return false;
        byte person = from[1];
        if (person > MaxPerson) return false;
        long target = BinaryPrimitives.ReadUInt32LittleEndian(from[2..]);
        var point = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(from[6..]),
            BinaryPrimitives.ReadSingleLittleEndian(from[10..]), BinaryPrimitives.ReadSingleLittleEndian(from[14..]));
        if (!Sane(point.X) || !Sane(point.Y) || !Sane(point.Z)) return false;
        int arg = BinaryPrimitives.ReadInt16LittleEndian(from[18..]);
        int arg2 = BinaryPrimitives.ReadInt16LittleEndian(from[20..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(from[22..]);
        if (count > MaxUnits || from.Length < HeadSize + 4 * count) return false;
        long[]? units = null;
        if (count > 0)
        {
            units = new long[count];
            for (int i = 0; i < count; i++) units[i] = BinaryPrimitives.ReadUInt32LittleEndian(from[(HeadSize + 4 * i)..]);
        }
        order = new Order(kind, person, target, point, arg, arg2, units);
        used = HeadSize + 4 * count;
        return true;
    }

    static bool Sane(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;
}
