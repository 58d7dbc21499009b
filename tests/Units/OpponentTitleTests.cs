/*
 * Runs one case per entry in OpponentTemplates.All, instantiating each in a fresh World and
 * comparing OpponentInfo.TitleOf with a name looked up in the unit or building tables.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Units;

/// <summary>An opponent object's plate names it as the player's own panels name that kind.</summary>
public class OpponentTitleTests
{
    public static TheoryData<string> Templates => new(OpponentTemplates.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_opponent_template_is_named_as_the_players_panels_name_its_kind(string name)
    {
        var w = new World();
        var o = w.Instantiate(OpponentTemplates.All.Single(t => t.Name == name), Vector3.Zero, Quaternion.Identity);
        var hp = o.Get<hpAll>()!;
        // A matching OpponentTable row wins and leads through its Look to a unit title; otherwise
        // the hpAll flags choose the building, with tower when neither is set.
        string expected = OpponentTable.Rows.FirstOrDefault(r => r.Name == name) is { } row ? UnitTable.Of(row.Look).Title
            : hp.enemyHouse ? BuildingTable.Of(BuildingKind.house).Name
            : hp.enemyBarrack ? BuildingTable.Of(BuildingKind.barrack).Name
            : BuildingTable.Of(BuildingKind.tower).Name;
        Assert.Equal(expected, OpponentInfo.TitleOf(hp, o));
    }
}
