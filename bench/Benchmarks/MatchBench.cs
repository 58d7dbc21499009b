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
    /// One whole match in a world of its own: the player ("scripted", "novice" or "passive") against the difficulty, the
    /// start place from the seed, for at most <paramref name="maxGameMinutes"/> of game time. With
    /// <paramref name="watchAttacks"/> it also notes the attacks on the player's centre and the opponent's last purchase.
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
        if (PlayerProfiles.Named(player) is { } profile) p.Profile = profile;
        var watch = watchAttacks ? new AttackWatch() : null;

        var clock = Stopwatch.StartNew();
        string result = "none";
        double startedAt = -1;
        for (long frame = 0; ; frame++)
        {
            ScriptedPlayer.RunFrame(world, Dt);
            if (world.SceneName != GameScene.Name) { if (frame > 3600) break; continue; }
            if (startedAt < 0) startedAt = world.Time.Now;
            if ((frame & 3) == 0) watch?.Look(world, world.Time.Now - startedAt);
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
            world.HookFailures, host.Device.LogLines.FirstOrDefault(), watch?.Waves ?? 0, watch == null ? 0 : (game - watch.LastPurchase) / 60);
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

/// <summary>
/// How one match went: its result, its length, both sides' losses, the first attack (the game minute an opponent
/// soldier first came within reach of the player's centre), the attack waves that came there, and the game minutes
/// from the opponent's last purchase to the end.
/// </summary>
readonly record struct MatchOutcome(string Result, double GameMinutes, double WallSeconds, float PlayerLosses, float OpponentLosses,
    double? FirstAttackMinutes, int HookFailures, string? FirstLog, int AttackWaves = 0, double IdleTailMinutes = 0);

/// <summary>
/// Watches the match for attacks on the player's city centre and for the opponent's purchases. An attack wave begins
/// when an opponent soldier comes within <see cref="Reach"/> of the centre and ends once none has been there for
/// <see cref="Calm"/> game seconds. A purchase is any fall of the opponent's stock (gathering only raises it). It
/// only looks, so the match plays as it would without it.
/// </summary>
sealed class AttackWatch
{
    public const float Reach = 35f;
    public const double Calm = 30.0;

    readonly List<SceneObject> found = new();
    (int food, int wood, int gold)? stock;
    double lastNear = double.NegativeInfinity;
    bool inWave;

    /// <summary>The game minute of the first attack, or null while none came.</summary>
    public double? FirstMinute { get; private set; }

    public int Waves { get; private set; }

    /// <summary>The game second of the opponent's last purchase (0 before any).</summary>
    public double LastPurchase { get; private set; }

    public void Look(World world, double second)
    {
        if (world.Find(Vocabulary.Objects.EnemyCityCenter)?.Get<centerEnemy>() is { } cen && cen.Owner.ActiveInTree)
        {
            var now = (cen.food, cen.wood, cen.gold);
            if (stock is { } was && (now.food < was.food || now.wood < was.wood || now.gold < was.gold)) LastPurchase = second;
            stock = now;
        }
        var centre = world.Find(Vocabulary.Objects.PlayerCityCenter);
        if (centre == null || !centre.ActiveInTree) return;
        bool near = false;
        world.FindAllByTag(Vocabulary.Tags.Enemy, found);
        foreach (var o in found)
        {
            if (o.Get<SwordUnit>() == null && o.Get<ArcherUnit>() == null) continue;
            var d = o.Position - centre.Position;
            if (d.X * d.X + d.Z * d.Z < Reach * Reach) { near = true; break; }
        }
        if (near)
        {
            if (!inWave)
            {
                inWave = true;
                Waves++;
                FirstMinute ??= second / 60.0;
            }
            lastNear = second;
        }
        else if (inWave && second - lastNear >= Calm) inWave = false;
    }
}
