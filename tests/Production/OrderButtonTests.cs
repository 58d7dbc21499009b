/*
 * Compares two ways of operating a match: clicking a panel button through the hand, and calling
 * the operation that button stands for. Each row of All describes one button, and the theory runs
 * it in two fresh matches from Rich. The first is prepared with Before and clicked while the
 * applied orders are recorded; the second is prepared with BeforeToday and called directly. The
 * recorded orders must equal what the row gives, and the Facts text of both matches must be
 * identical. The two matches have to be built in the same order, because Facts includes object
 * ids.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

/// <summary>
/// The buttons of the match's panels, clicked through the hand in the real match: each gives exactly the order it
/// stands for (or none, where it only opens a page), and once applied the match is where a direct call of the
/// operation the button reached before leaves it.
/// </summary>
public class OrderButtonTests
{
    // a building of the kind standing finished beside the player's centre, selected so its panel shows
    static SceneObject Building(Match m, BuildingKind kind)
    {
        // The centre already stands in a new match, so it only needs selecting; other kinds are
        // placed and finished first.
        if (kind == BuildingKind.cityCenter) return Selected(m, m.Center);
        var centre = m.Center;
        var b = m.World.Instantiate(ConstructionTemplates.Building(kind), centre.Position + centre.Right * 10f - centre.Forward * 12f, centre.Rotation);
        // Zeroing the time ends construction without waiting for it, and the two steps let that
        // take effect before the building is selected.
        b.Get<buildTime>()!.time = 0;
        m.Host.Step(2);
        return Selected(m, b);
    }

    /// <summary>
    /// The step after selecting lets the panel show before a test uses a button's rectangle.
    /// </summary>
    static SceneObject Selected(Match m, SceneObject b)
    {
        Match.Pc(b).selectPlayer();
        m.Host.Step();
        return b;
    }

    /// <summary>
    /// A button's case: the building it lies on (none for the match's own screens), what the person has done before
    /// (through the hand and, as the same step, through today's calls), the button, the order it gives and the call it
    /// stood for.
    /// </summary>
    internal sealed record Case(
        string Name, BuildingKind? On, Action<Match, SceneObject?> Before, Action<Match, SceneObject?> BeforeToday, string Button,
        Func<SceneObject?, Order?> Gives, Action<Match, SceneObject?> Today)
    {
    }

    /// <summary>
    /// Addresses an order to a building by its id, so b must not be null: rows without a building
    /// use Screen instead.
    /// </summary>
    static Order At(SceneObject? b, OrderKind kind, int arg = 0, int arg2 = 0) => new(kind, 0, b!.Id, arg: arg, arg2: arg2);

    /// <summary>
    /// Leaves the other fields at their defaults. Since whole orders are compared, a screen button
    /// that also sent a target or argument would fail.
    /// </summary>
    static Order Screen(OrderKind kind) => new(kind);

    // the first kind a workshop trains from its first level
    static readonly UnitKind Workshop = UnitTable.RecruitedIn(BuildingKind.workshop).First(r => r.LevelIn(BuildingKind.workshop) == 1).Kind;

    /// <summary>
    /// All reads this field and Workshop while it is being initialised, and static fields are set
    /// in textual order. Both must stay above All, or the table would be filled with null and a
    /// default kind.
    /// </summary>
    static readonly Action<Match, SceneObject?> Nothing = (_, _) => { };

    static T Of<T>(SceneObject? b) where T : Behaviour => b!.Get<T>()!;

    /// <summary>
    /// The resume and menu buttons need the menu panel active, because the theory refuses a button
    /// that is not shown. Pausing and showing the panel are therefore done together here.
    /// </summary>
    static void OpenPauseMenu(Match m, SceneObject? _)
    {
        m.Get<pause>(Objects.Gui).PauseOn();
        m.Obj(Widgets.PanelMenu).SetActiveFlag(true);
    }

    /// <summary>
    /// Before and BeforeToday differ where a page is involved. Show, ShowBow and ShowSword only
    /// open the page, and the order then carries its contents; Choose, updateBow1 and updateSword1
    /// set the choice inside the shop, which the direct call needs. For the bow page the order's
    /// arguments are 1, 1: weapon 1 at level 1.
    /// </summary>
    static readonly Case[] All =
    {
        new("centre recruits a villager", BuildingKind.cityCenter, Nothing, Nothing, ProductionWidgets.BuyButton(UnitKind.villager),
            b => At(b, OrderKind.Recruit, (int)UnitKind.villager), (_, b) => Of<RecruitButtons>(b).Buy(UnitKind.villager)),
        new("centre cancels", BuildingKind.cityCenter, (_, b) => Of<RecruitButtons>(b).Buy(UnitKind.villager), (_, b) => Of<RecruitButtons>(b).Buy(UnitKind.villager),
            ProductionWidgets.CancelButton, b => At(b, OrderKind.Cancel), (_, b) => Of<center>(b).cancelBuy()),
        new("barrack recruits a swordsman", BuildingKind.barrack, Nothing, Nothing, ProductionWidgets.BuyButton(UnitKind.swordman),
            b => At(b, OrderKind.Recruit, (int)UnitKind.swordman), (_, b) => Of<RecruitButtons>(b).Buy(UnitKind.swordman)),
        new("workshop level 2", BuildingKind.workshop, Nothing, Nothing, ProductionWidgets.Level2Button,
            b => At(b, OrderKind.Level, 2), (_, b) => Of<unitShop>(b).levUP2()),
        new("workshop choose opens the page only", BuildingKind.workshop, Nothing, Nothing, ProductionWidgets.ChooseButton(Workshop),
            _ => null, Nothing),
        new("workshop trains the kind of its page", BuildingKind.workshop, (_, b) => Of<unitShop>(b).Show(Workshop),
            (_, b) => Of<unitShop>(b).Choose(Workshop), ProductionWidgets.TrainButton,
            b => At(b, OrderKind.Recruit, (int)Workshop), (_, b) => Of<unitShop>(b).buyThisUnit()),
        new("workshop cancels", BuildingKind.workshop, (_, b) => { Of<unitShop>(b).Choose(Workshop); Of<unitShop>(b).buyThisUnit(); },
            (_, b) => { Of<unitShop>(b).Choose(Workshop); Of<unitShop>(b).buyThisUnit(); }, ProductionWidgets.CancelButton,
            b => At(b, OrderKind.Cancel), (_, b) => Of<unitShop>(b).buyCANCEL()),
        new("blacksmith upgrades the bow of its page", BuildingKind.blacksmith, (_, b) => Of<updatesShop>(b).ShowBow(),
            (_, b) => Of<updatesShop>(b).updateBow1(), ProductionWidgets.UpgradeButton,
            b => At(b, OrderKind.Upgrade, 1, 1), (_, b) => Of<updatesShop>(b).updateItem()),
        new("blacksmith back", BuildingKind.blacksmith, (_, b) => Of<updatesShop>(b).ShowSword(), (_, b) => Of<updatesShop>(b).updateSword1(),
            ProductionWidgets.BackButton, b => At(b, OrderKind.Cancel), (_, b) => Of<updatesShop>(b).updateCANCEL()),
        new("farm sows its fallow field", BuildingKind.farm, (m, b) => m.World.DestroyNow(Of<FarmField>(b).crop!),
            (m, b) => m.World.DestroyNow(Of<FarmField>(b).crop!), Vocabulary.Construction.SowButton, b => At(b, OrderKind.Sow),
            (_, b) => Of<FarmField>(b).sowAgain()),
        new("game speed", null, Nothing, Nothing, Widgets.SpeedButton, _ => Screen(OrderKind.Speed),
            (m, _) => m.Get<pause>(Objects.Gui).speedUP()),
        new("pause", null, Nothing, Nothing, Widgets.PauseButton, _ => Screen(OrderKind.Pause), (m, _) => m.Get<pause>(Objects.Gui).PauseOn()),
        new("resume", null, OpenPauseMenu, OpenPauseMenu, Widgets.ResumeButton, _ => Screen(OrderKind.Resume),
            (m, _) => m.Get<pause>(Objects.Gui).Resume()),
        new("collect the reward", null, (m, _) => m.Obj(Widgets.Nagroda).SetActiveFlag(true), (m, _) => m.Obj(Widgets.Nagroda).SetActiveFlag(true),
            Widgets.CollectButton, _ => Screen(OrderKind.Reward), (m, _) => m.Get<reklamaNagroda>(Objects.Scripts).collectReward()),
        new("leave for the menu", null, OpenPauseMenu, OpenPauseMenu, Widgets.MenuButton, _ => Screen(OrderKind.Leave),
            (m, _) =>
            {
                // The single Leave order stands for these two calls together, made in this
                // sequence.
                m.Get<reklamaShopIn>(Objects.Gui).interstitialOn2();
                m.Get<goToMenu>(Objects.Gui).goToMen();
            }),
    };

    /// <summary>
    /// Only the names are handed to the theory, which looks each row up again with Single, so two
    /// rows with the same name would make it throw.
    /// </summary>
    public static TheoryData<string> Cases => new(All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_button_clicked_through_the_hand_gives_its_order_and_does_what_its_operation_did(string name)
    {
        var c = All.Single(x => x.Name == name);
        var (hand, applied) = (Rich(), new List<Order>());
        var b = c.On is { } kind ? Building(hand, kind) : null;
        c.Before(hand, b);
        hand.Host.Step();
        // Recording starts after the preparation and its step, so the list holds just the orders
        // that come from the click.
        OrderBook.Of(hand.World).Applied = (_, orders) => applied.AddRange(orders);
        // The building's own button is looked for first; a row without a building falls through to
        // a search of the match by name.
        var button = (b?.FindDescendant(c.Button) ?? hand.Obj(c.Button)).Get<Button>()!;
        Assert.True(button.Owner.ActiveInTree, c.Button + " is not shown");
        // The click aims at a screen point, which is why the button must be shown. No step follows
        // before the check, so the click itself has to carry the order through to being applied.
        hand.Host.Hand.Click(button.Rect.Center);
        var expected = c.Gives(b);
        // A null expectation means the button opens a page and must give no order. Otherwise
        // Assert.Single also catches a button that gives its order twice.
        if (expected is { } o) Assert.Equal(o, Assert.Single(applied));
        else Assert.Empty(applied);

        // A second match starts from the same stock, so a difference in the final texts comes from
        // the route taken and not from the starting point.
        var today = Rich();
        var tb = c.On is { } k ? Building(today, k) : null;
        c.BeforeToday(today, tb);
        today.Host.Step();
        c.Today(today, tb);
        today.Host.Step(2);
        Assert.Equal(Facts(today), Facts(hand));
    }

    /// <summary>
    /// The stock of 2000 each and the limit of 50 leave room for the purchases in the table, so
    /// that both routes do not agree merely because both were refused.
    /// </summary>
    static Match Rich()
    {
        var m = new Match();
        (m.Res.food, m.Res.wood, m.Res.gold, m.Res.unitsLimit) = (2000, 2000, 2000, 50);
        return m;
    }

    // what the match holds that a button could change: the stock, the speed, every queue, level, upgrade and field
    static string Facts(Match m)
    {
        // Leaving for the menu changes the scene, and then the scene's name alone is compared.
        if (m.Scene != GameScene.Name) return "scene " + m.Scene;
        var facts = new List<string> { $"food {m.Res.food} wood {m.Res.wood} gold {m.Res.gold} scale {m.TimeScale} lv {m.Res.lvSword}/{m.Res.lvBow}" };
        // Sorting by id makes the text independent of the order in which the world lists its
        // objects. Destroyed objects and those without the player's tag are left out.
        foreach (var o in m.World.AllObjects.Where(o => o.Exists() && o.Tag == Tags.Player).OrderBy(o => o.Id))
        {
            // Each component found adds its own line, so a building without production adds none.
            // Pages that are merely open are not recorded, since the two routes may differ there.
            if (o.Get<center>() is { } c) facts.Add($"#{o.Id} queued {string.Join(",", center.Kinds.Select(c.Queued))}");
            if (o.Get<unitShop>() is { } s) facts.Add($"#{o.Id} level {s.Level} chosen {s.Chosen} ordered {s.orderQuantity}");
            if (o.Get<updatesShop>() is { } u) facts.Add($"#{o.Id} upgrading {u.updateStart} sword {u.sword} bow {u.bow}");
            if (o.Get<FarmField>() is { } f) facts.Add($"#{o.Id} fallow {f.Fallow}");
        }
        return string.Join("\n", facts);
    }
}
