using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The projectile kinds: the player's arrow, bolt, stone and tower arrow, and the opponent's arrow.</summary>
public enum ProjectileKind { arrow, bolt, stone, towerArrow, arrowE }

/// <summary>One projectile kind: its flight, its hit and its look.</summary>
public sealed record ProjectileRow
{
    public required ProjectileKind Kind { get; init; }

    /// <summary>Distance travelled per second of game time.</summary>
    public required float Speed { get; init; }

    /// <summary>Radius of the sphere around it in which it hits.</summary>
    public required float HitRadius { get; init; }

    /// <summary>Seconds it flies before it disappears by itself.</summary>
    public required float Lifetime { get; init; }

    /// <summary>A player projectile that deals the stockpile's bow strength.</summary>
    public bool Archer { get; init; }

    /// <summary>A player projectile that deals the stockpile's crossbow strength.</summary>
    public bool Crossbowman { get; init; }

    /// <summary>A stone stays a moment after its hit.</summary>
    public bool Stone { get; init; }

    /// <summary>The opponent's projectile: its own strength before armour; it hurts the player's side.</summary>
    public float? OpponentAttack { get; init; }

    /// <summary>Its model, pointing along +Z.</summary>
    public required Func<Mesh> Model { get; init; }

    public bool Opponents => OpponentAttack != null;
}

public static class ProjectileTable
{
    public static readonly IReadOnlyList<ProjectileRow> Rows = new ProjectileRow[]
    {
        new() { Kind = ProjectileKind.arrow, Speed = 22f, HitRadius = 0.5f, Lifetime = 0.8f, Archer = true, Model = CombatModels.Arrow },
        new() { Kind = ProjectileKind.bolt, Speed = 26f, HitRadius = 0.5f, Lifetime = 0.8f, Crossbowman = true, Model = CombatModels.Bolt },
        // the stone deals the crossbow strength, which no upgrade changes, and the catapult's panel shows that same number
        new() { Kind = ProjectileKind.stone, Speed = 16f, HitRadius = 1.0f, Lifetime = 1.4f, Crossbowman = true, Stone = true, Model = CombatModels.Stone },
        // the player's tower shoots arrows: bow upgrades strengthen it too
        new() { Kind = ProjectileKind.towerArrow, Speed = 22f, HitRadius = 0.6f, Lifetime = 1.0f, Archer = true, Model = CombatModels.Arrow },
        new() { Kind = ProjectileKind.arrowE, Speed = 22f, HitRadius = 0.6f, Lifetime = 1.0f, OpponentAttack = 5f, Model = CombatModels.Arrow },
    };

    static readonly Dictionary<ProjectileKind, ProjectileRow> byKind = Rows.ToDictionary(r => r.Kind);

    public static ProjectileRow Of(ProjectileKind kind) => byKind[kind];

    static readonly Dictionary<ProjectileKind, Template> templates = new();

    /// <summary>The template of a projectile kind, named after the kind: its model and its behaviour, no collider.</summary>
    public static Template Template(ProjectileKind kind)
    {
        lock (templates)
        {
            if (!templates.TryGetValue(kind, out var t)) templates[kind] = t = new Template(kind.ToString(), w => Build(w, Of(kind)));
            return t;
        }
    }

    static SceneObject Build(World w, ProjectileRow row)
    {
        var o = w.Create(row.Kind.ToString());
        var r = o.Add<MeshRenderer>();
        r.Mesh = row.Model();
        r.CommonMaterial = Models.Plain;
        if (row.OpponentAttack is float attack)
        {
            var p = o.Add<arrowE>();
            (p.speed, p.range, p.time, p.attack) = (row.Speed, row.HitRadius, row.Lifetime, attack);
        }
        else
        {
            var p = o.Add<arrow>();
            (p.speed, p.range, p.time, p.archer, p.crossbowman, p.stone) = (row.Speed, row.HitRadius, row.Lifetime, row.Archer, row.Crossbowman, row.Stone);
        }
        return o;
    }
}
