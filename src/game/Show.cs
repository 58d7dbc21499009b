using System.Globalization;

namespace PocketSiege.Game;

/// <summary>How numbers appear on every label, the same on any machine whatever its language.</summary>
public static class Show
{
    /// <summary>General form with at most seven significant digits and no trailing zeros: 30, 12.5.</summary>
    public static string Float(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Plain decimal.</summary>
    public static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}
