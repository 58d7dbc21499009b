namespace PocketSiege.Game;

/// <summary>
/// Decimal text of small counts, made once, so that labels rewritten every frame (queue counts) cost no allocation.
/// </summary>
public static class CountText
{
    const int Cached = 1024;
    static readonly string[] texts = Make();

    static string[] Make()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++) t[i] = Show.Int(i);
        return t;
    }

    /// <summary>The count in plain decimal, as <see cref="Show.Int"/> writes it.</summary>
    public static string Of(int value) => (uint)value < Cached ? texts[value] : Show.Int(value);
}
