using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

public class WarlordTests
{
    static WarlordRow T => WarlordTable.Row;

    // The opponent's centre in the small scene with the warlord's mind beside it, in a match set to a difficulty.
    static EconomyFixture Base(Action<gameSetting>? difficulty = null, Action<centerEnemy>? editor = null) =>
        new(difficulty ?? (s => s.WarlordOn()), c =>
        {
            c.unitsLimit = OpponentTable.Base.UnitsLimit;
            c.Owner.Add<Warlord>();
            editor?.Invoke(c);
        });

    static Warlord Mind(EconomyFixture f) => f.Cen.Owner.Get<Warlord>()!;

    static void Stock(centerEnemy c, int food, int wood, int gold) => (c.food, c.wood, c.gold) = (food, wood, gold);

    static void Fall(SceneObject o)
    {
        var hp = o.Get<hpAll>()!;
        hp.TakeHit(hp.hp + 1000f);
    }

    static List<SceneObject> Soldiers(EconomyFixture f) => f.All("swordman").Concat(f.All("archer")).ToList();

    static bool Fights(SceneObject soldier) =>
        soldier.Get<SwordUnit>() is { } s ? s.Enabled : soldier.Get<ArcherUnit>()!.Enabled;

    static float Ground(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    // a standing house and barrack, its villagers at work and room for an army, and the stock for it
    static EconomyFixture ArmyReady(int villagers = 15)
    {
        var f = Base();
        var c = f.Cen;
        (c.houseQuantity, c.barrackQuantity, c.towerQuantity, c.buildsQuantity) = (8, 1, 1, 10);
        (c.villagerQuantityF, c.unitsQuantity, c.unitsLimit) = (villagers, villagers, villagers + T.LargestWave + 4);
        Stock(c, 100_000, 100_000, 100_000);
        return f;
    }

    [Theory]
    [InlineData("warlord", true)]
    [InlineData("hard", false)]
    [InlineData("sandbox", false)]
    public void Only_a_warlord_match_hands_the_opponents_decisions_to_the_warlord(string difficulty, bool warlord)
    {
        var f = Base(difficulty switch { "warlord" => s => s.WarlordOn(), "hard" => s => s.trudny(), _ => s => s.piaskownica() });
        Assert.Equal(warlord, Mind(f).Active);
        Assert.Equal(!warlord, f.Cen.Enabled);
        Assert.Equal(warlord ? T.Surcharge : difficulty == "hard" ? OpponentTable.Surcharge.Hard : OpponentTable.Surcharge.Sandbox, f.Cen.difficultyNumer);
    }

    [Fact]
    public void The_menus_warlord_button_starts_a_match_the_warlord_plays_and_its_statistics_name()
    {
        var f = Match.At();
        f.Click(Widgets.WarlordButton);
        Assert.Equal(new MatchSetup(4, false, 1, 2), MatchSetup.Of(f.Setting!));
        f.Play();
        f.Host.Step(2);
        var cen = f.Get<centerEnemy>(Objects.EnemyCityCenter);
        Assert.True(cen.Owner.Get<Warlord>()!.Active);
        Assert.False(cen.Enabled);
        Assert.Equal(T.Surcharge, cen.difficultyNumer);
        Assert.Equal("Difficulty: WARLORD", f.Stats.difficultyTx!.Text);
    }

    [Fact]
    public void A_fallen_unit_frees_its_place_for_a_new_recruit_and_a_fallen_house_takes_its_room_with_it()
    {
        var f = Base();
        var c = f.Cen;
        // food only: villagers up to the limit, then nothing more
        Stock(c, 10_000, 0, 0);
        f.Frame(OpponentTable.Base.UnitsLimit + 5);
        Assert.Equal(c.unitsLimit, c.unitsQuantity);
        int villagers = f.All("villagerF").Count + f.All("villagerW").Count + f.All("villagerG").Count;
        Assert.Equal(c.unitsLimit, villagers);

        Fall(f.NewestVillager);
        Assert.Equal(c.unitsLimit - 1, c.unitsQuantity);
        f.Frame(2);
        Assert.Equal(c.unitsLimit, c.unitsQuantity);
        Assert.Equal(villagers, f.All("villagerF").Count + f.All("villagerW").Count + f.All("villagerG").Count);

        // a house gives room while it stands
        int houses = f.Count("house");
        c.wood = centerEnemy.HouseWood;
        int before = c.unitsLimit;
        f.Frame(2);
        Assert.Equal(houses + 1, f.Count("house"));
        var house = f.All("house")[^1];
        Assert.Equal(before + 5, c.unitsLimit);
        c.wood = 0;
        f.Lose(house);
        Assert.Equal(before, c.unitsLimit);
    }

    [Fact]
    public void Soldiers_gather_at_the_muster_until_their_wave_is_due_and_full_then_leave_together_and_the_next_wave_is_larger()
    {
        var f = ArmyReady();
        var mind = Mind(f);
        int first = mind.NextWaveSize;
        Assert.Equal(T.FirstWave, first);
        f.Frame(first + 2);
        var soldiers = Soldiers(f);
        Assert.True(soldiers.Count >= first);
        // held: their own fighting off, each walking to a place at the muster
        Assert.All(soldiers, s => Assert.False(Fights(s)));
        Assert.All(soldiers, s => Assert.True(Ground(s.Get<NavAgent>()!.Destination, mind.MusterPoint) < 3 * T.MusterSpacing + 1f));
        Assert.Equal(soldiers.Count, mind.Mustered);
        Assert.Equal(0, mind.Waves);

        // nothing left to pay with: the wave does not grow while it waits
        Stock(f.Cen, 0, 0, 0);
        f.Host.StepSeconds(T.FirstWaveAt - 10f, 0.1f);
        Assert.Equal(0, mind.Waves);
        Assert.All(soldiers, s => Assert.False(Fights(s)));

        f.Host.StepSeconds(11f, 0.1f);
        Assert.Equal(1, mind.Waves);
        Assert.All(soldiers, s => Assert.True(Fights(s)));
        Assert.Equal(0, mind.Mustered);
        Assert.Equal(first + T.WaveGrowth, mind.NextWaveSize);
    }

    [Fact]
    public void A_wave_that_cannot_fill_leaves_with_what_has_gathered_once_its_patience_runs_out()
    {
        var f = ArmyReady();
        var mind = Mind(f);
        f.Frame(1);
        f.Cen.unitsLimit = f.Cen.unitsQuantity;
        int gathered = mind.Mustered;
        Assert.InRange(gathered, 1, mind.NextWaveSize - 1);
        f.Host.StepSeconds(T.FirstWaveAt + T.PatienceIntervals * T.WaveInterval - 5f, 0.1f);
        Assert.Equal(0, mind.Waves);
        f.Host.StepSeconds(6f, 0.1f);
        Assert.Equal(1, mind.Waves);
        Assert.All(Soldiers(f), s => Assert.True(Fights(s)));
    }

    [Fact]
    public void An_attack_on_the_base_sends_the_soldiers_near_home_to_meet_it_and_they_go_back_to_the_muster_after()
    {
        var f = ArmyReady();
        var mind = Mind(f);
        f.Frame(4);
        // nothing left to pay with: no more recruits
        Stock(f.Cen, 0, 0, 0);
        var soldiers = Soldiers(f);
        Assert.NotEmpty(soldiers);

        var intruder = f.World.Instantiate(Templates.Unit(UnitKind.swordman), f.Cen.Owner.Position + new Vector3(T.DefenceRadius - 5f, 0, 0), Quaternion.Identity);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        Assert.True(mind.UnderAttack);
        // no more than its share of defenders; the rest stay held at the muster
        var defenders = soldiers.Where(Fights).ToList();
        Assert.Equal(Math.Min(soldiers.Count, T.MostDefenders), defenders.Count);
        Assert.Equal(soldiers.Count - defenders.Count, mind.Mustered);
        // on their own again: they make for the intruder
        f.Frame(2);
        Assert.All(defenders, s => Assert.True(Ground(s.Get<NavAgent>()!.Destination, intruder.Position) < 2f));

        Fall(intruder);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        Assert.False(mind.UnderAttack);
        Assert.Equal(soldiers.Count, mind.Mustered);
        Assert.All(soldiers, s => Assert.False(Fights(s)));
        Assert.All(soldiers, s => Assert.True(Ground(s.Get<NavAgent>()!.Destination, mind.MusterPoint) < 3 * T.MusterSpacing + 1f));
    }

    [Fact]
    public void Soldiers_far_from_home_keep_to_their_attack_when_the_base_is_hit()
    {
        var f = ArmyReady();
        var mind = Mind(f);
        f.Frame(T.FirstWave + 1);
        // nothing left to pay with: no more recruits
        Stock(f.Cen, 0, 0, 0);
        f.Host.StepSeconds(T.FirstWaveAt + 1f, 0.1f);
        Assert.Equal(1, mind.Waves);
        var wave = Soldiers(f);
        var far = wave[0];
        far.Position = f.Cen.Owner.Position + new Vector3(0, 0, -(T.RecallRadius + 10f));
        var near = wave[1];
        near.Position = f.Cen.Owner.Position + new Vector3(0, 0, -(T.RecallRadius - 10f));
        var intruder = f.World.Instantiate(Templates.Unit(UnitKind.archer), f.Cen.Owner.Position + new Vector3(T.DefenceRadius - 5f, 0, 0), Quaternion.Identity);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        Assert.True(mind.UnderAttack);
        Fall(intruder);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        // the one near home met the attack and went back to the muster; the far one fights on its own
        Assert.False(Fights(near));
        Assert.True(Fights(far));
    }

    [Theory]
    [InlineData("tower")]
    [InlineData("barrack")]
    [InlineData("house")]
    public void A_lost_building_goes_up_again_once_it_can_pay(string kind)
    {
        var f = Base();
        var c = f.Cen;
        // no food: no recruits to spend what the rebuilding needs
        Stock(c, 0, 1000, 1000);
        f.Frame(6);
        Assert.Equal(1, f.Count("tower"));
        Assert.Equal(1, f.Count("barrack"));
        int houses = f.Count("house");
        Assert.True(houses >= T.TowerAfterHouses);

        Stock(c, 0, 0, 0);
        f.Lose(f.All(kind)[0]);
        f.Frame(1);
        // its population at the limit, so a house is wanted
        c.unitsQuantity = c.unitsLimit;
        f.Frame(2);
        Assert.Equal(kind == "house" ? houses - 1 : 0, f.Count(kind));
        // exactly the price, so one building goes up
        var price = kind switch
        {
            "tower" => (centerEnemy.TowerWood, centerEnemy.TowerGold),
            "barrack" => (centerEnemy.BarrackWood, 0),
            _ => (centerEnemy.HouseWood, 0),
        };
        Stock(c, 0, price.Item1, price.Item2);
        f.Frame(3);
        Assert.Equal(kind == "house" ? houses : 1, f.Count(kind));
    }

    [Fact]
    public void It_spends_what_it_gathers_beyond_its_reserve_on_houses_villagers_and_soldiers()
    {
        var f = Base();
        var c = f.Cen;
        Stock(c, 20_000, 20_000, 20_000);
        f.Frame(200);
        Assert.Equal(centerEnemy.MaxHouses, f.Count("house"));
        // the last buy may be a swordman and an archer at once, one past the limit
        Assert.InRange(c.unitsQuantity, c.unitsLimit, c.unitsLimit + 1);
        int villagers = c.villagerQuantityF + c.villagerQuantityW + c.villagerQuantityG;
        Assert.Equal(T.Villagers, villagers);
        Assert.Equal(c.unitsQuantity - villagers, Soldiers(f).Count);

        // gold short, food piling up: more villagers, up to the most it keeps
        f = Base();
        Stock(f.Cen, 20_000, 20_000, 0);
        f.Frame(200);
        Assert.Equal(T.MostVillagers, f.Cen.villagerQuantityF + f.Cen.villagerQuantityW + f.Cen.villagerQuantityG);
    }

    [Fact]
    public void A_wave_marches_on_the_players_centre_together_and_each_soldier_fights_once_a_player_object_is_near()
    {
        var (f, mind, centre, wave) = WaveOut();
        Assert.Equal(wave.Count, mind.Marching);
        Assert.All(wave, s => Assert.False(Fights(s)));
        Assert.All(wave, s => Assert.True(Ground(s.Get<NavAgent>()!.Destination, centre.Position) < 6 * T.MusterSpacing));

        // a player unit in the way of the first: it fights, the others march on
        var first = wave[0];
        f.World.Instantiate(Templates.Unit(UnitKind.villager), first.Position + new Vector3(T.EngageRadius - 2f, 0, 0), Quaternion.Identity);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        Assert.True(Fights(first));
        Assert.Equal(wave.Count(s => !Fights(s)), mind.Marching);
    }

    [Fact]
    public void A_soldier_it_cannot_pay_for_gives_way_to_a_villager_while_its_workforce_is_short()
    {
        var f = Base();
        var c = f.Cen;
        (c.houseQuantity, c.barrackQuantity, c.towerQuantity, c.buildsQuantity) = (2, 1, 1, 3);
        (c.villagerQuantityF, c.unitsQuantity, c.unitsLimit) = (T.VillagersFirst, T.VillagersFirst, 30);
        // no gold for a soldier, and food well below what counts as piling up
        Stock(c, T.SpendAbove / 2, 0, 0);
        f.Frame(2);
        Assert.True(c.villagerQuantityF + c.villagerQuantityW + c.villagerQuantityG > T.VillagersFirst);
        Assert.Empty(Soldiers(f));
    }

    [Fact]
    public void With_no_room_left_a_full_wave_leaves_at_once_instead_of_waiting_for_its_time()
    {
        var f = ArmyReady();
        var mind = Mind(f);
        f.Frame(T.FirstWave + 1);
        Assert.True(mind.Mustered >= mind.NextWaveSize);
        Assert.Equal(0, mind.Waves);
        // every house it may build stands and the population is at the limit
        f.Cen.unitsLimit = f.Cen.unitsQuantity;
        f.Frame(1);
        Assert.Equal(1, mind.Waves);
        Assert.Equal(0, mind.Mustered);
    }

    // the player's centre where the small scene's waves march, and a first wave of soldiers out towards it
    static (EconomyFixture f, Warlord mind, SceneObject centre, List<SceneObject> wave) WaveOut()
    {
        var f = ArmyReady();
        var mind = Mind(f);
        var centre = f.World.Create(Objects.PlayerCityCenter);
        centre.Tag = Tags.Player;
        centre.Position = new Vector3(0, 0, 90f);
        f.Frame(T.FirstWave + 1);
        // nothing left to pay with: no more recruits
        Stock(f.Cen, 0, 0, 0);
        f.Host.StepSeconds(T.FirstWaveAt + 1f, 0.1f);
        Assert.Equal(1, mind.Waves);
        return (f, mind, centre, Soldiers(f));
    }

    [Theory]
    [InlineData(UnitKind.swordman, false, false)] // a player soldier on the way: walked past
    [InlineData(UnitKind.swordman, true, true)] // near the player's centre: met
    [InlineData(UnitKind.villager, false, true)] // a villager at work on the way: struck
    public void A_marching_wave_walks_past_the_players_soldiers_until_it_nears_the_players_centre(UnitKind kind, bool nearCentre, bool fights)
    {
        var (f, _, centre, wave) = WaveOut();
        var first = wave[0];
        first.Position = centre.Position - new Vector3(0, 0, nearCentre ? T.ArriveRadius - 5f : T.ArriveRadius + 20f);
        f.World.Instantiate(Templates.Unit(kind), first.Position + new Vector3(T.EngageRadius - 2f, 0, 0), Quaternion.Identity);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        Assert.Equal(fights, Fights(first));
    }

    [Fact]
    public void A_wave_worn_down_below_its_share_comes_back_to_the_muster_to_join_the_next()
    {
        var (f, mind, _, wave) = WaveOut();
        // losses down to the share: the rest fight on
        int share = (int)MathF.Ceiling(wave.Count * T.RegroupBelow);
        foreach (var s in wave.Skip(share)) Fall(s);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        Assert.Equal(0, mind.Mustered);

        // one more lost: the survivors are held at the muster again
        Fall(wave[share - 1]);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        var left = wave.Take(share - 1).ToList();
        Assert.NotEmpty(left);
        Assert.Equal(left.Count, mind.Mustered);
        Assert.Equal(0, mind.Marching);
        Assert.All(left, s => Assert.False(Fights(s)));
        Assert.All(left, s => Assert.True(Ground(s.Get<NavAgent>()!.Destination, mind.MusterPoint) < 3 * T.MusterSpacing + 1f));
    }

    [Fact]
    public void With_its_base_attacked_it_holds_back_only_its_defence_and_what_gathers_beyond_leaves_for_the_players_base()
    {
        var f = ArmyReady();
        // room to spare, so no full wave leaves for want of it
        f.Cen.unitsLimit += 100;
        var mind = Mind(f);
        var centre = f.World.Create(Objects.PlayerCityCenter);
        centre.Tag = Tags.Player;
        centre.Position = new Vector3(0, 0, 90f);
        // behind the base, away from the muster
        var home = f.Cen.Owner.Position;
        var behind = home - (mind.MusterPoint - home) / T.MusterDistance * (T.DefenceRadius - 5f);
        f.World.Instantiate(Templates.Unit(UnitKind.archer), behind, Quaternion.Identity);
        f.Host.StepSeconds(T.WatchEvery + 0.1f);
        Assert.True(mind.UnderAttack);
        f.Frame(T.MostDefenders + T.RaidSize + 2);
        Assert.True(mind.UnderAttack);
        Assert.Equal(T.MostDefenders, Soldiers(f).Count(Fights));
        // a raid, long before the wave's time: it marches on the player's centre, and it is not one of the waves
        Assert.True(mind.Marching >= T.RaidSize);
        Assert.Equal(0, mind.Waves);
        var raid = Soldiers(f).Where(s => !Fights(s) && Ground(s.Get<NavAgent>()!.Destination, centre.Position) < Ground(s.Get<NavAgent>()!.Destination, mind.MusterPoint)).ToList();
        Assert.Equal(mind.Marching, raid.Count);
    }
}
