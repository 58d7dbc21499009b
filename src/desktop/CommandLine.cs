namespace PocketSiege.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public string? Scene { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }

    /// <summary>The scripted player plays the player's side; its difficulty, if one was named.</summary>
    public bool Autoplay { get; init; }
    public string? AutoplayDifficulty { get; init; }

    /// <summary>Seeds the scripted player's choices.</summary>
    public int? Seed { get; init; }
}

/// <summary>Reads the command line. Every problem is a message for the player, never an exception.</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: PocketSiege [options]

          --scene NAME         start in this scene (default: the first scene of the game)
          --frames N           run N frames, then exit with code 0
          --screenshot FILE    save the last frame drawn as a PNG (with --frames, the N-th frame)
          --headless           no window: step the scene with a fixed frame time of 1/60 s
                               (600 frames unless --frames says otherwise)
          --autoplay [LEVEL]   the scripted player plays the player's side at game speed 3, from the menu
                               on, choosing LEVEL there (sandbox, easy, medium or hard; default: the menu's)
          --seed N             seed for the scripted player's choices (default 1): the same seed, the same match
          --help               show this text

        In the window: drag with the left mouse button to move the view, wheel to zoom,
        arrow keys or WASD to pan, Q and E to turn, Esc for the pause menu, F11 or Alt+Enter for full screen.
        """;

    /// <summary>The options, or an error message for an unknown or incomplete option.</summary>
    public static (Options? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                {
                    string? level = i + 1 < args.Count && args[i + 1] is "sandbox" or "easy" or "medium" or "hard" ? args[++i] : null;
                    o = o with { Autoplay = true, AutoplayDifficulty = level };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seed))
                        return (null, $"--seed needs a whole number{(v == null ? "" : $", not '{v}'")}");
                    o = o with { Seed = seed };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--scene needs a scene name");
                    o = o with { Scene = v };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                        return (null, $"--frames needs a whole number of at least 1{(v == null ? "" : $", not '{v}'")}");
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--screenshot needs a file name ending in .png");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return (null, $"--screenshot writes a PNG: '{v}' should end in .png");
                    o = o with { Screenshot = v };
                    break;
                }
                default:
                    return (null, $"unknown option '{a}'");
            }
        }
        if (o.Seed != null && !o.Autoplay) return (null, "--seed seeds the scripted player: use it with --autoplay");
        if (o.Headless && o.Screenshot != null) return (null, "--screenshot needs the window; it cannot be used with --headless");
        return (o, null);
    }
}
