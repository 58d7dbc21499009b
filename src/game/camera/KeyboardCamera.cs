using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Desktop conveniences on the camera rig: the arrow keys pan the view along the ground at a speed that follows
/// the zoom (the same share of the view per second at any zoom, paused or not, as dragging does), and so does the
/// mouse resting on an edge of the screen in full screen (in a window it would fight the other windows), unless it
/// rests on the interface there (the pause menu's or a card's shade covers the whole screen);
/// Q and E turn the view as the turn buttons do. Letters are left to the commands.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("EdgePixels", "PanSpeed"), NotHashed(Because.Link, "move")]
public sealed class KeyboardCamera : Behaviour
{
    /// <summary>View heights panned per second.</summary>
    public float PanSpeed = 1.1f;

    /// <summary>How near an edge of the screen, in pixels, the mouse pans in full screen.</summary>
    public float EdgePixels = 3f;

    CameraMove? move;

    protected override void OnStart() => move = sceneObject.Get<CameraMove>();

    protected override void OnFrame()
    {
        var cam = MainCamera;
        if (cam == null) return;
        float x = Held(Key.Right) - Held(Key.Left);
        float y = Held(Key.Up) - Held(Key.Down);
        if (World.Screen.FullScreen && Input.HasMouse && !World.Ui.IsOverWidget(Input.MousePosition))
        {
            var m = Input.MousePosition;
            if (m.X <= EdgePixels) x = -1f;
            else if (m.X >= World.Screen.Width - 1 - EdgePixels) x = 1f;
            if (m.Y <= EdgePixels) y = 1f;
            else if (m.Y >= World.Screen.Height - 1 - EdgePixels) y = -1f;
        }
        if (x != 0f || y != 0f)
        {
            var right = Flat(cam.Owner.Right);
            var ahead = Flat(cam.Owner.Forward);
            var dir = right * x + ahead * y;
            if (dir.LengthSquared() > 1e-6f)
            {
                float dt = Math.Min(Time.RealFrameTime, 0.1f);
                sceneObject.Position += Vector3.Normalize(dir) * (PanSpeed * 2f * cam.OrthographicSize * dt);
            }
        }
        if (Input.WasKeyPressed(Key.Q)) move?.rotLeft();
        if (Input.WasKeyPressed(Key.E)) move?.rotRight();
    }

    float Held(Key k) => Input.IsKeyHeld(k) ? 1f : 0f;

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
