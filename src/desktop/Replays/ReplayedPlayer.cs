using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Plays back what the scripted player did in a recording, without its decisions: the buttons it clicked and the
/// orders it gave in its own frame (and an older recording's presses and releases before the step, and view moves). It stands where the
/// scripted player stood (an object of its own, made at the same moment, outliving scene loads), so its frame
/// runs at the same place among the others and what it does lands exactly where it landed when recorded.
/// </summary>
[NotHashed(Because.Player)]
public sealed class ReplayedPlayer : Behaviour
{
    public const string ObjectName = "ReplayedPlayer";

    IReadOnlyList<ReplayAction> actions = Array.Empty<ReplayAction>();

    /// <summary>Something it was told to do could not be done: the replay went another way than its recording.</summary>
    public bool WentAnotherWay { get; private set; }

    public static ReplayedPlayer Install(World world, IReadOnlyList<ReplayAction> actions)
    {
        // whoever plays is no part of the match: its object takes no number of the match's
        SceneObject o;
        using (world.InterfaceScope()) o = world.Create(ObjectName);
        world.MakePersistent(o);
        var p = o.Add<ReplayedPlayer>();
        p.actions = actions;
        return p;
    }

    /// <summary>The pointer of the coming frame, as the scripted player fed it.</summary>
    public void FeedInput(InputState input)
    {
        for (int i = 0; i < actions.Count; i++)
            if (actions[i] is { Kind: ScriptedActionKind.Press or ScriptedActionKind.Release } a)
                ApplyPointer(input, a.Kind == ScriptedActionKind.Press, a.At);
    }

    /// <summary>The pointer as a tap holds it: one finger down at the point, or nothing.</summary>
    static void ApplyPointer(InputState input, bool held, System.Numerics.Vector2 at)
    {
        input.SetNoMouse(); // a finger's tap, which takes effect as it goes down
        input.SetPointer(held, at);
        if (!held)
        {
            input.SetTouches(ReadOnlySpan<Touch>.Empty);
            return;
        }
        Span<Touch> one = stackalloc Touch[1];
        one[0] = new Touch(0, at, System.Numerics.Vector2.Zero);
        input.SetTouches(one);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            switch (a.Kind)
            {
                case ScriptedActionKind.Click:
                    var all = World.AllObjects;
                    var b = a.Object >= 0 && a.Object < all.Count ? all[a.Object].Get<Button>() : null;
                    if (b == null || !b.IsActive || !b.Interactable) WentAnotherWay = true;
                    else b.Click();
                    break;
                case ScriptedActionKind.Order:
                    OrderBook.Of(World).Give(a.Order);
                    break;
                case ScriptedActionKind.View:
                    var rig = Find(Vocabulary.Objects.MainCamera);
                    if (rig == null) WentAnotherWay = true;
                    else rig.Position = a.View;
                    break;
            }
        }
    }
}
