using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The HUD button that counts the player's villagers without work (as the period key finds them) and, when clicked,
/// does what the period key does: selects the next of them and centres the view on it. The count is looked at a few
/// times a second; the button dims while no villager stands idle.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("CountSeconds"), NotHashed(Because.Link, "Button", "Desk"), NotHashed(Because.Looks, "Caption", "Count", "nextCount", "shown"), NotHashed(Because.Scratch, "found")]
public sealed class IdleVillagers : Behaviour
{
    public DeskCommands? Desk;
    public Button? Button;
    public Label? Caption;

    /// <summary>Real seconds between two counts.</summary>
    public float CountSeconds = 0.25f;

    static readonly Rgba Lit = new(0.62f, 0.45f, 0.2f, 1f), Dim = new(0.32f, 0.28f, 0.22f, 0.9f);

    readonly List<SceneObject> found = new();
    double nextCount;
    int shown = -1;

    /// <summary>The villagers without work at the last count.</summary>
    public int Count { get; private set; }

    protected override void OnStart()
    {
        if (Button != null) Button.OnClick = Next;
        Recount();
    }

    /// <summary>What the period key does.</summary>
    public void Next() => Desk?.NextIdleVillager();

    protected override void OnFrame()
    {
        if (Time.RealNow < nextCount) return;
        nextCount = Time.RealNow + CountSeconds;
        Recount();
    }

    void Recount()
    {
        FindByTag(Tags.Player, found);
        int idle = 0;
        foreach (var o in found)
            if (o.Get<PlayerController>() is { villager: true, build: false } pc && DeskCommands.Idle(pc)) idle++;
        Count = idle;
        if (idle == shown) return;
        shown = idle;
        if (Caption != null) Caption.Text = "Idle villagers: " + Show.Int(idle);
        if (Button != null) Button.Color = idle > 0 ? Lit : Dim;
    }
}
