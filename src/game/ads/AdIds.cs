/*
 * Reads this assembly's metadata attributes once into a table, from which each property looks up
 * its own key.
 */
using System.Reflection;

namespace PocketSiege.Game;

/// <summary>The advertising identifiers, as the build wrote them into this assembly (see PocketSiege.Game.csproj).</summary>
public static class AdIds
{
    /// <summary>
    /// Grouped first because ToDictionary alone would throw on a repeated key; the last value wins.
    /// </summary>
    static readonly Dictionary<string, string> values = typeof(AdIds).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .GroupBy(a => a.Key)
        .ToDictionary(g => g.Key, g => g.Last().Value ?? "");

    /// <summary>
    /// A missing key gives an empty string, not an exception.
    /// </summary>
    static string Read(string key) => values.TryGetValue(key, out var v) ? v : "";

    public static string App => Read("AdAppId");
    public static string QuitGame => Read("AdUnitQuitGame");
    public static string ShopClick => Read("AdUnitShopClick");
    public static string ShopIn => Read("AdUnitShopIn");
    public static string WinLose => Read("AdUnitWinLose");
    public static string Rewarded => Read("AdUnitRewarded");
}
