using PocketSiege.Platform;

namespace PocketSiege.Desktop;

/// <summary>
/// The window's clock for the world: it advances in steps of a fixed sixtieth of a second of real time, as many as
/// the real time that passed calls for, whatever the rate the window draws at; a drawn frame with no step due draws
/// the latest state again. At most <see cref="MostPerDraw"/> steps run for one drawn frame: real time beyond them (a
/// stall, a machine too slow to keep up) is dropped, so the game slows down rather than falling ever further behind.
/// Each step gets the input the window read: held keys and buttons, the pointer, touches, the wheel and the window's
/// size as the latest drawn frame read them, and every press and release the system delivered since the last step,
/// in order, in the first step that runs after the drawn frame that brought them (the other steps of the same drawn
/// frame get none). The input feeder then takes them as it takes any frame's edges, so a press and a release that fall
/// within one step still make a click, the release a step later.
/// </summary>
public sealed class FixedSteps
{
    /// <summary>Real seconds of one step.</summary>
    public const float Seconds = 1f / 60f;

    /// <summary>Steps one drawn frame may run at most (2/15 of a second).</summary>
    public const int MostPerDraw = 8;

    /// <summary>
    /// How early a step may run, in real seconds: a drawn frame that comes within an eighth of a step of the next step's
    /// time runs it, and the next is due that much later. A screen refreshing about 60 times a second wavers around a
    /// sixtieth: on the dot, the window would run no step one frame and two the next.
    /// </summary>
    public const double Early = Seconds / 8.0;

    readonly InputFrame step = new() { RealSeconds = Seconds };
    double owed;
    bool edgesHanded;

    /// <summary>Real seconds passed that no step has taken yet (after <see cref="Due"/>, less than a step, and not below minus <see cref="Early"/>).</summary>
    public double Owed => owed;

    /// <summary>A drawn frame as the window read it: keeps its input for the coming steps and returns the steps due now.</summary>
    public int Take(InputFrame drawn)
    {
        Hold(drawn);
        return Due(drawn.RealSeconds);
    }

    /// <summary>
    /// Adds a drawn frame's real seconds (nothing when not a number or not above 0) and returns the steps due now,
    /// at most <see cref="MostPerDraw"/>; the time beyond them is dropped.
    /// </summary>
    public int Due(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > 0f) owed += realSeconds;
        owed = Math.Min(owed, MostPerDraw * (double)Seconds);
        int n = Math.Min((int)((owed + Early) / Seconds), MostPerDraw);
        owed -= n * (double)Seconds;
        return n;
    }

    /// <summary>Keeps a drawn frame's input: its held state replaces the last one, its edges join those waiting.</summary>
    public void Hold(InputFrame drawn)
    {
        if (edgesHanded) step.EdgeCount = step.TextCount = 0;
        edgesHanded = false;
        step.Width = drawn.Width;
        step.Height = drawn.Height;
        step.Focused = drawn.Focused;
        step.Mouse = drawn.Mouse;
        step.LeftButton = drawn.LeftButton;
        step.RightButton = drawn.RightButton;
        step.MiddleButton = drawn.MiddleButton;
        step.WheelTotal = drawn.WheelTotal;
        step.FullScreen = drawn.FullScreen;
        step.KeyBits = drawn.KeyBits;
        step.TouchCount = Math.Min(drawn.TouchCount, step.Touches.Length);
        Array.Copy(drawn.Touches, step.Touches, step.TouchCount);
        // out of focus the feeder lets go of everything, the edges waiting for it too
        if (!drawn.Focused) step.EdgeCount = step.TextCount = 0;
        else
        {
            for (int i = 0; i < drawn.EdgeCount; i++) step.AddEdge(drawn.Edges[i]); // a flood beyond the room keeps the oldest
            for (int i = 0; i < drawn.TextCount; i++) step.AddText(drawn.Text[i]); // typed text goes with the edges
        }
    }

    /// <summary>The input of the next step due: the edges waiting go with the first step after they came, once.</summary>
    public InputFrame Next()
    {
        if (edgesHanded) step.EdgeCount = step.TextCount = 0;
        edgesHanded = true;
        step.RealSeconds = Seconds;
        return step;
    }

    /// <summary>Forgets the time owed and the edges waiting (the world was out of play: a replay watched, a match restored).</summary>
    public void Drop()
    {
        owed = 0;
        step.EdgeCount = step.TextCount = 0;
        edgesHanded = false;
    }
}
