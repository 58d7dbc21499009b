using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The buy buttons of a city centre or barrack panel. A purchase that passes shows the cancel button and hides the
/// buttons of the other kinds on the same timer (a swordsman the archer button, an archer the swordsman button), so
/// only one barrack queue runs at a time; the recruiting shows them again when its queue empties. A refused purchase
/// changes no button, so it can never hide a button that no queue would bring back.
/// </summary>
[NotHashed(Because.Link, "recruiting")]
public sealed class RecruitButtons : Behaviour
{
    public center? recruiting;

    /// <summary>A kind's buy button.</summary>
    public void Buy(UnitKind kind)
    {
        var c = recruiting;
        if (!c.Exists()) return;
        // a kind whose button a running queue on its timer hides cannot be bought, however the purchase is asked for
        foreach (var other in center.Kinds)
            if (other != kind && center.SameTimer(other, kind) && c!.Running(other)) return;
        int before = c!.Queued(kind);
        c.Buy(kind);
        if (c.Queued(kind) <= before) return;
        c.buttonX?.SetActiveFlag(true);
        foreach (var other in center.Kinds)
            if (other != kind && center.SameTimer(other, kind)) c.ButtonOf(other)?.SetActiveFlag(false);
    }
}
