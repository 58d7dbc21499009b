/*
 * Tests a running game for broken state and keeps a tally. The caller steps the harness, then
 * calls Check, which passes each breach to Fail; that counts it, keeps the first description and
 * prints only the first ten. The pause behaviour found and the hook failure total seen carry over
 * between calls, so an instance stays with one harness.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>What must hold after every frame, whatever the player did.</summary>
sealed class Invariants
{
    readonly Harness h;
    pause? speed;
    int hookFailures;

    public Invariants(Harness h) => this.h = h;

    public int Failures { get; private set; }

    /// <summary>The first failure's description, and its frame.</summary>
    public string? First { get; private set; }

    void Fail(string what)
    {
        Failures++;
        if (First == null) First = $"frame {h.World.Time.FrameCount} in '{h.World.SceneName}': {what}";
        if (Failures <= 10) Console.Error.WriteLine($"invariant: frame {h.World.Time.FrameCount} in '{h.World.SceneName}': {what}");
    }

    static bool ResumeGiven(World w)
    {
        foreach (var o in OrderBook.Of(w).Given) if (o.Kind == OrderKind.Resume) return true;
        return false;
    }

    /// <summary>Checks everything; whether all held.</summary>
    public bool Check()
    {
        int before = Failures;
        var w = h.World;
        if (w.SceneName is Vocabulary.Scenes.Menu or Vocabulary.Scenes.Game)
        {
            int n = h.SettingsObjects();
            if (n != 1) Fail($"{n} settings objects");
        }

        // Kept from frame to frame to spare a search through the objects; looked up again once it
        // is no longer alive.
        if (speed == null || !speed.IsAlive) speed = Find<pause>(w);
        float scale = w.Time.TimeScale;
        bool adUp = Advertising.Of(w).IsShowing;
        if (scale == 0f)
        {
            bool menuUp = speed?.panelMenu != null && speed.panelMenu.ActiveInTree;
            // a resume given in this step's hooks applies at the start of the next one
            if (!menuUp && !adUp && !ResumeGiven(w)) Fail("time stands still with neither the pause menu nor an ad up");
        }
        else if (speed?.opisSpeed != null && speed.IsActive)
        {
            // A scale other than 1, 2 or 3 gets a text no caption should carry, so it fails as
            // well.
            string want = scale switch { 1f => "X1", 2f => "X2", 3f => "X3", _ => $"no caption for time scale {scale}" };
            if (speed.opisSpeed.Text != want) Fail($"the speed caption reads \"{speed.opisSpeed.Text}\" at time scale {scale}");
        }

        foreach (var o in w.AllObjects)
        {
            if (o.IsDestroyed) continue;
            var p = o.Position;
            // NaN and infinity both fail; stopping at the first keeps one bad frame to one failure
            // here.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) { Fail($"'{o.Name}' at {p}"); break; }
        }

        // The world's count only adds up, so the rise is what matters: from 3 to 5 reports 2 once,
        // then nothing until it moves again.
        if (w.HookFailures != hookFailures)
        {
            Fail($"{w.HookFailures - hookFailures} behaviour hook or operation failed");
            hookFailures = w.HookFailures;
        }
        return Failures == before;
    }

    static T? Find<T>(World w) where T : Behaviour
    {
        foreach (var o in w.AllObjects)
            if (!o.IsDestroyed && o.Get<T>() is { IsAlive: true } b) return b;
        return null;
    }
}
