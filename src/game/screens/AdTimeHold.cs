using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A match stops while an ad covers the screen, by an order: the person's ad opening asks for the hold and its closing
/// for the time back, so a replay and the other machine of a game played together stop and go on at the same steps.
/// While the hold lasts, a speed the match is asked for (a resume, a speed step) is kept for when it ends.
/// </summary>
[Hashed("held", "resumeScale")]
public sealed class AdTimeHold : Behaviour
{
    bool held;
    float resumeScale = 1f;

    public bool Held => held;

    /// <summary>Lets the world's ads stop this match's time through orders; an ad in another scene stops it directly.</summary>
    public static void ThroughOrders(World w)
    {
        if (w.Services.Get<IAdvertising>() is { } ads)
            ads.HoldTime = on => PersonOrders.Give(w, OrderKind.AdHold, arg: on ? 1 : 0);
    }

    /// <summary>The ads of a scene without a match stop its time themselves.</summary>
    public static void Directly(World w)
    {
        if (w.Services.Get<IAdvertising>() is { } ads) ads.HoldTime = null;
    }

    public void Hold()
    {
        if (held) return;
        held = true;
        resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        Time.TimeScale = resumeScale;
    }

    /// <summary>After each order: a speed asked for during the hold waits for its end.</summary>
    public void Keep()
    {
        if (!held || Time.TimeScale == 0f) return;
        resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }
}
