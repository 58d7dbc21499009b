using PocketSiege.Platform;
using C = PocketSiege.Game.Vocabulary.Construction;
using P = PocketSiege.Game.Vocabulary.ProductionWidgets;

namespace PocketSiege.Game.Content;

/// <summary>
/// The key of each button of a unit's or building's panel, and what the buy and build buttons' tooltips add about
/// the thing they make. Keys only act on buttons that show, so one letter may serve on two panels that never show
/// together; letters that other commands use (A, H, Q, E, R, T, digits) are left out.
/// </summary>
public static class DeskKeys
{
    /// <summary>A panel button's key; <see cref="EverySelected"/> presses it on every selected object's panel, not just one.</summary>
    public readonly record struct Binding(Key Key, bool EverySelected = false);

    public static readonly IReadOnlyDictionary<string, Binding> Buttons = Joined(new Dictionary<string, Binding>
    {
        // a unit's own panel: each selected unit changes its mode
        [Widgets.AttackModeButton] = new(Key.Z, EverySelected: true),
        [Widgets.DefenceModeButton] = new(Key.X, EverySelected: true),
    },
        // a villager's build menu: each kind's key is in its row
        BuildingTable.Placeable.Where(r => r.Key != null).Select(r => KeyValuePair.Create(C.ChooseButton(r.Kind), new Binding(r.Key!.Value))),
        new Dictionary<string, Binding>
        {
            [C.StartBuildButton] = new(Key.B),
            [C.BackButton] = new(Key.V),
            [C.SowButton] = new(Key.F),
        },
        // recruiting in the city centre and the barrack: each kind's buy button takes its row's key
        UnitKeys(P.BuyButton, Offered(Training.Queues)),
        new Dictionary<string, Binding>
        {
            [P.CancelButton] = new(Key.X),
            [P.RallyButton] = new(Key.G),
        },
        // the archery's and the workshop's list and order pages: each kind's choose button takes its row's key
        UnitKeys(P.ChooseButton, Offered(Training.Orders)),
        new Dictionary<string, Binding>
        {
            [P.Level2Button] = new(Key.U),
            [P.Level3Button] = new(Key.O),
            [P.TrainButton] = new(Key.B),

            // the blacksmith
            [P.SwordButton] = new(Key.S),
            [P.BowButton] = new(Key.C),
            [P.UpgradeButton] = new(Key.B),
            [P.BackButton] = new(Key.V),
        });

    // The buttons of the given unit kinds, each bound to its kind's key.
    // the kinds the buildings that train this way offer, building by building in the order of their rows, each once
    static IEnumerable<UnitKind> Offered(Training trains) =>
        BuildingTable.Rows.Where(b => b.Trains == trains).SelectMany(b => UnitTable.RecruitedIn(b.Kind)).Select(r => r.Kind).Distinct();

    static IEnumerable<KeyValuePair<string, Binding>> UnitKeys(Func<UnitKind, string> button, IEnumerable<UnitKind> kinds) =>
        kinds.Select(k => KeyValuePair.Create(button(k), new Binding(UnitTable.Of(k).Key)));

    // The parts in order, as one table: the order of the letters is the order in which keys pressed together act.
    static IReadOnlyDictionary<string, Binding> Joined(params IEnumerable<KeyValuePair<string, Binding>>[] parts)
    {
        var all = new Dictionary<string, Binding>();
        foreach (var part in parts)
            foreach (var (name, binding) in part) all[name] = binding;
        return all;
    }

    /// <summary>
    /// Every mouse and key binding of the match, as the help text and the pause menu's controls card list them:
    /// what to press, and what it does.
    /// </summary>
    public static readonly (string Press, string Does)[] Controls =
    {
        ("Left click", "select; with units selected, click where to go, an enemy or a deposit"),
        ("Left drag", "move the view; wheel: zoom"),
        ("Right click", "order the selection there, keeping it selected"),
        ("Shift + drag", "select the units in the box (a building if no unit)"),
        ("Shift + click", "add a unit to the selection, or take it out"),
        ("Double click", "every unit of that kind on screen"),
        ("Ctrl+A", "the whole army, without villagers"),
        ("A, then click", "attack-move there (right click cancels)"),
        ("Ctrl+1 to 9", "make the selection a group; 1 to 9 selects it, twice centres on it"),
        ("H / . / Space", "city centre / next idle villager / last alert"),
        ("Panel letters", "press that button (its letter is in its corner)"),
        ("Minimap", "left click: look there; right click: order there"),
        ("Arrows", "pan (also the screen's edges in full screen); Q and E turn"),
        ("Placing", "R and T turn the ghost, Enter builds, Backspace cancels"),
        ("Esc / F11", "pause menu / full screen (also Alt+Enter)"),
        ("Playing together", "Alt+click: ping a place for both; Enter: a line to your friend"),
    };

    /// <summary>The bindings as lines of text, each "what to press: what it does".</summary>
    public static string ControlsText(string indent = "") =>
        string.Join("\n", Controls.Select(c => indent + c.Press + ": " + c.Does));

    /// <summary>
    /// The placement ghost's buttons, whose keys its own aids already read and its tooltips already name: the key is
    /// only shown on the button.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> GhostButtons = new Dictionary<string, string>
    {
        [C.ConfirmButton] = "Enter",
        [C.LeftButton] = "R",
        [C.RightButton] = "T",
        [C.CancelButton] = "Bksp",
    };

    /// <summary>Every letter a panel button uses, for the key check each frame.</summary>
    public static readonly Key[] Used = Buttons.Values.Select(b => b.Key).Distinct().ToArray();

    /// <summary>What the thing a buy or build button makes does (for a level button, its price), or null for other buttons.</summary>
    public static string? Purpose(string buttonName)
    {
        foreach (var kind in Enum.GetValues<BuildingKind>())
            if (buttonName == C.ChooseButton(kind))
                return BuildingTable.Of(kind).PanelLine is { Length: > 0 } line ? line : null;
        foreach (var unit in UnitTable.Rows)
            if (buttonName == P.BuyButton(unit.Kind) || buttonName == P.ChooseButton(unit.Kind))
                return unit.Purpose;
        // a shop's level buttons say what they unlock; their price goes with it
        if (buttonName == P.Level2Button) return "Costs " + Show.Float(unitShop.Lv2Wood) + " wood, " + Show.Float(unitShop.Lv2Gold) + " gold";
        if (buttonName == P.Level3Button) return "Costs " + Show.Float(unitShop.Lv3Wood) + " wood, " + Show.Float(unitShop.Lv3Gold) + " gold";
        return null;
    }

    /// <summary>A button's tooltip with what its thing does and its key added.</summary>
    public static string Tooltip(string? tooltip, string buttonName, Key key)
    {
        var text = string.IsNullOrWhiteSpace(tooltip) ? "" : tooltip!.TrimEnd();
        var purpose = Purpose(buttonName);
        if (purpose != null && !text.Contains(purpose, StringComparison.Ordinal))
            text = text.Length == 0 ? purpose + "." : (text.EndsWith('.') ? text : text + ".") + " " + purpose + ".";
        return (text.Length == 0 ? "" : text + " ") + "Key: " + key;
    }
}
