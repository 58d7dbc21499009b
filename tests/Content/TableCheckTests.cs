/*
 * Feeds damaged copies of the unit and building tables to their Checked methods and expects an
 * InvalidOperationException whose message names the fault. Each damaged table is made from the
 * game's real rows with one thing wrong, so a test case breaks a single rule. The last test passes
 * the real tables through the same check and counts what comes back.
 */
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Content;

/// <summary>The tables refuse to load when a kind has no row, two rows, or a row that names a place no building has.</summary>
public class TableCheckTests
{
    static UnitRow Row(UnitKind kind) => UnitTable.Of(kind);

    public static TheoryData<string, UnitRow[]> BrokenUnitTables()
    {
        // A copy: each case below filters or extends it into a new array, so the shared rows that
        // other tests read stay as they are.
        var rows = UnitTable.Rows.ToArray();
        return new()
        {
            { "the unit kind viking has no row", rows.Where(r => r.Kind != UnitKind.viking).ToArray() },
            { "two unit rows of the kind archer", [.. rows, Row(UnitKind.archer)] },
            { "a unit row names no kind", [.. rows, Row(UnitKind.archer) with { Kind = (UnitKind)99 }] },
            // a house trains nothing; a barrack's queues have no levels; no shop has a fourth level
            { "recruited at house level 1", rows.Select(r => r.Kind == UnitKind.axeman ? r with { RecruitedAt = [new(BuildingKind.house)] } : r).ToArray() },
            { "recruited at barrack level 2", rows.Select(r => r.Kind == UnitKind.axeman ? r with { RecruitedAt = [new(BuildingKind.barrack, 2)] } : r).ToArray() },
            { "recruited at workshop level 4", rows.Select(r => r.Kind == UnitKind.axeman ? r with { RecruitedAt = [new(BuildingKind.workshop, 4)] } : r).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenUnitTables))]
    public void A_unit_table_that_does_not_hold_together_fails_to_load(string says, UnitRow[] rows)
    {
        // The message is matched by a part of its text, so a table refused for some other reason
        // than the one named still fails the test.
        var e = Assert.Throws<InvalidOperationException>(() => UnitTable.Checked(rows));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_building_table_without_a_row_for_a_kind_or_with_two_fails_to_load()
    {
        var rows = BuildingTable.Rows.ToArray();
        Assert.Contains("the building kind wall has no row",
            Assert.Throws<InvalidOperationException>(() => BuildingTable.Checked(rows.Where(r => r.Kind != BuildingKind.wall).ToArray())).Message);
        Assert.Contains("two building rows of the kind farm",
            Assert.Throws<InvalidOperationException>(() => BuildingTable.Checked([.. rows, BuildingTable.Of(BuildingKind.farm)])).Message);
    }

    [Fact]
    public void The_game_s_own_tables_hold_together()
    {
        // A kind without a row already throws inside Checked; the count then shows that no kind
        // was dropped from the result.
        Assert.Equal(Enum.GetValues<UnitKind>().Length, UnitTable.Checked(UnitTable.Rows).Count);
        Assert.Equal(Enum.GetValues<BuildingKind>().Length, BuildingTable.Checked(BuildingTable.Rows).Count);
    }
}
