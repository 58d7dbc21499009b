/*
 * Builds units, buildings and the city centre from their templates and compares them with the
 * table rows they come from. StockpileWorld supplies the world most tests start from: it holds a
 * stockpile whose attack and armour figures are distinct, so that a value copied from the wrong
 * field is seen. Some tests then step the world once before they read the components, while others
 * remove one reference and expect the template's own check to name it. The building test needs no
 * stockpile and works on the models directly.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Content;

public class TemplateTests
{
    // a world with the stockpile on the scripts object, as units copy their attack and armour from it: the match's
    // stockpile, each attack and armour then made a figure of its own, so a unit that copied the wrong one shows it
    static (World w, resources res) StockpileWorld()
    {
        var w = new World();
        // Assigned inside the Build callback, which has to have run before the pair is returned.
        resources res = null!;
        w.Build(() =>
        {
            res = w.Create(Objects.Scripts).Add<resources>();
            // The usual stockpile is filled in first and the distinct figures written over it; in
            // the other order they would be lost wherever Stockpile sets the same fields.
            SmallScene.Stockpile(res);
            (res.attackVillager, res.attackSword, res.attackBow, res.attackCatapult) = (101, 102, 103, 104);
            (res.attackSpearman, res.attackAxeman, res.attackCrossbowman, res.attackViking) = (105, 106, 107, 108);
            (res.armorKnight, res.armorViking) = (201, 202);
        });
        return (w, res);
    }

    [Fact]
    public void Every_attack_and_armour_field_of_the_stockpile_is_the_field_of_one_stat_the_rows_read_and_starts_above_zero()
    {
        var (_, res) = StockpileWorld();
        // The fields are found by reflection, so an attack or armour field added to the stockpile
        // is tested without a change here, and fails until a stat points to it.
        var strengths = typeof(resources).GetFields()
            .Where(f => f.FieldType == typeof(int) && (f.Name.StartsWith("attack") || f.Name.StartsWith("armor"))).ToList();
        // each stat marks its own field: every strength gets one mark, and no two stats share a field
        for (int i = 0; i < UnitTable.Stats.Count; i++) UnitTable.Stats[i].Field(res) = 1000 + i;
        // Field gives a reference into the stockpile, so the marks land in its fields. With three
        // stats the fields must hold 1000, 1001 and 1002: if two stats shared a field, the later
        // mark would replace the earlier, and a field without a stat would keep its old figure.
        Assert.Equal(Enumerable.Range(1000, UnitTable.Stats.Count).Order(), strengths.Select(f => (int)f.GetValue(res)!).Order());

        UnitTable.StartStats(res);
        Assert.All(strengths, f => Assert.True((int)f.GetValue(res)! > 0, f.Name + " starts at nothing"));
    }

    [Fact]
    public void Every_template_builds_with_its_wiring_complete()
    {
        var (w, _) = StockpileWorld();
        foreach (var t in Templates.All)
        {
            var o = w.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            Assert.Equal(t.Name + Objects.Clone, o.Name);
        }
        w.Step(1 / 60f);
    }

    public static TheoryData<string> UnitReferences => new()
    {
        nameof(PlayerController.bow), nameof(PlayerController.attackTx), nameof(PlayerController.GOCanvas), nameof(PlayerController.audioWeapon),
        Objects.SelectionRing, nameof(animeXD.anim), nameof(PlayerController.axe),
    };

    [Theory]
    [MemberData(nameof(UnitReferences))]
    public void A_unit_missing_a_required_reference_fails_its_check_by_name(string reference)
    {
        var (w, _) = StockpileWorld();
        var u = w.Instantiate(Templates.Unit(UnitKind.villager), Vector3.Zero, Quaternion.Identity);
        var pc = u.Get<PlayerController>()!;
        switch (reference)
        {
            case nameof(PlayerController.bow): pc.bow = null; break;
            case nameof(PlayerController.attackTx): pc.attackTx = null; break;
            case nameof(PlayerController.GOCanvas): pc.GOCanvas = null; break;
            case nameof(PlayerController.audioWeapon): pc.audioWeapon = null; break;
            // The ring is a child object and not a field of a component, so it is destroyed.
            // DestroyNow takes it away at once, before CheckUnit looks for it.
            case Objects.SelectionRing: w.DestroyNow(u.FindChild(Objects.SelectionRing)!); break;
            case nameof(animeXD.anim): u.Get<animeXD>()!.anim = null; break;
            case nameof(PlayerController.axe): pc.axe = null; break;
        }
        var e = Assert.Throws<InvalidOperationException>(() => Templates.CheckUnit(u, UnitTable.Of(UnitKind.villager)));
        // The message must name both the reference and the kind, as the same check serves each
        // unit template.
        Assert.Contains(reference, e.Message);
        Assert.Contains(nameof(UnitKind.villager), e.Message);
    }

    [Fact]
    public void A_city_centre_without_its_flag_fails_its_check()
    {
        var (w, _) = StockpileWorld();
        var c = w.Instantiate(Templates.CityCenter, Vector3.Zero, Quaternion.Identity);
        // The untouched centre passes first, which ties the later exception to the flag alone.
        Templates.CheckCityCenter(c);
        c.Get<PlayerController>()!.flag = null;
        Assert.Contains(nameof(PlayerController.flag), Assert.Throws<InvalidOperationException>(() => Templates.CheckCityCenter(c)).Message);
    }

    [Fact]
    public void Each_unit_is_what_its_row_says_attack_armour_panel_sound_strike_and_walk()
    {
        var (w, res) = StockpileWorld();
        // ToList makes the units here, once. Left as a lazy query, they would be instantiated only
        // in the loop, after the step that is meant to start them.
        var units = UnitTable.Rows.Select(r => (row: r, o: w.Instantiate(Templates.Unit(r.Kind), Vector3.Zero, Quaternion.Identity))).ToList();
        w.Step(1 / 60f);
        foreach (var (row, o) in units)
        {
            var pc = o.Get<PlayerController>()!;
            Assert.Same(row, UnitTable.Of(pc));     // its own kind flag and no other kind's before it
            Assert.Equal(row.AttackStat.Field(res), pc.Attack);
            // A row with an ArmorStat reads its armour from the stockpile; one without it has the
            // fixed Armor of the row. Only the first sort has an armour text on its panel.
            Assert.Equal(row.ArmorStat?.Field(res) ?? row.Armor, pc.armor);
            Assert.Equal(row.ArmorStat != null, pc.armorTx != null);
            Assert.Equal(row.Title, pc.GOCanvas!.FindDescendant(Widgets.PanelTitle)!.Get<Label>()!.Text);
            Assert.Equal(row.WeaponSound, pc.audioWeapon!.Clip);
            Assert.Equal((row.Range, row.SpeedAttack, row.AttackMode), (pc.range, pc.speedAttack, pc.attackMode));

            var a = o.Get<animeXD>()!;
            a.AttackOn();
            // The whole list of strikes that are on is compared, so a second strike switched on
            // beside the row's own fails too.
            Assert.Equal(new[] { row.Strike }, AnimParams.Strikes.Where(a.anim!.GetBool));
            // A move of 0.1 within a step of 1/60 second is a speed of 6 units a second, which the
            // animation driver has to notice as walking.
            o.Position += new Vector3(0.1f, 0, 0);
            w.Step(1 / 60f);
            Assert.True(a.anim.HasFloat(row.Walk));
            Assert.Equal(row.Carries, o.FindDescendant(Joints.CarryWood) != null);
        }
    }

    [Fact]
    public void Every_building_kind_has_a_row_a_model_and_a_site_within_its_footprint()
    {
        // Compares in order, so the rows must follow the order of the enum, with no kind missing
        // or repeated.
        Assert.Equal(Enum.GetValues<BuildingKind>(), BuildingTable.Rows.Select(r => r.Kind));
        var w = new World();
        foreach (var row in BuildingTable.Rows)
        {
            var holder = w.Create(row.Kind.ToString());
            var model = Models.Building(w, row.Kind, holder);
            var site = Models.BuildingSite(w, row.Kind, holder);
            Assert.Equal(Parts.BuildingModel, model.Owner.Name);
            Assert.Equal(Parts.BuildingSite, site.Owner.Name);
            Assert.False(site.Owner.ActiveFlag);
            Assert.NotEmpty(model.Mesh!.Indices);
            var size = site.Mesh!.BoundsMax - site.Mesh.BoundsMin;
            // The footprint's Y is depth and is measured along the world's Z. For a side of 5 the
            // site may span from 4 to 5.01: it may fall short by a fifth but hardly reach over the
            // edge.
            Assert.InRange(size.X, row.Footprint.X * 0.8f, row.Footprint.X + 0.01f);
            Assert.InRange(size.Z, row.Footprint.Y * 0.8f, row.Footprint.Y + 0.01f);
            Assert.True(row.HitPoints > 0 && row.BarHeight > 0);
            Assert.Equal(row.Kind == BuildingKind.cityCenter, row.CostLine == "");
        }
    }
}
