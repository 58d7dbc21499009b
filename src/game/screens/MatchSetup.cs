using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// How a match was set up in the menu: the difficulty (0 sandbox, 1 easy, 2 medium, 3 hard, 4 warlord), the map style and both
/// colour numbers (1 blue, 2 red, 3 green). A kept match starts from it: a fresh menu whose settings are chosen again
/// by the menu's own operations, then the match scene, so a match can be played again from its first frame.
/// </summary>
public readonly record struct MatchSetup(byte Difficulty, bool Desert, byte Colour1, byte Colour2)
{
    public static readonly string[] DifficultyNames = { "sandbox", "easy", "medium", "hard", "warlord" };

    public string DifficultyName => DifficultyNames[Math.Min(Difficulty, (byte)4)];

    public bool IsValid => Difficulty <= 4 && Colour1 is >= 1 and <= 3 && Colour2 is >= 1 and <= 3;

    /// <summary>The choices a settings object holds now.</summary>
    public static MatchSetup Of(gameSetting s) => new(
        (byte)(s.Warlord ? 4 : s.hard ? 3 : s.medium ? 2 : s.easy ? 1 : 0),
        s.mapDesert,
        (byte)(s.green1p ? 3 : s.red1p ? 2 : 1),
        (byte)(s.green2p ? 3 : s.red2p ? 2 : 1));

    /// <summary>Chooses these settings on a freshly reset settings object, pressing its buttons as a player would.</summary>
    public void ApplyTo(gameSetting s)
    {
        switch (Difficulty)
        {
            case 1: s.latwy(); break;
            case 2: s.sredni(); break;
            case 3: s.trudny(); break;
            case 4: s.WarlordOn(); break;
            default: s.piaskownica(); break;
        }
        if (Desert) s.mapDesertOn();
        else s.mapForestOn();
        foreach (bool first in ColourPresses(1, 2, Colour1, Colour2))
            if (first) s.color1player();
            else s.color2player();
    }

    /// <summary>The shortest run of colour presses (true: player 1's button) from one pair of colours to another.</summary>
    static List<bool> ColourPresses(byte from1, byte from2, byte to1, byte to2)
    {
        var seen = new Dictionary<(byte, byte), ((byte, byte) from, bool first)>();
        var queue = new Queue<(byte, byte)>();
        queue.Enqueue((from1, from2));
        seen[(from1, from2)] = ((0, 0), false);
        while (queue.Count > 0)
        {
            var (c1, c2) = queue.Dequeue();
            if (c1 == to1 && c2 == to2) break;
            byte n1 = OwnerColors.Next(c1);
            if (n1 == c2) n1 = OwnerColors.Next(n1);
            foreach (var (next, first) in new[] { ((n1, c2), true), ((c1, OwnerColors.Next(c2)), false) })
                if (seen.TryAdd(next, ((c1, c2), first))) queue.Enqueue(next);
        }
        var presses = new List<bool>();
        var at = (to1, to2);
        while (at != (from1, from2) && seen.TryGetValue(at, out var step))
        {
            presses.Add(step.first);
            at = step.from;
        }
        presses.Reverse();
        return presses;
    }

    /// <summary>
    /// Builds the first moment of a match set up this way in a world: the menu as it opens, its settings reset by
    /// their own start, these settings chosen, then the match scene loaded. No frame of the match has run yet.
    /// </summary>
    public void StartIn(World world)
    {
        world.LoadSceneNow(Vocabulary.Scenes.Menu);
        world.Step(0f);
        var s = world.Find(Vocabulary.Objects.Setting)?.Get<gameSetting>()
            ?? throw new InvalidOperationException("the menu has no settings object");
        ApplyTo(s);
        world.LoadSceneNow(Vocabulary.Scenes.Game);
    }
}
