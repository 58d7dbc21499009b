/*
 * Holds StableMath and Angles to account in two ways. Pinned bit patterns catch a change of even
 * one bit in a result, while comparisons with the runtime's own double and quaternion functions
 * show that the results are also right. The random tests draw from fixed seeds, so a failure comes
 * back with the same inputs. The tests share nothing but the Bits helper and can run in any order.
 */
namespace PocketSiege.Tests.Platform;

/// <summary>
/// The match's trigonometry and turns give these exact bits on every machine: a change to them changes every replay
/// and would split two machines playing together, so it must be made on purpose.
/// </summary>
public class StableMathTests
{
    /// <summary>
    /// Compares the raw pattern because float equality takes 0 and -0 as the same: here 0f gives
    /// 0x00000000 and -0f gives 0x80000000.
    /// </summary>
    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    /// <summary>
    /// The float 3.1415927 lies slightly above pi, so its sine is about -8.7e-8 and not zero. The
    /// two zero rows require sine to keep the sign of its input while cosine gives 1 for both.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0x3EF57744u, 0x3F60A940u)]
    [InlineData(-2f, 0xBF68C7B7u, 0xBED51133u)]
    [InlineData(3.1415927f, 0xB3BBBD2Eu, 0xBF800000u)]
    [InlineData(100f, 0xBF01A12Eu, 0x3F5CC0EEu)]
    [InlineData(0f, 0x00000000u, 0x3F800000u)]
    [InlineData(-0f, 0x80000000u, 0x3F800000u)]
    public void Sine_and_cosine_give_pinned_bits(float x, uint sin, uint cos)
    {
        Assert.Equal(sin, Bits(StableMath.Sin(x)));
        Assert.Equal(cos, Bits(StableMath.Cos(x)));
    }

    /// <summary>
    /// The signs of both arguments choose the quadrant: (-1, -1) gives -3pi/4, not the pi/4 that
    /// the bare quotient 1 would suggest.
    /// </summary>
    [Theory]
    [InlineData(3f, -4f, 0x401FE0BBu)]
    [InlineData(-1f, -1f, 0xC016CBE4u)]
    [InlineData(0.27f, 1f, 0x3E87053Du)]       // beside the seam of the series' shift
    [InlineData(2.5f, 0.5f, 0x3FAFCB99u)]      // beyond 1, folded
    [InlineData(-0.001f, 1000f, 0xB58637BDu)]
    [InlineData(0f, -1f, 0x40490FDBu)]         // pi
    [InlineData(-0f, -1f, 0xC0490FDBu)]        // -pi
    [InlineData(-0f, 0f, 0x80000000u)]
    [InlineData(1f, 0f, 0x3FC90FDBu)]
    public void Arctangent_gives_pinned_bits(float y, float x, uint expected) =>
        Assert.Equal(expected, Bits(StableMath.Atan2(y, x)));

    /// <summary>
    /// For 0.5 the results are pi/6 and pi/3, whose patterns differ only by one in the exponent.
    /// The other row sits close to -1, where both curves are steepest.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0x3F060A92u, 0x3F860A92u)]
    [InlineData(-0.99999f, 0xBFC87D36u, 0x4048C688u)]
    public void Arcsine_and_arccosine_give_pinned_bits(float x, uint asin, uint acos)
    {
        Assert.Equal(asin, Bits(StableMath.Asin(x)));
        Assert.Equal(acos, Bits(StableMath.Acos(x)));
    }

    [Fact]
    public void Not_a_number_in_gives_not_a_number_out()
    {
        foreach (var x in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            Assert.True(float.IsNaN(StableMath.Sin(x)));
            Assert.True(float.IsNaN(StableMath.Cos(x)));
        }
        Assert.True(float.IsNaN(StableMath.Atan2(float.NaN, 1f)));
        // Just outside the range from -1 to 1 the answer must be not a number, rather than a value
        // clamped to the end of the range.
        Assert.True(float.IsNaN(StableMath.Asin(1.0001f)));
        Assert.True(float.IsNaN(StableMath.Acos(-2f)));
        // An infinite y over a finite x still has a direction, straight up, so this infinity gives
        // a real angle.
        Assert.Equal(MathF.PI / 2, StableMath.Atan2(float.PositiveInfinity, 1f));
    }

    [Fact]
    public void Every_result_is_within_a_float_step_of_the_true_value()
    {
        var rng = new Random(5);
        for (int i = 0; i < 20000; i++)
        {
            // One angle in ten is spread over -1000 to 1000 and the rest over -8 to 8, so both
            // large angles and the usual few turns are tried.
            float x = (float)((rng.NextDouble() * 2 - 1) * (i % 10 == 0 ? 1000 : 8));
            Near(Math.Sin(x), StableMath.Sin(x));
            Near(Math.Cos(x), StableMath.Cos(x));
            float y = (float)((rng.NextDouble() * 2 - 1) * 50), z = (float)((rng.NextDouble() * 2 - 1) * 50);
            Near(Math.Atan2(y, z), StableMath.Atan2(y, z));
            float u = (float)(rng.NextDouble() * 2 - 1);
            Near(Math.Asin(u), StableMath.Asin(u));
            Near(Math.Acos(u), StableMath.Acos(u));
        }

        static void Near(double truth, float got)
        {
            float f = (float)truth;
            // The step is the gap from the rounded truth to the next larger float, about 1.2e-7 at
            // 1. At zero that gap is only about 1.4e-45, so the floor of 1e-40 below takes over.
            float step = MathF.BitIncrement(MathF.Abs(f)) - MathF.Abs(f);
            Assert.True(Math.Abs(got - truth) <= Math.Max(step, 1e-40f), $"{got} against {truth}");
        }
    }

    [Fact]
    public void Turns_and_blends_give_pinned_bits()
    {
        // This turn is used again by the product and the rotation below, so a change in it can
        // fail those pins too.
        var a = Angles.FromYawPitchRoll(0.7f, -0.3f, 0.1f);
        Same(a, 0xBDFC6E5D, 0x3EB0F7AF, 0x3DC7E26F, 0x3F6CD389);
        var b = Angles.AroundY(2.5f);
        Same(b, 0x00000000, 0x3F72F0A8, 0x00000000, 0x3EA171EF);
        Same(StableMath.Multiply(a, b), 0xBE06A46A, 0x3F7CA53B, 0xBDB08672, 0xBD14B080);
        Same(StableMath.Normalize(new Quaternion(1, 2, 3, 4)), 0x3E3AF4BA, 0x3EBAF4BA, 0x3F0C378B, 0x3F3AF4BA);
        // The input has a squared length of 30, so the inverse must divide by it as well as negate
        // x, y and z: -1/30, -2/30, -3/30, 4/30.
        Same(StableMath.Inverse(new Quaternion(1, 2, 3, 4)), 0xBD088889, 0xBD888889, 0xBDCCCCCD, 0x3E088889);
        var r = StableMath.Rotate(new Vector3(3, -1, 2), a);
        Assert.Equal(new[] { 0x406E4108u, 0xBD965290u, 0xBEBCCC60u }, new[] { Bits(r.X), Bits(r.Y), Bits(r.Z) });
        // In exact arithmetic x is 1 - 5 * 0.3 = -0.5, but the pinned pattern is one bit past it,
        // so the rounding of the blend is pinned too.
        var l = StableMath.Lerp(new Vector3(1, 2, 3), new Vector3(-4, 5, 0.5f), 0.3f);
        Assert.Equal(new[] { 0xBF000001u, 0x4039999Au, 0x40100000u }, new[] { Bits(l.X), Bits(l.Y), Bits(l.Z) });

        static void Same(Quaternion q, uint x, uint y, uint z, uint w) =>
            Assert.Equal(new[] { x, y, z, w }, new[] { Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W) });
    }

    [Fact]
    public void Lengths_sum_left_to_right()
    {
        // 1 + 2^-24 rounds back to 1, so only the sum of the two small products first would reach 1 + 2^-23
        float small = MathF.Pow(2f, -12f);
        var v = new Vector3(1f, small, small);
        Assert.Equal(1f, StableMath.LengthSquared(v));
        Assert.Equal(1f, StableMath.Dot(v, v));
        Assert.Equal(1f, StableMath.Length(v));
        // The differences are 3 and 4, so the length is exactly 5 and needs no tolerance.
        Assert.Equal(5f, StableMath.Distance(new Vector2(1, 1), new Vector2(4, 5)));
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), StableMath.Normalize(new Vector3(3, 0, 4)));
    }

    [Fact]
    public void Turns_agree_with_the_runtimes_within_rounding()
    {
        var rng = new Random(9);
        float F() => (float)(rng.NextDouble() * 2 - 1);
        for (int i = 0; i < 2000; i++)
        {
            float yaw = F() * 7, pitch = F() * 3, roll = F() * 3;
            var q = Angles.FromYawPitchRoll(yaw, pitch, roll);
            var o = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
            // Negating a quaternion leaves its turn the same but makes this dot product negative,
            // so the check demands the same sign as the runtime, not just the same turn.
            Assert.True(Quaternion.Dot(q, o) > 0.99999f);
            var other = Quaternion.Normalize(new Quaternion(F(), F(), F(), F()));
            var v = new Vector3(F(), F(), F()) * 10;
            // The limit is an absolute distance, for vectors whose components reach 10.
            Assert.True(Vector3.Distance(StableMath.Rotate(v, q), Vector3.Transform(v, q)) < 1e-4f);
            Assert.True(Quaternion.Dot(StableMath.Multiply(q, other), q * other) > 0.99999f);
            Assert.True(Quaternion.Dot(Angles.AroundY(yaw), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) > 0.99999f);
        }
    }
}
