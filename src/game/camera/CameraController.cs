using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Tap selection, on the main camera: a tap on one of the player's objects selects it (a press on a widget is the
/// widget's, and selects nothing behind it).
/// </summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "gc")]
public sealed class CameraController : Behaviour
{
    GameController? gc;

    protected override void OnStart() => gc = Find(Objects.Scripts)?.Get<GameController>();

    protected override void OnFrame()
    {
        if (!Input.Tapped) return;
        var cam = sceneObject.Get<Camera>();
        if (cam == null || !Physics.CastRayFromCamera(cam, Input.PointerPosition, out var hit)) return;
        if (hit.Object.Tag != Tags.Player) return;
        gc?.unselectAll();
        SendObjectMessage(hit.Object, Messages.SelectPlayer);
    }
}
