using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// Menu → match → pause → main menu, over and over, with quick clicks through the window's input path. Measures
/// what each round trip leaves behind: settings objects, managed memory, and entries in the world's lists.
/// </summary>
static class TripsBench
{
    public static int Run(string[] args)
    {
        int count = 100;
        if (Harness.Unknown(args, "--count") is { } bad) { Console.Error.WriteLine($"trips: unknown option '{bad}'"); return 2; }
        if (!Harness.Number(args, "--count", ref count, 2, out var error)) { Console.Error.WriteLine($"trips: {error}"); return 2; }

        var h = new Harness();
        h.Host.Load(Vocabulary.Scenes.Menu);
        h.Idle(5);
        int settingsMax = 0;
        // memory is read after every trip: what a trip keeps is the median of the rises from one trip to the next, so a
        // rise that comes once (a list reaching the size a match needs, a thread the runtime starts) is told apart from
        // what every trip leaves behind; the whole rise from the first trip on is printed beside it
        var kib = new List<long>();
        int entriesFirst = 0;
        for (int trip = 1; trip <= count; trip++)
        {
            if (!Trip(h, ref settingsMax))
            {
                Console.Error.WriteLine($"trips: round trip {trip} did not get through (in '{h.World.SceneName}')");
                return 1;
            }
            kib.Add(Harness.ManagedKiB());
            if (trip == 1) entriesFirst = h.World.Counts().Total;
        }
        var rises = new List<long>();
        for (int i = 1; i < kib.Count; i++) rises.Add(kib[i] - kib[i - 1]);
        rises.Sort();
        double kibPerTrip = rises.Count % 2 == 1 ? rises[rises.Count / 2] : (rises[rises.Count / 2 - 1] + rises[rises.Count / 2]) / 2.0;
        int growth = h.World.Counts().Total - entriesFirst;
        Console.WriteLine(FormattableString.Invariant(
            $"trips count={count} settings_objects_max={settingsMax} kib_per_trip={kibPerTrip:0.00} kib_growth_after_first={kib[^1] - kib[0]} platform_objects_growth={growth}"));
        return settingsMax == 1 && h.Exceptions == 0 ? 0 : 1;
    }

    static bool Trip(Harness h, ref int settingsMax)
    {
        // A local function cannot capture a ref parameter, so the peak is kept in a local and
        // written back at the end.
        int max = settingsMax;
        // Samples the settings objects each time the condition is tested, which catches a peak
        // that is gone again by the end of the trip.
        bool Watch(Func<bool> done)
        {
            max = Math.Max(max, h.SettingsObjects());
            return done();
        }
        bool ok =
            h.ClickUntil(Vocabulary.Widgets.PlayButton, () => Watch(() => h.World.SceneName == Vocabulary.Scenes.Game)) &&
            Settle(h, 30) &&
            h.ClickUntil(Vocabulary.Widgets.PauseButton, () => h.World.Time.TimeScale == 0f) &&
            h.ClickUntil(Vocabulary.Widgets.MenuButton, () => Watch(() => h.World.SceneName == Vocabulary.Scenes.Menu)) &&
            CloseAd(h);
        max = Math.Max(max, h.SettingsObjects());
        settingsMax = max;
        return ok;
    }

    /// <summary>
    /// Returns true only so that the wait can stand in Trip's &amp;&amp; chain.
    /// </summary>
    static bool Settle(Harness h, int frames)
    {
        h.Idle(frames);
        return true;
    }

    /// <summary>Leaving the match asks for an ad: wait for it and close it, as a player would.</summary>
    static bool CloseAd(Harness h)
    {
        var ads = Advertising.Of(h.World);
        if (ads is not LocalAdvertising local) return true;
        // No ad within the wait still counts as a finished trip; an ad that cannot be closed does
        // not.
        if (!h.WaitFor(() => ads.IsShowing, 300)) return true; // none came
        if (!h.WaitFor(() => local.CloseButtonWidget.IsActive && local.CloseButtonWidget.Interactable, 1200)) return false;
        var at = local.CloseButtonWidget.Rect.Center;
        // Press and release go into the same frame at the same point, so a single step sees the
        // whole click.
        h.Frame.BeginFrame();
        h.Frame.Mouse = at;
        h.Frame.AddEdge(PocketSiege.Platform.RawEdge.Mouse(true, at));
        h.Frame.AddEdge(PocketSiege.Platform.RawEdge.Mouse(false, at));
        h.Step();
        h.Idle(2);
        return h.WaitFor(() => !ads.IsShowing, 60);
    }
}
