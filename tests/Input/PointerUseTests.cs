/*
 * Scans the C# sources under src/game as text and fails when a line outside the interface's
 * folders reads the pointer or casts a camera ray. The scan combines a path test, which excuses
 * whole folders, with a pattern run on single lines. The theory below feeds the same two checks
 * fixed samples, so a change to either shows up without touching the game's sources.
 */
using System.Text.RegularExpressions;

namespace PocketSiege.Tests.Input;

/// <summary>
/// The pointer is read, and rays are cast through the camera, only in the interface's rooms: the desk, the camera,
/// the screens, the layout, and any room named interface or input. The match hears of a press only as an order.
/// </summary>
public class PointerUseTests
{
    /// <summary>
    /// Case-sensitive and limited to the listed members: World.Input.PointerPosition matches, while
    /// Input.WasKeyPressed does not, so keyboard reads are allowed anywhere.
    /// </summary>
    static readonly Regex ReadsThePointer = new(
        @"\bInput\.(Tapped|Pointer\w*|GetTouch|TouchCount|Touches|Mouse\w*|Left\w*|Right\w*|Middle\w*|PressOnWidget|ScrollWheel|Axis)\b" +
        @"|\bCastRayFromCamera\b|\bRayThrough\(|\bScreenToWorld\(",
        RegexOptions.Compiled);

    static readonly string[] InterfaceRooms = { "src/game/desk/", "src/game/camera/", "src/game/screens/", "src/game/content/layout/" };

    /// <summary>
    /// Expects a path relative to the root with forward slashes; the last two tests match a folder
    /// at any depth, not a file name.
    /// </summary>
    static bool InInterfaceRoom(string rel) => InterfaceRooms.Any(rel.StartsWith) || rel.Contains("/interface/") || rel.Contains("/input/");

    [Fact]
    public void Only_the_interface_reads_the_pointer_or_casts_a_ray_from_the_camera()
    {
        // Climbs from the test binaries to the folder holding the solution file; GetDirectoryName
        // gives null at the drive's top, which throws instead of looping forever.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "PocketSiege.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no source tree above the tests");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src/game"), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/") || InInterfaceRoom(rel)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // Only the text before the first // is tested, so a comment may mention
                // Input.Tapped.
                if (!ReadsThePointer.IsMatch(lines[i].Split("//")[0])) continue;
                found.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(found.Count == 0, "the pointer and the camera's rays belong to the interface:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// The DeskCommands row matches the pattern and is excused by its folder alone; the
    /// WasKeyPressed row passes by the pattern alone.
    /// </summary>
    [Theory]
    [InlineData("src/game/units/PlayerController.cs", "        if (Input.Tapped && isSelected) TakeOrder();", true)]
    [InlineData("src/game/economy/resourceFWG.cs", "        var p = World.Input.PointerPosition;", true)]
    [InlineData("src/game/desk/DeskCommands.cs", "        if (Input.RightDown) RightOrder(Input.MousePosition);", false)]
    [InlineData("src/game/input/PressRouter.cs", "        if (!input.Tapped) return;", false)]
    [InlineData("src/game/units/PlayerController.cs", "        if (Input.WasKeyPressed(Key.A)) Arm();", false)]
    public void The_check_tells_a_pointer_read_outside_the_interface(string rel, string line, bool caught) =>
        Assert.Equal(caught, !InInterfaceRoom(rel) && ReadsThePointer.IsMatch(line));
}
