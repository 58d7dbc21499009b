using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Economy;

/// <summary>
/// Villagers sent to a deposit from every side all stand where their reach meets it and keep gathering: also at its
/// corners, with the deposit turned, and with a building standing right beside it on the side they come from (the
/// spot they are led to is at the deposit's own edge, not behind the building).
/// </summary>
public class DepositReachTests
{
    const int Sides = 8;
    const float Seconds = 16f, StillTaking = 3.5f;

    // the second of the minute picks the start place, and with it how the deposits by the city centre are turned
    public static TheoryData<string, BuildingKind?, int> Cases() => new()
    {
        { Tags.Gold, null, 0 }, { Tags.Gold, null, 8 }, { Tags.Gold, BuildingKind.house, 0 }, { Tags.Gold, BuildingKind.wall, 8 },
        { Tags.Wood, null, 0 }, { Tags.Wood, null, 8 }, { Tags.Wood, BuildingKind.wall, 0 },
        { Tags.Food, null, 0 }, { Tags.Food, BuildingKind.house, 8 },
        { "farm", BuildingKind.house, 0 },
    };

    static SceneObject Finished(Match m, BuildingKind kind, Vector3 at, float heading)
    {
        var o = m.World.Instantiate(ConstructionTemplates.Building(kind), at, Angles.Euler(0, heading, 0));
        m.Host.Step();
        o.Get<buildTime>()?.buildDone();
        m.Host.Step(2);
        return o;
    }

    // how far the deposit's body reaches from its centre toward a side
    static float HalfWidth(SceneObject deposit)
    {
        var box = deposit.Get<BoxCollider>()!;
        return MathF.Max(box.Size.X, box.Size.Z) / 2;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Villagers_sent_from_every_side_all_reach_the_deposit_and_keep_gathering(string deposit, BuildingKind? beside, int second)
    {
        var m = new Match(second);
        m.Click(Widgets.InfoOkButton);
        SceneObject target;
        if (deposit == "farm")
        {
            var farm = Finished(m, BuildingKind.farm, m.Center.Position + new Vector3(16, 0, -16), 0f);
            m.Host.Step(3);
            target = farm.Get<FarmField>()!.crop!;
        }
        else
            target = m.World.AllObjects.Where(o => o.Tag == deposit && o.Exists())
                .OrderBy(o => Vector3.Distance(o.Position, m.Center.Position)).First();

        // the building stands on the side toward the city centre, its long side to the deposit, with less room
        // between the two than a walker needs
        var toCentre = Vector3.Normalize((m.Center.Position - target.Position) with { Y = 0 });
        if (beside is BuildingKind kind)
        {
            var depth = BuildingTable.Of(kind).Footprint.Y;
            float from = deposit == "farm" ? BuildingTable.Of(BuildingKind.farm).Footprint.X / 2 : HalfWidth(target);
            Finished(m, kind, target.Position + toCentre * (from + 0.6f + depth / 2), MathF.Atan2(toCentre.X, toCentre.Z) * 180f / MathF.PI);
        }

        var villagers = new List<PlayerController>();
        float turn = MathF.Atan2(toCentre.Z, toCentre.X);
        for (int i = 0; i < Sides; i++)
        {
            float a = turn + MathF.Tau * i / Sides;
            var from = m.World.Navigation.NearestWalkable(target.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 10f);
            villagers.Add(Match.Pc(m.Spawn(UnitKind.villager, from)));
        }
        m.Host.Step(2);
        foreach (var pc in villagers)
        {
            pc.selectPlayer();
            pc.OrderAt(target, target.Position);
        }

        var takes = new int[Sides];
        var lastTake = new float[Sides];
        var tims = villagers.Select(pc => pc.tim).ToArray();
        int frames = (int)(Seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            m.Host.Step();
            for (int i = 0; i < Sides; i++)
            {
                if (villagers[i].tim > tims[i]) { takes[i]++; lastTake[i] = f / 60f; }
                tims[i] = villagers[i].tim;
            }
        }
        var short_ = Enumerable.Range(0, Sides).Where(i => takes[i] < 4 || lastTake[i] < Seconds - StillTaking)
            .Select(i => $"side {i}: {takes[i]} takes, the last at {lastTake[i]:F1} s, standing {Vector3.Distance(villagers[i].Owner.Position, target.Position):F2} from the centre")
            .ToList();
        Assert.True(short_.Count == 0, string.Join("; ", short_));
        Assert.All(villagers, pc => Assert.Equal(target, pc.ono));
    }

    [Theory]
    [InlineData(Tags.Gold, 0)]
    [InlineData(Tags.Gold, 8)]
    [InlineData(Tags.Wood, 0)]
    [InlineData(Tags.Wood, 8)]
    public void A_lone_villager_sent_from_any_side_or_corner_reaches_the_deposit(string tag, int second)
    {
        var m = new Match(second);
        m.Click(Widgets.InfoOkButton);
        var target = m.World.AllObjects.Where(o => o.Tag == tag && o.Exists())
            .OrderBy(o => Vector3.Distance(o.Position, m.Center.Position)).First();
        var deposit = target.Get<resourceFWG>()!;
        var missed = new List<string>();
        for (int i = 0; i < Sides; i++)
        {
            // along the deposit's own axes and diagonals, so the corners of its carved ground come up
            var a = Vector3.Transform(new Vector3(MathF.Cos(MathF.Tau * i / Sides), 0, MathF.Sin(MathF.Tau * i / Sides)), target.Rotation);
            var v = m.Spawn(UnitKind.villager, m.World.Navigation.NearestWalkable(target.Position + a * 8f));
            var pc = Match.Pc(v);
            pc.selectPlayer();
            pc.OrderAt(target, target.Position);
            int before = deposit.quantity;
            m.Wait(6f);
            if (deposit.quantity >= before - 2)
                missed.Add($"side {i}: took {before - deposit.quantity}, standing {Vector3.Distance(v.Position, target.Position):F2} from the centre");
            m.World.Destroy(v);
            m.Host.Step();
        }
        Assert.True(missed.Count == 0, string.Join("; ", missed));
    }
}
