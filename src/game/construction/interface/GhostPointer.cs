using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The person's pointer on the waiting ghost: a press on the map (not on a widget) moves the ghost to the ground
/// under it, and the outline is told where the pointer is over the map. One ray a frame, from the camera.
/// </summary>
[NotHashed(Because.Link, "aids", "ghost")]
public sealed class GhostPointer : Behaviour
{
    public buildPlane? ghost;
    public GhostAids? aids;

    protected override void OnFrame()
    {
        if (!ghost.Exists()) return;
        var cam = MainCamera;
        if (Input.Tapped)
        {
            var pointer = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PointerPosition;
            // the ghost's own body is left out, so a tap on the ghost puts it where the ground under the pointer is
            if (!World.Ui.IsOverWidget(pointer) && cam != null && Physics.CastRayFromCamera(cam, Input.PointerPosition, out var hit, sceneObject))
                ghost!.MoveTo(hit.Point);
        }
        if (aids == null) return;
        var at = Input.PointerPosition;
        Vector3? over = cam != null && !World.Ui.IsOverWidget(at) && Physics.CastRayFromCamera(cam, at, out var p, sceneObject) ? p.Point : null;
        aids.PointerOver(over);
    }
}
