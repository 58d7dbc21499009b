using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

/// <summary>
/// The recordings kept in tests/recordings from the build that still recorded the hand's input (the scripted player
/// on each difficulty, seeded random input, a person's match through the mouse and keys), and the outcome line each
/// of them played to when it was made: who won, the game minutes, the kills on each side and the recording's count of
/// the scripted player's actions. Later builds convert them and must reach the same outcome.
/// </summary>
public static class KeptRecordings
{
    public static string Folder
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var f = Path.Combine(d.FullName, "tests", "recordings");
                if (Directory.Exists(f)) return f;
            }
            throw new DirectoryNotFoundException("tests/recordings");
        }
    }

    public static readonly string[] Names =
    {
        "autoplay-sandbox", "autoplay-easy", "autoplay-medium", "autoplay-hard", "autoplay-warlord", "random-6", "person-easy",
    };

    /// <summary>The recording's bytes (kept gzipped).</summary>
    public static byte[] Read(string name)
    {
        using var gz = new System.IO.Compression.GZipStream(File.OpenRead(Path.Combine(Folder, name + ".psreplay.gz")),
            System.IO.Compression.CompressionMode.Decompress);
        var m = new MemoryStream();
        gz.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The outcome line kept for a recording.</summary>
    public static string KeptOutcome(string name) =>
        File.ReadAllLines(Path.Combine(Folder, "outcomes.txt")).Single(l => l.StartsWith(name + ":", StringComparison.Ordinal))[(name.Length + 2)..];

    /// <summary>How the match a world plays stands: the winner so far, game minutes, kills on each side.</summary>
    public static string Outcome(World world)
    {
        var stats = world.Find(Vocabulary.Objects.Scripts)?.Get<allStatistic>();
        var text = stats?.endGamePanelText?.Text ?? "";
        string winner = text == "YOU WINN" ? "player" : text == "YOU LOSE" ? "opponent" : "none";
        return FormattableString.Invariant(
            $"winner={winner} minutes={world.Time.Now / 60f:0.00} kills={stats?.kils1 ?? 0:0}/{stats?.kils2 ?? 0:0}");
    }
}
