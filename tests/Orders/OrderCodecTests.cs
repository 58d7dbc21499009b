/*
 * Checks the byte form of an order from three sides: written orders must read back equal, cut or
 * random bytes must be refused or yield an order within limits, and a good order spoiled in one
 * field must be refused. Write fills a buffer and returns its length, which TryRead must report
 * back as used.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests;

public class OrderCodecTests
{
    /// <summary>
    /// The id 4,000,000,000 does not fit a signed int and -140 is negative, so a narrower or
    /// unsigned field would break the round trip.
    /// </summary>
    public static TheoryData<Order> Orders => new()
    {
        Order.CommandUnits(0, [3, 17, 4_000_000_000], 42, new Vector3(1.5f, 0f, -20.25f)),
        Order.CommandUnits(1, [9], 0, new Vector3(-3f, 0.5f, 7f), attackMove: true),
        new Order(OrderKind.Place, 0, 0, new Vector3(10f, 0f, 12f), (int)BuildingKind.tower, -140),
        Order.At(OrderKind.Recruit, 1, 77, (int)UnitKind.knight),
        new Order(OrderKind.Leave),
    };

    [Theory, MemberData(nameof(Orders))]
    public void An_order_reads_back_as_it_was_written(Order order)
    {
        // Three spare bytes show that the length comes from the order, not from the buffer.
        var bytes = new byte[OrderCodec.SizeOf(order) + 3];
        int n = OrderCodec.Write(order, bytes);
        Assert.Equal(OrderCodec.SizeOf(order), n);
        Assert.True(OrderCodec.TryRead(bytes, out var back, out int used));
        Assert.Equal(n, used);
        Assert.Equal(order, back);
    }

    [Fact]
    public void Whatever_the_bytes_a_reader_refuses_or_takes_a_sane_order_and_never_throws()
    {
        var rng = new Random(7);
        var good = new byte[OrderCodec.MaxSize];
        int n = OrderCodec.Write(Order.CommandUnits(0, [1, 2, 3], 5, new Vector3(1, 0, 1)), good);
        // every cut of a good order is refused
        for (int cut = 0; cut < n; cut++) Assert.False(OrderCodec.TryRead(good.AsSpan(0, cut), out _, out _));
        var buf = new byte[64];
        for (int i = 0; i < 20_000; i++)
        {
            rng.NextBytes(buf);
            int len = rng.Next(buf.Length + 1);
            if (!OrderCodec.TryRead(buf.AsSpan(0, len), out var o, out int used)) continue;
            Assert.InRange(used, OrderCodec.HeadSize, len);
            Assert.True(Enum.IsDefined(o.Kind));
            Assert.InRange(o.Person, 0, OrderCodec.MaxPerson);
            // One NaN or infinite coordinate makes the sum non-finite, so a single test covers all
            // three.
            Assert.True(float.IsFinite(o.Point.X + o.Point.Y + o.Point.Z));
        }
    }

    [Theory]
    [InlineData(0, 0f)]        // no kind
    [InlineData(200, 0f)]      // a kind beyond the list
    [InlineData(1, float.NaN)] // a point that is not a number
    [InlineData(1, 1e9f)]      // a point beyond any map
    public void A_bad_kind_or_point_is_refused(byte kind, float x)
    {
        var bytes = new byte[OrderCodec.MaxSize];
        OrderCodec.Write(new Order(OrderKind.Command, point: new Vector3(1, 0, 1)), bytes);
        // The kind is byte 0 and the point's X starts at byte 6; each row spoils only one of them.
        bytes[0] = kind;
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(6), x);
        Assert.False(OrderCodec.TryRead(bytes, out _, out _));
    }
}
