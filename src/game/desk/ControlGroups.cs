using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Control groups: Ctrl+1…9 keeps the selection as that group (an object is in one group at a time),
/// 1…9 selects the group's living members again, the same number twice in quick succession centres the view on
/// them. A small number floats over each member of a group.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("groups", "lastRecallTime", "lastRecalled"), NotHashed(Because.Link, "BadgeLayer", "Controller", "Desk"), NotHashed(Because.Looks, "badgeTexts", "badges"), NotHashed(Because.Scratch, "living", "selected")]
public sealed class ControlGroups : Behaviour
{
    public const int Count = 9;
    public const float DoublePressSeconds = 0.4f;
    // a badge sits just left of the unit's health bar, so the two never cover each other
    const float BadgeHeight = 2.5f, BuildingBadgeHeight = 4.5f, BadgeLeft = 28f;

    public GameController? Controller;
    public DeskCommands? Desk;

    /// <summary>The layer the badges hang in.</summary>
    public SceneObject? BadgeLayer;

    readonly List<SceneObject>[] groups = new List<SceneObject>[Count + 1];
    readonly List<PlayerController> selected = new();
    readonly List<SceneObject> living = new();
    readonly List<Image> badges = new();
    readonly List<Label> badgeTexts = new();
    int lastRecalled;
    double lastRecallTime = double.NegativeInfinity;

    static readonly Key[] Digits = { Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };
    static readonly string[] Numbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public ControlGroups()
    {
        for (int i = 0; i <= Count; i++) groups[i] = new List<SceneObject>();
    }

    /// <summary>The group's members as kept (living or not yet pruned).</summary>
    public IReadOnlyList<SceneObject> Group(int number) => number is >= 1 and <= Count ? groups[number] : groups[0];

    protected override void OnFrame()
    {
        Prune();
        if (Desk == null || !Desk.Blocked())
        {
            bool ctrl = Input.IsKeyHeld(Key.Control);
            for (int n = 1; n <= Count; n++)
            {
                if (!Input.WasKeyPressed(Digits[n])) continue;
                if (ctrl) Assign(n);
                else Recall(n);
            }
        }
        PlaceBadges();
    }

    /// <summary>The selection becomes group <paramref name="number"/>; with nothing selected the group is kept as it was.</summary>
    public void Assign(int number)
    {
        if (number is < 1 or > Count) return;
        DeskSelection.Selected(World, selected);
        if (selected.Count == 0) return;
        var g = groups[number];
        g.Clear();
        foreach (var pc in selected)
        {
            for (int i = 1; i <= Count; i++) if (i != number) groups[i].Remove(pc.Owner);
            g.Add(pc.Owner);
        }
    }

    /// <summary>Selects the group's living members; a second press soon after centres the view on them.</summary>
    public void Recall(int number)
    {
        if (number is < 1 or > Count) return;
        living.Clear();
        foreach (var o in groups[number]) if (DeskSelection.Selectable(o)) living.Add(o);
        if (living.Count == 0) return; // a group whose members are all gone changes nothing
        double now = Time.RealNow;
        bool twice = number == lastRecalled && now - lastRecallTime <= DoublePressSeconds;
        lastRecalled = number;
        lastRecallTime = now;
        DeskSelection.SelectOnly(World, living, Controller);
        if (twice)
        {
            var sum = Vector3.Zero;
            foreach (var o in living) sum += o.Position;
            DeskSelection.CentreView(World, sum / living.Count);
        }
    }

    // the fallen are hidden and later destroyed: neither is a member any more
    void Prune()
    {
        for (int n = 1; n <= Count; n++) groups[n].RemoveAll(static o => !DeskSelection.Selectable(o));
    }

    void PlaceBadges()
    {
        var cam = MainCamera;
        int used = 0;
        if (cam != null && BadgeLayer != null)
        {
            float w = World.Screen.Width, h = World.Screen.Height;
            float left = BadgeLeft * World.Ui.Scale;
            for (int n = 1; n <= Count; n++)
            {
                foreach (var o in groups[n])
                {
                    bool building = o.Get<PlayerController>() is { build: true };
                    var s = cam.WorldToScreen(o.Position + new Vector3(0, building ? BuildingBadgeHeight : BadgeHeight, 0)) - new Vector2(left, 0);
                    if (s.X < -20 || s.Y < -20 || s.X > w + 20 || s.Y > h + 20) continue;
                    var badge = Badge(used);
                    badgeTexts[used++].Text = Numbers[n];
                    badge.ScreenPoint = s;
                    badge.Owner.SetActiveFlag(true);
                }
            }
        }
        for (int i = used; i < badges.Count; i++) badges[i].Owner.SetActiveFlag(false);
    }

    Image Badge(int index)
    {
        while (badges.Count <= index)
        {
            var o = World.Create(Widgets.GroupBadge, BadgeLayer);
            var back = o.Add<Image>();
            back.Size = new Vector2(17, 17);
            back.Color = new Rgba(0.08f, 0.07f, 0.05f, 0.85f);
            back.Rounding = 4;
            back.BlocksPointer = false;
            var l = World.Create(Widgets.ButtonText, o).Add<Label>();
            l.Stretch();
            l.FontSize = 13;
            l.Color = new Rgba(1f, 0.86f, 0.35f);
            l.Align = TextAlign.Center;
            badges.Add(back);
            badgeTexts.Add(l);
        }
        return badges[index];
    }

    /// <summary>The badges showing now, for the window and tests.</summary>
    public int BadgesShown()
    {
        int n = 0;
        foreach (var b in badges) if (b.Owner.ActiveInTree) n++;
        return n;
    }
}
