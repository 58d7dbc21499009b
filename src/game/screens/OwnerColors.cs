using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The three owner colours by number (1 blue, 2 red, 3 green): the menu's swatches and the buildings' tints.</summary>
public static class OwnerColors
{
    public static readonly Rgba SwatchBlue = Rgba.FromBytes(58, 90, 215);
    public static readonly Rgba SwatchRed = Rgba.FromBytes(250, 99, 89);
    public static readonly Rgba SwatchGreen = Rgba.FromBytes(60, 200, 60);

    /// <summary>Buildings and machines wear full green rather than the swatch's softer one.</summary>
    public static readonly Rgba TintGreen = Rgba.FromBytes(0, 255, 0);

    /// <summary>The colour after <paramref name="number"/> in the cycle blue, red, green, blue.</summary>
    public static byte Next(byte number) => number >= 3 ? (byte)1 : (byte)(number + 1);

    public static Rgba Swatch(byte number) => number switch { 2 => SwatchRed, 3 => SwatchGreen, _ => SwatchBlue };

    /// <summary>Player 1's colour number from the settings; blue when there are none (the match started on its own).</summary>
    public static byte PlayerColour(gameSetting? s)
    {
        if (s == null || s.blue1p) return 1;
        if (s.red1p) return 2;
        if (s.green1p) return 3;
        return 1;
    }

    /// <summary>The colour the opponent's units and buildings wear: the one after player 1's in the cycle.</summary>
    public static byte OpponentColour(gameSetting? s) => Next(PlayerColour(s));

    public static Rgba Tint(byte number) => number switch { 2 => SwatchRed, 3 => TintGreen, _ => SwatchBlue };
}
