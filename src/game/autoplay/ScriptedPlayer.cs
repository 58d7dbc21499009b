using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>What the scripted player did to the game: pressed or released the pointer, clicked a button, moved the view.</summary>
public enum ScriptedActionKind : byte { Press, Release, Click, View }

/// <summary>One thing the scripted player did: where it pressed or released, the button it clicked, where the view went.</summary>
public readonly record struct ScriptedAction(ScriptedActionKind Kind, Vector2 At = default, Button? Button = null, Vector3 View = default);

/// <summary>
/// Plays the player's side on its own, through what a person uses: taps on the map (select a unit, send it to a
/// deposit or an enemy, place a building) and the buttons of the panels. It never touches a behaviour's private
/// state and changes no rule. Its choices come from one seeded random source, so a seed repeats a match.
///
/// Taps reach the game as input: the host calls <see cref="FeedInput"/> before each frame, which presses or
/// releases the pointer where the player's last decision asked for it. <see cref="RunFrame"/> does both for a
/// headless world.
/// </summary>
[NotHashed(Because.Player)]
public sealed partial class ScriptedPlayer : Behaviour
{
    /// <summary>The name of the scripted player's own (persistent) object.</summary>
    public const string ObjectName = Vocabulary.OpponentObjects.ScriptedPlayer;

    /// <summary>Seeds every choice it makes.</summary>
    public int Seed { get; set; }

    /// <summary>The difficulty it picks in the menu: "sandbox", "easy", "medium", "hard" or "warlord"; null leaves the menu's choice.</summary>
    public string? Difficulty { get; set; }

    /// <summary>Game speed it sets in the match with the speed button (1 to 3).</summary>
    public int GameSpeed { get; set; } = 1;

    /// <summary>Taps made so far (pressed and released).</summary>
    public int Taps { get; private set; }

    /// <summary>
    /// Told of everything it does to the game, as it does it: a press or release of the pointer (while the host
    /// feeds it input), a button clicked or the view moved (in its frame). A recording keeps these to play them back.
    /// </summary>
    public Action<ScriptedAction>? Acted { get; set; }

    /// <summary>What it is busy with, for a person watching or a log.</summary>
    public string Doing { get; private set; } = "";

    Random rng = new(0);

    // the tap in flight: pressed in the coming frame, released in the one after
    Vector2 pressAt;
    bool pressPending;
    bool releasePending;

    IEnumerator<object?>? job;
    float thinkTimer;

    /// <summary>Puts a scripted player into the world, on an object of its own that outlives scene loads.</summary>
    public static ScriptedPlayer Install(World world, int seed, string? difficulty = null, int gameSpeed = 1)
    {
        var existing = Of(world);
        if (existing != null) return existing;
        // whoever plays is no part of the match: its object takes no number of the match's
        SceneObject o;
        using (world.InterfaceScope()) o = world.Create(ObjectName);
        world.MakePersistent(o);
        var p = o.Add<ScriptedPlayer>();
        p.Seed = seed;
        p.Difficulty = difficulty;
        p.GameSpeed = Math.Clamp(gameSpeed, 1, 3);
        return p;
    }

    /// <summary>The scripted player of this world, if one plays.</summary>
    public static ScriptedPlayer? Of(World world) => world.Find(ObjectName)?.Get<ScriptedPlayer>();

    /// <summary>One frame of a headless world with the scripted player's input.</summary>
    public static void RunFrame(World world, float realSeconds)
    {
        Of(world)?.FeedInput(world.Input);
        world.Step(realSeconds);
    }

    /// <summary>Applies the pointer of the coming frame: a press where a tap was asked for, or its release.</summary>
    public void FeedInput(InputState input)
    {
        if (releasePending)
        {
            ApplyPointer(input, false, pressAt);
            releasePending = false;
            Taps++;
            Acted?.Invoke(new ScriptedAction(ScriptedActionKind.Release, pressAt));
            return;
        }
        if (!pressPending) return;
        ApplyPointer(input, true, pressAt);
        Acted?.Invoke(new ScriptedAction(ScriptedActionKind.Press, pressAt));
        pressPending = false;
        releasePending = true;
    }

    /// <summary>The pointer as a tap holds it: one finger down at the point, or nothing.</summary>
    public static void ApplyPointer(InputState input, bool held, Vector2 at)
    {
        input.SetNoMouse(); // a finger's tap, which takes effect as it goes down
        input.SetPointer(held, at);
        if (!held)
        {
            input.SetTouches(ReadOnlySpan<Touch>.Empty);
            return;
        }
        Span<Touch> one = stackalloc Touch[1];
        one[0] = new Touch(0, at, Vector2.Zero);
        input.SetTouches(one);
    }

    string? sceneSeen;

    bool TapInFlight => pressPending || releasePending;

    protected override void OnStart() => rng = new Random(Seed);

    protected override void OnFrame()
    {
        if (World.SceneName != sceneSeen)
        {
            sceneSeen = World.SceneName;
            ForgetScene();
        }
        if (TapInFlight) return;
        if (job != null)
        {
            bool more;
            try { more = job.MoveNext(); }
            catch (InvalidOperationException) { more = false; }
            if (!more)
            {
                job.Dispose();
                job = null;
            }
            return;
        }
        thinkTimer -= frameTime;
        if (thinkTimer > 0f) return;
        thinkTimer = Profile.ThinkEvery;
        var next = Think();
        if (next != null) job = next.GetEnumerator();
    }

    /// <summary>How it plays; setting it also sets the wave size, defence radius and villager count it wants.</summary>
    public PlayerProfile Profile
    {
        get => profile;
        set
        {
            profile = value;
            (WaveSize, DefenceRadius, WantVillagers) = (value.WaveSize, value.DefenceRadius, value.WantVillagers);
        }
    }

    PlayerProfile profile = PlayerProfiles.Full;

    // ---------------------------------------------------------------- taps

    SceneObject? Rig => Find(Vocabulary.Objects.MainCamera);

    /// <summary>Brings a world point to the middle of the view, as a drag of the view would.</summary>
    IEnumerable<object?> LookAt(Vector3 point)
    {
        var rig = Rig;
        if (rig == null) yield break;
        var cam = MainCamera;
        if (cam != null)
        {
            var s = cam.WorldToScreen(point);
            var size = new Vector2(World.Screen.Width, World.Screen.Height);
            // already well inside the view, clear of the panels along the edges: no need to move
            if (s.X > size.X * 0.25f && s.X < size.X * 0.75f && s.Y > size.Y * 0.25f && s.Y < size.Y * 0.7f) yield break;
        }
        rig.Position = new Vector3(point.X, rig.Position.Y, point.Z);
        Acted?.Invoke(new ScriptedAction(ScriptedActionKind.View, View: rig.Position));
        yield return null;
    }

    /// <summary>
    /// A screen point whose ray meets <paramref name="target"/> first, and no widget lies over it; tried at the
    /// object's middle and around it.
    /// </summary>
    bool ScreenPointOn(SceneObject target, out Vector2 point)
    {
        point = default;
        var cam = MainCamera;
        if (cam == null) return false;
        var basePos = target.Position;
        for (int i = 0; i < Aims.Length; i++)
        {
            var p = cam.WorldToScreen(basePos + Aims[i]);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (p.X < 2 || p.Y < 2 || p.X > World.Screen.Width - 2 || p.Y > World.Screen.Height - 2) continue;
            if (World.Ui.IsOverWidget(p)) continue;
            if (!Physics.CastRayFromCamera(cam, p, out var hit)) continue;
            if (hit.Object == target || hit.Object.Root == target) { point = p; return true; }
        }
        return false;
    }

    static readonly Vector3[] Aims =
    {
        new(0, 1f, 0), new(0, 0.5f, 0), new(0, 1.5f, 0), new(0.3f, 1f, 0.3f), new(-0.3f, 1f, -0.3f),
        new(0.3f, 1f, -0.3f), new(-0.3f, 1f, 0.3f), new(0, 2.5f, 0), new(1f, 1f, 1f), new(-1f, 1f, -1f),
        new(1.5f, 2f, -1.5f), new(-1.5f, 2f, 1.5f),
    };

    /// <summary>A screen point whose ray meets the ground first (passing through <paramref name="through"/>) at the world point.</summary>
    bool ScreenPointOnGround(Vector3 at, SceneObject? through, out Vector2 point)
    {
        point = default;
        var cam = MainCamera;
        if (cam == null) return false;
        point = cam.WorldToScreen(at);
        if (World.Ui.IsOverWidget(point)) return false;
        bool hitSomething = through != null
            ? Physics.CastRayFromCamera(cam, point, out var hit, through)
            : Physics.CastRayFromCamera(cam, point, out hit);
        return hitSomething && hit.Collider is GroundCollider;
    }

    /// <summary>Taps an object: brings it into view, then presses and releases over it. False when no clear tap was found.</summary>
    IEnumerable<object?> Tap(SceneObject target, Action<bool>? tapped = null)
    {
        foreach (var step in LookAt(target.Position)) yield return step;
        Vector2 p = default;
        bool clear = target.ActiveInTree && ScreenPointOn(target, out p);
        // something stands between the view and the target (its own building, trees): turn the view round it, a
        // step at a time, as a person would, until the target shows
        for (int turn = 1; !clear && turn < TurnsRound && target.ActiveInTree; turn++)
        {
            if (!Click(Find(Vocabulary.Widgets.RotLeftButton))) break;
            yield return null;
            foreach (var step in LookAt(target.Position)) yield return step;
            clear = target.ActiveInTree && ScreenPointOn(target, out p);
        }
        if (!clear)
        {
            tapped?.Invoke(false);
            yield break;
        }
        Press(p);
        yield return null;   // pressed in this frame
        yield return null;   // released in this one
        tapped?.Invoke(true);
    }

    /// <summary>Steps of the view's turn buttons in a full turn.</summary>
    const int TurnsRound = 8;

    /// <summary>Taps the ground at a world point; a ray through <paramref name="through"/> (the ghost being placed) still counts.</summary>
    IEnumerable<object?> TapGround(Vector3 at, SceneObject? through, Action<bool>? tapped = null)
    {
        foreach (var step in LookAt(at)) yield return step;
        if (!ScreenPointOnGround(at, through, out var p))
        {
            tapped?.Invoke(false);
            yield break;
        }
        Press(p);
        yield return null;
        yield return null;
        tapped?.Invoke(true);
    }

    /// <summary>Asks for a tap at a screen point: pressed in the coming frame, released in the one after.</summary>
    public void TapAt(Vector2 screen)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return;
        pressAt = screen;
        pressPending = true;
    }

    void Press(Vector2 p) => TapAt(p);

    /// <summary>Clicks a shown button the way the pointer would.</summary>
    bool Click(SceneObject? buttonObject)
    {
        var b = buttonObject?.Get<Button>();
        if (b == null || !b.IsActive || !b.Interactable) return false;
        Acted?.Invoke(new ScriptedAction(ScriptedActionKind.Click, Button: b));
        b.Click();
        return true;
    }

    float Jitter(float amount) => (float)(rng.NextDouble() * 2 - 1) * amount;
}
