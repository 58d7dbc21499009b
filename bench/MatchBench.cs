using System.Diagnostics;
using System.Globalization;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// Whole matches, headless, from the menu to the end panel: the scripted player against each difficulty and a
/// passive player (who only starts the match) against hard, each at game speed 3 for up to 40 game minutes.
/// One line per match: the result, the game time, the wall time, how much faster than real time, both kill counts.
/// </summary>
static class MatchBench
{
    const float Dt = 1f / 60f;
    const float MaxGameMinutes = 40f;

    public static int Run(string[] args)
    {
        int seed = 1;
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)) i++;
            else only.Add(args[i]);
        }
        var matches = new List<(string player, string difficulty)>
        {
            ("scripted", "sandbox"), ("scripted", "easy"), ("scripted", "medium"), ("scripted", "hard"), ("passive", "hard"),
        };
        if (only.Count > 0) matches = matches.Where(m => only.Contains(m.difficulty) || only.Contains(m.player + ":" + m.difficulty)).ToList();
        // a throwaway minute of play first, so the first match measured is not charged for compiling the game's code
        Play("scripted", "easy", seed, report: false, maxGameMinutes: 1f);
        foreach (var (player, difficulty) in matches) Play(player, difficulty, seed);
        return 0;
    }

    /// <summary>Plays one match and prints its line; returns the result ("win", "lose" or "none").</summary>
    public static string Play(string player, string difficulty, int seed, bool report = true, float maxGameMinutes = MaxGameMinutes)
    {
        var host = new HeadlessHost(Scenes.Catalog());
        var world = host.World;
        world.StrictHooks = false;
        host.Device.FixedSecond = seed % 60;
        host.Load(MenuScene.Name);
        var p = ScriptedPlayer.Install(world, seed, difficulty, gameSpeed: 3);
        p.Passive = player == "passive";

        var clock = Stopwatch.StartNew();
        string result = "none";
        double startedAt = -1;
        for (long frame = 0; ; frame++)
        {
            ScriptedPlayer.RunFrame(world, Dt);
            if (world.SceneName != GameScene.Name) { if (frame > 3600) break; continue; }
            if (startedAt < 0) startedAt = world.Time.Now;
            if ((frame & 31) == 0)
            {
                result = Result(world);
                if (result != "none") break;
                if ((world.Time.Now - startedAt) / 60.0 >= maxGameMinutes) break;
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        double game = startedAt < 0 ? 0 : world.Time.Now - startedAt;
        if (!report) return result;
        var stats = world.Find(Vocabulary.Objects.Scripts)?.Get<allStatistic>();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match player={player} difficulty={difficulty} result={result} game_minutes={game / 60:0.0} wall_s={wall:0.0} " +
            $"speedup={(wall > 0 ? game / wall : 0):0} kills1={stats?.kils1 ?? 0} kills2={stats?.kils2 ?? 0}"));
        if (world.HookFailures > 0) Console.WriteLine($"  ({world.HookFailures} hook failures; first: {host.Device.LogLines.FirstOrDefault()})");
        return result;
    }

    /// <summary>"win" or "lose" once the end panel says so, else "none".</summary>
    public static string Result(World world)
    {
        var stats = world.Find(Vocabulary.Objects.Scripts)?.Get<allStatistic>();
        var panel = stats?.endGamePanel;
        if (panel == null || !panel.ActiveInTree) return "none";
        return stats!.endGamePanelText?.Text switch
        {
            "YOU WINN" => "win",
            "YOU LOSE" => "lose",
            _ => "none",
        };
    }
}
