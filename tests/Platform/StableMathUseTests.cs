using System.Text.RegularExpressions;

namespace PocketSiege.Tests.Platform;

/// <summary>
/// The match's code turns, measures and blends through <see cref="StableMath"/>: the runtime's trigonometry calls the
/// system's maths library, and its vector sums and blends may round differently on another processor. The interface's
/// rooms (the desk, the camera, the screens, layout, models, drawing) may use anything.
/// </summary>
public class StableMathUseTests
{
    static readonly Regex Unstable = new(
        @"\bMathF?\.(Sin|Cos|Tan|Asin|Acos|Atan|Atan2|Pow|Exp|Log|Log2|Log10|SinCos|FusedMultiplyAdd)\(" +
        @"|\bVector[234]\.(Dot|Length|LengthSquared|Distance|DistanceSquared|Normalize|Lerp|Transform|MultiplyAddEstimate)\(" +
        @"|\.Length(Squared)?\(\)" +
        @"|\bQuaternion\.(CreateFrom\w+|Normalize|Inverse|Slerp|Lerp|Multiply|Concatenate)\(",
        RegexOptions.Compiled);

    static readonly string[] InterfaceRooms =
    {
        "src/game/desk/", "src/game/camera/", "src/game/screens/", "src/game/content/layout/", "src/game/content/models/",
        "src/platform/Rendering/", "src/platform/UI/", "src/platform/Input/", "src/platform/Headless/",
        "src/platform/Core/StableMath.cs",
    };

    [Fact]
    public void The_match_code_uses_no_unstable_maths()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "PocketSiege.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no source tree above the tests");
        var found = new List<string>();
        foreach (var folder in new[] { "src/game", "src/platform" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/bin/") || rel.Contains("/obj/") || InterfaceRooms.Any(rel.StartsWith)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    var code = lines[i].Split("//")[0];
                    if (Unstable.IsMatch(code)) found.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
                }
            }
        Assert.True(found.Count == 0, "use StableMath in the match's code:\n" + string.Join("\n", found));
    }
}
