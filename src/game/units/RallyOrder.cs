using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Gives a new unit its first order target: its own hidden target marker at the spot it walks to when it appears.
/// A unit standing at its rally flag then fights back once it is hit, instead of standing idle with no order.
/// Sits after the unit controller on the unit, so the marker and the first walk exist when it starts.
/// </summary>
public sealed class RallyOrder : Behaviour
{
    protected override void OnStart()
    {
        var pc = sceneObject.Get<PlayerController>();
        if (pc == null || pc.build || pc.ono != null || !pc.targetMarker.Exists()) return;
        var agent = sceneObject.Get<NavAgent>();
        pc.targetMarker!.Position = agent != null && agent.HasDestination ? agent.Destination : sceneObject.Position;
        pc.targetMarker.SetActiveFlag(false);
        pc.ono = pc.targetMarker;
    }
}
