/*
 * Turns the program's arguments into an Options record or one message for the player, and builds
 * the help text. One static object per option holds its name, help and value rules; a root command
 * gathers them and is used by both Parse and Usage. Checking runs in two stages: validators and
 * custom parsers judge each value by itself, then Parse judges which options may stand together.
 * Names are checked for form only, so a scene or file that passes here can still turn out not to
 * exist.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace PocketSiege.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    /// <summary>
    /// Null when not given. Parse refuses a blank name but does not look the scene up.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// When set by Parse, the name ends in .png in any letter case, and Headless is false.
    /// </summary>
    public string? Screenshot { get; init; }
    /// <summary>
    /// Parse insists on this for Save and Continue, and refuses it together with Screenshot.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>Play with seeded random input instead of the person at the window.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Parse never returns this together with Replay, Continue or Save.
    /// </summary>
    public string? Record { get; init; }
    public string? Replay { get; init; }
    /// <summary>
    /// When Parse sets this, every other property is at its default, because the rest of the line
    /// was not read. Test it first.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Save the match at the end of the run to this file; continue the match saved in that one.</summary>
    public string? Save { get; init; }
    /// <summary>
    /// Set by Parse only along with Headless; Frames then counts the frames to play after the
    /// restore.
    /// </summary>
    public string? Continue { get; init; }

    /// <summary>Where saved matches and replays live, instead of the platform's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The scripted player plays the player's side (seeded by <see cref="Seed"/>); the level it picks, if named.</summary>
    public bool Autoplay { get; init; }
    /// <summary>
    /// Null both without --autoplay and with a bare --autoplay, so test Autoplay to learn whether
    /// the option was given.
    /// </summary>
    public string? AutoplayDifficulty { get; init; }

    /// <summary>The window's size to start with, or the screen size a run without a window is played at; null for 1280×720.</summary>
    public (int W, int H)? Size { get; init; }
    /// <summary>Two recordings to play side by side (to <see cref="ToFrame"/>, or their end) until they first differ.</summary>
    public IReadOnlyList<string>? Compare { get; init; }
    /// <summary>
    /// Zero is a valid frame, so test for null to see whether a limit was given. Parse refuses it
    /// without Compare.
    /// </summary>
    public int? ToFrame { get; init; }
}

/// <summary>Reads the command line. Every problem is a message for the player, never an exception.</summary>
public static class CommandLine
{
    // every binding comes from the game's own list, which the pause menu's controls card shows too
    static readonly string Controls =
        Environment.NewLine + "In the window:" + Environment.NewLine +
        PocketSiege.Game.Content.DeskKeys.ControlsText("  ").Replace("\n", Environment.NewLine) + Environment.NewLine +
        "Watching a replay (the menu's Replays): Space pauses, 1 to 4 pick 1x/2x/4x/8x, a click on the bar jumps there," + Environment.NewLine +
        "  a drag, the arrows and the wheel move only your view (H puts it back), \"Player's view\" follows the recorded" + Environment.NewLine +
        "  person's view, Esc goes back to the menu." + Environment.NewLine +
        "Exit codes: 0 done (a replay or a saved match came back on the hash it was kept with);" + Environment.NewLine +
        "  1 a replay or a saved match played to its end but did not end as kept (damaged, or another build)," + Environment.NewLine +
        "    or the window could not save its screenshot;" + Environment.NewLine +
        "  2 refused before anything ran: a bad option or value, an unknown scene, or a file that cannot be played or continued" + Environment.NewLine +
        "    (missing, a folder, a pipe or a device, empty, cut short, garbage, another version);" + Environment.NewLine +
        "  3 the window could not be opened (no display or no OpenGL).";

    static readonly Option<string?> SceneOption = new("--scene")
    {
        Description = "start in this scene (default: the first scene of the game)",
        HelpName = "NAME",
    };

    /// <summary>
    /// The least value is 1, so "--frames 0" is an error and not a way to ask for an endless run;
    /// leaving the option out does that in the window.
    /// </summary>
    static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "run N frames, then exit with code 0",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--frames", 1),
    };

    static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        Description = "save the last frame drawn as a PNG (with --frames, the N-th frame)",
        HelpName = "FILE.png",
    };

    static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "no window: step the scene with a frame time of 1/60 s (600 frames unless --frames says otherwise)",
    };

    /// <summary>
    /// Zero is a seed like any other, and null means no seed. A negative seed cannot be given, as
    /// WholeNumber takes digits only.
    /// </summary>
    static readonly Option<int?> SeedOption = new("--seed")
    {
        Description = "play with random input from this seed instead of the mouse and keys; the wall clock's second comes from it too "
            + "(with --autoplay: seeds the scripted player's choices and the wall clock's second instead)",
        HelpName = "S",
        CustomParser = r => WholeNumber(r, "--seed", 0),
    };

    static readonly Option<string?> RecordOption = new("--record")
    {
        Description = "write the start and each step's orders (and the wall clock's seconds read) to this replay file; prints 'record frames=<N> hash=<hex>' at the end",
        HelpName = "FILE",
    };

    static readonly Option<string?> ReplayOption = new("--replay")
    {
        Description = "play a replay file again, in the window or headless; prints 'replay frames=<N> hash=<hex>' at the end",
        HelpName = "FILE",
    };

    static readonly Option<string?> SaveOption = new("--save")
    {
        Description = "save the match at the end of the run to this file (written aside, then renamed into place); "
            + "prints 'save frames=<N> hash=<hex>'",
        HelpName = "FILE",
    };

    static readonly Option<string?> ContinueOption = new("--continue")
    {
        Description = "with --headless: restore the match saved in this file by playing its recording again, print "
            + "'continue frames=<N> hash=<hex> restore_s=<X> speedup=<Y>' (the hash of the restored state, the seconds the "
            + "restore took and how many times faster than the game time it restored), then play --frames more frames "
            + "(none unless given); with --save, save the longer match",
        HelpName = "FILE",
    };

    static readonly Option<string?> DataDirOption = new("--data-dir")
    {
        Description = "keep saved matches and replays in this folder instead of the platform's data folder "
            + "($XDG_DATA_HOME/PocketSiege or ~/.local/share/PocketSiege, %APPDATA%\\PocketSiege, ~/Library/Application Support/PocketSiege)",
        HelpName = "DIR",
    };

    /// <summary>
    /// The level may be left out, hence the arity of zero or one. "--autoplay --headless" is
    /// therefore valid and leaves the level null.
    /// </summary>
    static readonly Option<string?> AutoplayOption = new("--autoplay")
    {
        Description = "the scripted player plays the player's side at game speed 3, from the menu on, picking LEVEL there "
            + "(sandbox, easy, medium, hard or warlord; default: the menu's)",
        HelpName = "LEVEL",
        Arity = ArgumentArity.ZeroOrOne,
    };

    static readonly Option<(int W, int H)?> SizeOption = new("--size")
    {
        Description = "the window's size to start with, or with --headless the screen size the run is played at (default 1280x720); "
            + "a replay ends on the same hash at any size",
        HelpName = "WxH",
        CustomParser = Size,
    };

    /// <summary>
    /// Reads text such as "1280x720" into a pair. On bad input it records an error and returns
    /// null; that null is not mistaken for "no size asked for", since Parse stops at errors before
    /// it reads values.
    /// </summary>
    static (int W, int H)? Size(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // A capital X works too. "1280" gives one part and "1x2x3" gives three, and both fail the
        // count below.
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes plain digits, so signs, spaces and separators fail, as does a
        // number too big for an int. Both limits are inclusive: 480x360 passes, while 800x300
        // fails because 300 is under the least height of 360.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= DesktopGame.MinimumWidth && h >= DesktopGame.MinimumHeight && w <= 8192 && h <= 8192)
            return (w, h);
        r.AddError($"--size needs a width and a height like 1280x720, at least {DesktopGame.MinimumWidth}x{DesktopGame.MinimumHeight} and at most 8192x8192, not '{text}'");
        return null;
    }
    // playing two recordings side by side, to find where two games played together parted
    static readonly Option<string[]?> CompareOption = new("--compare")
    {
        Description = "play the two recordings A and B side by side without a window, to --to-frame F or their end, and print "
            + "the first frame they differ at, with the first objects and fields that differ",
        HelpName = "A B",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
    };

    static readonly Option<int?> ToFrameOption = new("--to-frame")
    {
        Description = "with --compare: the last frame to compare",
        HelpName = "F",
        CustomParser = r => WholeNumber(r, "--to-frame", 0),
    };

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below every option.
    /// Placed above them, BuildRoot would find options that are still null.
    /// </summary>
    static readonly RootCommand Root = BuildRoot();

    /// <summary>
    /// Call this once only: it adds validators to the shared static options, so a second call would
    /// add them all again.
    /// </summary>
    static RootCommand BuildRoot()
    {
        var root = new RootCommand("Pocket Siege: a small real-time strategy game.");
        // An option missing from this list is unknown to both the parser and the help text, even
        // if Parse reads its value.
        foreach (var o in new Option[] { SceneOption, FramesOption, ScreenshotOption, HeadlessOption, SeedOption, RecordOption, ReplayOption, AutoplayOption,
                     SaveOption, ContinueOption, DataDirOption, SizeOption, CompareOption, ToFrameOption })
            root.Options.Add(o);
        SceneOption.Validators.Add(r => NotBlank(r, "--scene needs a scene name"));
        // This checks a level only if one was typed, so a bare --autoplay still passes.
        AutoplayOption.AcceptOnlyFromAmong("sandbox", "easy", "medium", "hard", "warlord");
        RecordOption.Validators.Add(r => NotBlank(r, "--record needs a file name"));
        ReplayOption.Validators.Add(r => NotBlank(r, "--replay needs a file name"));
        SaveOption.Validators.Add(r => NotBlank(r, "--save needs a file name"));
        ContinueOption.Validators.Add(r => NotBlank(r, "--continue needs a file name"));
        DataDirOption.Validators.Add(r => NotBlank(r, "--data-dir needs a folder"));
        ScreenshotOption.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            // The blank test comes first because EndsWith cannot be called on null. "shot.PNG"
            // passes and "shot.jpg" is refused.
            if (string.IsNullOrWhiteSpace(v)) r.AddError("--screenshot needs a file name ending in .png");
            else if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot writes a PNG: '{v}' should end in .png");
        });
        return root;
    }

    /// <summary>
    /// Refuses an empty value or one of spaces only, as a script passing an unset variable in
    /// quotes would give.
    /// </summary>
    static void NotBlank(OptionResult r, string message)
    {
        if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError(message);
    }

    /// <summary>
    /// Shared by the number options, each with its own least value. The error is recorded on the
    /// result, and Parse later hands it to the player.
    /// </summary>
    static int? WholeNumber(ArgumentResult r, string name, int min)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
        // Digits only: "-1", "+5" and "1,000" fail, and so does 2147483648, which overflows an
        // int. The range test comes last because n has a value worth testing only after a
        // successful parse.
        if (text == null || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            // "--frames 0" gives "--frames needs a whole number of at least 1, not '0'"; the last
            // part is dropped when there was no value to quote.
            r.AddError($"{name} needs a whole number of at least {min}{(text == null ? "" : $", not '{text}'")}");
            return null;
        }
        return n;
    }

    /// <summary>The help text: every option, and the window's controls.</summary>
    public static string Usage
    {
        get
        {
            var output = new StringWriter();
            // The library writes its own help into the string writer here instead of the console,
            // so the text follows the options as they are declared.
            Root.Parse("--help").Invoke(new InvocationConfiguration { Output = output });
            // Controls begins with a line break of its own, so trimming the end leaves exactly one
            // blank line between the two parts.
            return output.ToString().TrimEnd() + Environment.NewLine + Controls;
        }
    }

    /// <summary>The options, or an error message for an unknown, incomplete or conflicting option.</summary>
    public static (Options? options, string? error) Parse(IReadOnlyList<string> args)
    {
        // Help wins over any mistake elsewhere: "--frames abc --help" shows help, not an error.
        // The scan ignores position, so "--scene -h" asks for help too.
        foreach (var a in args)
            if (a is "--help" or "-h" or "-?") return (new Options { Help = true }, null);
        ParseResult result;
        // An exception from the library becomes a message as well, which keeps the promise that
        // callers get no exception for a bad line.
        try
        {
            result = Root.Parse(args.ToArray());
        }
        catch (Exception ex)
        {
            return (null, ex.Message);
        }
        // Only the first error is reported. This must come before the values are read, as a value
        // that failed its parser cannot be relied on.
        if (result.Errors.Count > 0) return (null, result.Errors[0].Message);
        // Autoplay and Compare are decided by whether the option was present. A bare --autoplay
        // has no value to show for it, and an absent array option need not read as null, which the
        // --to-frame check relies on.
        var o = new Options
        {
            Scene = result.GetValue(SceneOption),
            Frames = result.GetValue(FramesOption),
            Screenshot = result.GetValue(ScreenshotOption),
            Headless = result.GetValue(HeadlessOption),
            Seed = result.GetValue(SeedOption),
            Record = result.GetValue(RecordOption),
            Replay = result.GetValue(ReplayOption),
            Autoplay = result.GetResult(AutoplayOption) != null,
            AutoplayDifficulty = result.GetValue(AutoplayOption),
            Save = result.GetValue(SaveOption),
            Continue = result.GetValue(ContinueOption),
            DataDir = result.GetValue(DataDirOption),
            Size = result.GetValue(SizeOption),
            Compare = result.GetResult(CompareOption) != null ? result.GetValue(CompareOption) : null,
            ToFrame = result.GetValue(ToFrameOption),
        };
        // From here on each value is good by itself and only combinations are judged. The first
        // conflict found is the one reported, so the order of these checks decides the message.
        if (o.ToFrame != null && o.Compare == null) return (null, "--to-frame is for --compare");
        if (o.Headless && o.Screenshot != null) return (null, "--screenshot needs the window; it cannot be used with --headless");
        // --headless, --size and --screenshot are left out of this list, so a replay can run with
        // or without a window. Testing Autoplay covers its level too.
        if (o.Replay != null && (o.Scene != null || o.Seed != null || o.Record != null || o.Frames != null || o.Autoplay))
            return (null, "--replay plays the file as it was recorded: it cannot be used with --scene, --seed, --record, --frames or --autoplay");
        if (o.Continue != null && !o.Headless)
            return (null, "--continue restores a match without a window: use it with --headless (in the window, the menu's Continue does it)");
        // --frames and --save are allowed here: "--headless --continue a --frames 60 --save b"
        // plays 60 more frames and saves the longer match.
        if (o.Continue != null && (o.Scene != null || o.Seed != null || o.Record != null || o.Replay != null || o.Autoplay))
            return (null, "--continue plays on from the saved match: it cannot be used with --scene, --seed, --record, --replay or --autoplay");
        // Tested before the window rule, so "--save a --record b" without --headless is told about
        // --record first.
        if (o.Save != null && (o.Record != null || o.Replay != null))
            return (null, "--save keeps the run as a saved match: it cannot be used with --record or --replay");
        if (o.Save != null && !o.Headless)
            return (null, "--save is for a run without a window (with --headless); in the window, the pause menu's Save and quit saves");
        return (o, null);
    }
}
