using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Stands where the scripted player stood in a recording (an object of its own, made at the same moment, outliving
/// scene loads), so the objects made after it get the creation numbers they had when recorded and the orders naming
/// them name the same ones. Playing a file of the older version, it also plays back what the scripted player did
/// there, without its decisions: the pointer's presses and releases before the step, the buttons it clicked, the
/// orders it gave and the view moves in its own frame, so what it does lands exactly where it landed when recorded.
/// </summary>
[NotHashed(Because.Player)]
public sealed class ReplayedPlayer : Behaviour
{
    public const string ObjectName = "ReplayedPlayer";

    IReadOnlyList<OldAction> actions = Array.Empty<OldAction>();

    /// <summary>Something it was told to do could not be done: the replay went another way than its recording.</summary>
    public bool WentAnotherWay { get; private set; }

    public static ReplayedPlayer Install(World world, IReadOnlyList<OldAction>? actions = null)
    {
        // whoever plays is no part of the match: its object takes no number of the match's
        SceneObject o;
        using (world.InterfaceScope()) o = world.Create(ObjectName);
        world.MakePersistent(o);
        var p = o.Add<ReplayedPlayer>();
        p.actions = actions ?? Array.Empty<OldAction>();
        return p;
    }

    /// <summary>The pointer of the coming frame, as the scripted player fed it.</summary>
    public void FeedInput(InputState input)
    {
        for (int i = 0; i < actions.Count; i++)
            if (actions[i] is { Kind: OldActionKind.Press or OldActionKind.Release } a)
                ApplyPointer(input, a.Kind == OldActionKind.Press, a.At);
    }

    /// <summary>The pointer as the scripted player's tap held it: one finger down at the point, or nothing.</summary>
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
                case OldActionKind.Click:
                    var all = World.AllObjects;
                    var b = a.Object >= 0 && a.Object < all.Count ? all[a.Object].Get<Button>() : null;
                    if (b == null || !b.IsActive || !b.Interactable) WentAnotherWay = true;
                    else b.Click();
                    break;
                case OldActionKind.Order:
                    OrderBook.Of(World).Give(a.Order);
                    break;
                case OldActionKind.View:
                    var rig = Find(Vocabulary.Objects.MainCamera);
                    if (rig == null) WentAnotherWay = true;
                    else rig.Position = a.View;
                    break;
            }
        }
    }
}
