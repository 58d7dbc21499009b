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
        var m = PlayMatch(player, difficulty, seed, maxGameMinutes, watchAttacks: false);
        if (!report) return m.Result;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match player={player} difficulty={difficulty} result={m.Result} game_minutes={m.GameMinutes:0.0} wall_s={m.WallSeconds:0.0} " +
            $"speedup={(m.WallSeconds > 0 ? m.GameMinutes * 60 / m.WallSeconds : 0):0} kills1={m.PlayerLosses} kills2={m.OpponentLosses}"));
        if (m.HookFailures > 0) Console.WriteLine($"  ({m.HookFailures} hook failures; first: {m.FirstLog})");
        return m.Result;
    }

    /// <summary>
    /// One whole match in a world of its own: the player ("scripted" or "passive") against the difficulty, the
    /// start place from the seed, for at most <paramref name="maxGameMinutes"/> of game time. With
    /// <paramref name="watchAttacks"/> it also notes the game minute of the opponent soldiers' first damage.
    /// </summary>
    public static MatchOutcome PlayMatch(string player, string difficulty, int seed, float maxGameMinutes = MaxGameMinutes, bool watchAttacks = true)
    {
        var host = new HeadlessHost(Scenes.Catalog());
        var world = host.World;
        world.StrictHooks = false;
        host.Device.FixedSecond = seed % 60;
        host.Load(MenuScene.Name);
        var p = ScriptedPlayer.Install(world, seed, difficulty, gameSpeed: 3);
        p.Passive = player == "passive";
        var watch = watchAttacks ? new FirstAttackWatch() : null;

        var clock = Stopwatch.StartNew();
        string result = "none";
        double startedAt = -1;
        for (long frame = 0; ; frame++)
        {
            ScriptedPlayer.RunFrame(world, Dt);
            if (world.SceneName != GameScene.Name) { if (frame > 3600) break; continue; }
            if (startedAt < 0) startedAt = world.Time.Now;
            watch?.Look(world, (world.Time.Now - startedAt) / 60.0);
            if ((frame & 31) == 0)
            {
                result = Result(world);
                if (result != "none") break;
                if ((world.Time.Now - startedAt) / 60.0 >= maxGameMinutes) break;
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        double game = startedAt < 0 ? 0 : world.Time.Now - startedAt;
        var stats = world.Find(Vocabulary.Objects.Scripts)?.Get<allStatistic>();
        return new MatchOutcome(result, game / 60, wall, stats?.kils1 ?? 0, stats?.kils2 ?? 0, watch?.FirstMinute,
            world.HookFailures, host.Device.LogLines.FirstOrDefault());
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

/// <summary>How one match went: its result, its length, both sides' losses and the opponent soldiers' first damage.</summary>
readonly record struct MatchOutcome(string Result, double GameMinutes, double WallSeconds, float PlayerLosses, float OpponentLosses,
    double? FirstAttackMinutes, int HookFailures, string? FirstLog);

/// <summary>
/// Watches the player's side for the first hit point an opponent soldier takes: any player object whose hit points
/// fell since the last frame, unless it stands within reach of the opponent's tower, which is no soldier. It only
/// looks (every frame, until the first hit), so the match plays as it would without it.
/// </summary>
sealed class FirstAttackWatch
{
    readonly Dictionary<long, float> hitPoints = new();
    readonly List<SceneObject> found = new();
    readonly List<towerBowE> towers = new();

    /// <summary>The game minute of the first hit, or null while none came.</summary>
    public double? FirstMinute { get; private set; }

    public void Look(World world, double minute)
    {
        if (FirstMinute != null) return;
        world.FindAllByTag(Vocabulary.Tags.Enemy, found);
        towers.Clear();
        foreach (var o in found) if (o.GetInChildren<towerBowE>() is { } bow) towers.Add(bow);
        world.FindAllByTag(Vocabulary.Tags.Player, found);
        foreach (var o in found)
        {
            var hp = o.Get<hpAll>();
            if (hp == null) continue;
            bool fell = hitPoints.TryGetValue(o.Id, out var before) && hp.hp < before;
            hitPoints[o.Id] = hp.hp;
            if (fell && !NearTower(o)) { FirstMinute = minute; return; }
        }
    }

    bool NearTower(SceneObject o)
    {
        foreach (var bow in towers)
        {
            // a tower's arrow may fly a little past the target it was loosed at
            float reach = bow.range + 3f;
            var d = o.Position - bow.Owner.Position;
            if (d.X * d.X + d.Z * d.Z < reach * reach) return true;
        }
        return false;
    }
}
