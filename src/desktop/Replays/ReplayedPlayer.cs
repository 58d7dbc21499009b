using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Plays back what the scripted player did in a recording, without its decisions: the pointer's presses and
/// releases before the step, the buttons it clicked and the view moves in its own frame. It stands where the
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
                ScriptedPlayer.ApplyPointer(input, a.Kind == ScriptedActionKind.Press, a.At);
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
                case ScriptedActionKind.View:
                    var rig = Find(Vocabulary.Objects.MainCamera);
                    if (rig == null) WentAnotherWay = true;
                    else rig.Position = a.View;
                    break;
            }
        }
    }
}
