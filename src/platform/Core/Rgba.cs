/*
 * Holds a colour as an immutable value whose channels are stored unchecked, so one outside 0 to 1
 * survives until ToBytes clamps it.
 */
namespace PocketSiege.Platform;

/// <summary>A colour with float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => new(R, G, B, a);
    /// <summary>
    /// Alpha stays as it is, so opacity does not change.
    /// </summary>
    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    /// <summary>The colour as 8-bit channels, rounded.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamps before the cast because a byte ends at 255: 1.2 gives 306, stored as 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
