using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>What an alert is about; each kind has its own line and its own rate limit.</summary>
public enum AlertKind { UnitsAttacked, BuildingAttacked, CityCentreAttacked, VillagerReady, UpgradeComplete, DepositUsedUp }

/// <summary>
/// Alerts: a short line on the screen, a sound and a ping on the minimap when the player's units, buildings or city
/// centre come under attack, a villager is ready, an upgrade completes or a deposit the player's villagers gathered
/// from is used up (they stand idle then); at most one of each kind every
/// <see cref="Cooldown"/> real seconds. Space jumps to the place of the last one (<see cref="DeskCommands"/>).
/// It watches the game's state a few times a second and changes none of it.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("LastKind", "LastPlace", "Raised", "WatchSeconds", "gathered", "hitPoints", "lastRaised", "lineUntil", "newestVillager", "nextWatch", "shopLevels", "stamp", "upgradeLevels", "watching"), NotHashed(Because.Link, "Line", "Map", "Sound", "res"), NotHashed(Because.Scratch, "found", "gone", "gatheredNow")]
public sealed class Alerts : Behaviour
{
    /// <summary>Real seconds before the same kind of alert may sound again.</summary>
    public const float Cooldown = 6f;

    /// <summary>Real seconds a line stays on the screen.</summary>
    public const float LineSeconds = 4f;

    /// <summary>Real seconds between two looks at the game's state.</summary>
    public float WatchSeconds = 0.2f;

    public Label? Line;
    public SoundSource? Sound;
    public Minimap? Map;

    readonly double[] lastRaised = new double[Enum.GetValues<AlertKind>().Length];
    double lineUntil;
    double nextWatch;
    bool watching;
    long newestVillager;
    int upgradeLevels = -1;
    readonly List<SceneObject> found = new();
    readonly Dictionary<long, (float hp, int stamp)> hitPoints = new();
    readonly Dictionary<long, (int level, int stamp)> shopLevels = new();
    readonly List<long> gone = new();
    // the deposits the player's villagers gathered from at the last look, and where they stood
    Dictionary<SceneObject, Vector3> gathered = new(), gatheredNow = new();
    int stamp;
    resources? res;

    /// <summary>Where the last alert happened, if one did.</summary>
    public Vector3? LastPlace { get; private set; }

    public AlertKind? LastKind { get; private set; }

    /// <summary>How many alerts were raised (after the rate limit).</summary>
    public int Raised { get; private set; }

    public Alerts()
    {
        Array.Fill(lastRaised, double.NegativeInfinity);
    }

    public static string Text(AlertKind kind) => kind switch
    {
        AlertKind.UnitsAttacked => "Your units are under attack",
        AlertKind.BuildingAttacked => "A building is under attack",
        AlertKind.CityCentreAttacked => "The city centre is under attack",
        AlertKind.VillagerReady => "Villager ready",
        AlertKind.DepositUsedUp => "A deposit is used up",
        _ => "Upgrade complete",
    };

    protected override void OnStart()
    {
        res = Find(Objects.Scripts)?.Get<resources>();
        Line?.Owner.SetActiveFlag(false);
    }

    /// <summary>Raises the alert unless one of its kind was raised less than <see cref="Cooldown"/> ago; returns whether it was.</summary>
    public bool Raise(AlertKind kind, Vector3 place)
    {
        double now = Time.RealNow;
        if (now - lastRaised[(int)kind] < Cooldown) return false;
        lastRaised[(int)kind] = now;
        LastPlace = place;
        LastKind = kind;
        Raised++;
        if (Line != null)
        {
            Line.Text = Text(kind);
            Line.Owner.SetActiveFlag(true);
        }
        lineUntil = now + LineSeconds;
        Sound?.Play();
        Map?.Ping(place);
        return true;
    }

    protected override void OnFrame()
    {
        double now = Time.RealNow;
        if (Line != null && Line.Owner.ActiveFlag && now >= lineUntil) Line.Owner.SetActiveFlag(false);
        if (now < nextWatch) return;
        nextWatch = now + WatchSeconds;
        WatchVillagers();
        WatchUpgrades();
        WatchPlayerObjects();
        WatchDeposits();
    }

    // a deposit that player villagers gathered from at the last look and that is gone now was used up under them
    void WatchDeposits()
    {
        Vector3? place = null;
        foreach (var (deposit, at) in gathered)
            if (!deposit.Exists() || deposit.Get<resourceFWG>() is null or { Removed: true }) { place = at; break; }
        if (place is Vector3 p) Raise(AlertKind.DepositUsedUp, p);

        gatheredNow.Clear();
        FindByTag(Tags.Player, found);
        foreach (var o in found)
        {
            if (o.Get<PlayerController>() is not { villager: true, build: false, resourceCollector: true } pc) continue;
            var d = pc.ono;
            if (d.Exists() && d!.Get<resourceFWG>() is { Removed: false }) gatheredNow[d] = d.Position;
        }
        (gathered, gatheredNow) = (gatheredNow, gathered);
    }

    // a villager newer than every one seen before is a recruit; the first look only learns the starting ones
    void WatchVillagers()
    {
        FindByTag(Tags.Player, found);
        long newest = newestVillager;
        SceneObject? recruit = null;
        foreach (var o in found)
        {
            if (o.Get<PlayerController>() is not { villager: true, build: false } || o.Id <= newestVillager) continue;
            if (o.Id > newest) { newest = o.Id; recruit = o; }
        }
        if (watching && recruit != null) Raise(AlertKind.VillagerReady, recruit.Position);
        newestVillager = newest;
        watching = true;
    }

    void WatchUpgrades()
    {
        if (res == null) return;
        int levels = res.lvSword + res.lvBow + res.lvSpear + res.lvAxe;
        if (upgradeLevels >= 0 && levels > upgradeLevels)
        {
            var centre = Find(Objects.PlayerCityCenter);
            Raise(AlertKind.UpgradeComplete, UpgradePlace() ?? centre?.Position ?? Vector3.Zero);
        }
        upgradeLevels = levels;
    }

    // Any loss of hit points since the last look is an attack: on the city centre, on another building, or on units;
    // a training building's level rising is an upgrade.
    void WatchPlayerObjects()
    {
        stamp++;
        FindByTag(Tags.Player, found);
        SceneObject? unit = null, building = null, centre = null, upgraded = null;
        foreach (var o in found)
        {
            if (o.Get<unitShop>() is { } shop)
            {
                // a training building's level rising is an upgrade there; a new building only learns its level
                int level = shop.Level;
                if (shopLevels.TryGetValue(o.Id, out var was) && level > was.level) upgraded ??= o;
                shopLevels[o.Id] = (level, stamp);
            }
            var hp = o.Get<hpAll>();
            if (hp == null || hp.Fallen) continue;
            bool lost = hitPoints.TryGetValue(o.Id, out var before) && hp.hp < before.hp;
            hitPoints[o.Id] = (hp.hp, stamp);
            if (!lost) continue;
            if (hp.centerPlayer) centre ??= o;
            else if (o.Get<PlayerController>() is { build: true }) building ??= o;
            else unit ??= o;
        }
        if (centre != null) Raise(AlertKind.CityCentreAttacked, centre.Position);
        if (building != null) Raise(AlertKind.BuildingAttacked, building.Position);
        if (unit != null) Raise(AlertKind.UnitsAttacked, unit.Position);
        if (upgraded != null) Raise(AlertKind.UpgradeComplete, upgraded.Position);

        // forget the fallen
        gone.Clear();
        foreach (var (id, entry) in hitPoints) if (entry.stamp != stamp) gone.Add(id);
        foreach (var id in gone) hitPoints.Remove(id);
        gone.Clear();
        foreach (var (id, entry) in shopLevels) if (entry.stamp != stamp) gone.Add(id);
        foreach (var id in gone) shopLevels.Remove(id);
    }

    // the weapon upgrades are made at the blacksmith
    Vector3? UpgradePlace()
    {
        FindByTag(Tags.Player, found);
        foreach (var o in found)
            if (o.Get<updatesShop>() != null) return o.Position;
        return null;
    }
}
