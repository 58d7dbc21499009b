using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Desktop conveniences on the camera rig: the arrow keys and WASD pan the view along the ground at a speed
/// that follows the zoom (the same share of the view per second at any zoom, paused or not, as dragging does),
/// and Q and E turn it as the turn buttons do.
/// </summary>
public sealed class KeyboardCamera : Behaviour
{
    /// <summary>View heights panned per second.</summary>
    public float PanSpeed = 1.1f;

    CameraMove? move;

    protected override void OnStart() => move = sceneObject.Get<CameraMove>();

    protected override void OnFrame()
    {
        var cam = MainCamera;
        if (cam == null) return;
        float x = Axis(Key.Right, Key.D) - Axis(Key.Left, Key.A);
        float y = Axis(Key.Up, Key.W) - Axis(Key.Down, Key.S);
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

    float Axis(Key a, Key b) => Input.IsKeyHeld(a) || Input.IsKeyHeld(b) ? 1f : 0f;

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
