using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Desktop aids on the placement ghost: R and T turn it left and right, Enter confirms it, Backspace or Delete
/// cancels it (none of them while the game is paused), and a faint outline follows the pointer over the map to show
/// where a click would put it.
/// </summary>
public sealed class GhostAids : Behaviour
{
    public buildPlane? ghost;

    /// <summary>The faint footprint that follows the pointer; it turns with the ghost.</summary>
    public SceneObject? outline;

    /// <summary>Height of the outline above the ground, so it is not lost in it.</summary>
    public float outlineLift = 0.05f;

    // the ghost's place as the last physics step saw it, when its contacts were last found
    int checkedVersion = -1;
    bool confirmWaits;

    protected override void OnStart() => ghost ??= sceneObject.Get<buildPlane>();

    protected override void OnPhysics() => checkedVersion = sceneObject.TransformVersion;

    protected override void OnFrame()
    {
        if (!ghost.Exists()) return;
        // a paused game takes no orders from the keys
        if (Time.TimeScale > 0f)
        {
            if (Input.WasKeyPressed(Key.R)) ghost!.leftRotation();
            if (Input.WasKeyPressed(Key.T)) ghost!.rightRotation();
            if (Input.WasKeyPressed(Key.Enter)) confirmWaits = true;
            if (Input.WasKeyPressed(Key.Backspace) || Input.WasKeyPressed(Key.Delete))
            {
                confirmWaits = false;
                ghost!.cancelBuild();
            }
        }
        // a ghost moved or turned this frame is confirmed once a physics step has told whether its new place is free
        if (confirmWaits && checkedVersion == sceneObject.TransformVersion)
        {
            confirmWaits = false;
            ghost!.builgHere();
        }
        FollowPointer();
    }

    void FollowPointer()
    {
        if (!outline.Exists()) return;
        var cam = MainCamera;
        var pointer = Input.PointerPosition;
        bool shown = cam != null && !World.Ui.IsOverWidget(pointer) &&
                     Physics.CastRayFromCamera(cam, pointer, out var hit, sceneObject) && Place(hit.Point);
        outline!.SetActiveFlag(shown);
    }

    bool Place(Vector3 p)
    {
        // right under the ghost the outline would only hide in it
        var here = sceneObject.Position;
        if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(here.X, here.Z)) < 0.25f) return false;
        outline!.Position = new Vector3(p.X, outlineLift, p.Z);
        outline.Rotation = sceneObject.Rotation;
        return true;
    }
}
