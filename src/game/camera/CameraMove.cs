using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The camera control: drag the view with one finger, zoom with two or with the wheel, turn it in 45° steps, and focus the
/// player's city centre shortly after the match starts. Works on the main camera and on its own object (the rig).
/// A press that went down on a widget is the widget's: it drags nothing.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("rotQuant", "touchStart", "zoomMAX", "zoomMIN"), NotHashed(Because.Link, "spawnCityCenter")]
public sealed class CameraMove : Behaviour
{
    const float PinchFactor = 0.01f;
    /// <summary>How far the rig may go from the map's middle on each axis; the map reaches as far.</summary>
    public const float Bound = 80f;
    const float Step = 45f;
    const float Pitch = 30f;

    Vector3 touchStart;
    public float zoomMIN;
    public float zoomMAX;
    public float rotQuant;
    public SceneObject? spawnCityCenter;

    protected override void OnStart()
    {
        rotQuant = -45f;
        CallLater(spawCam, 0.2f);
    }

    /// <summary>First focus: the rig moves to the player's city centre.</summary>
    public void spawCam()
    {
        spawnCityCenter = Find(Objects.PlayerCityCenter);
        if (spawnCityCenter != null) sceneObject.Position = spawnCityCenter.Position;
    }

    protected override void OnFrame()
    {
        var cam = MainCamera;
        if (cam == null) return;
        if (Input.PointerDown) touchStart = cam.ScreenToWorld(Input.PointerPosition);

        if (Input.TouchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            var prev0 = t0.Position - t0.Movement;
            var prev1 = t1.Position - t1.Movement;
            float before = Vector2.Distance(prev0, prev1);
            float now = Vector2.Distance(t0.Position, t1.Position);
            zoom((now - before) * PinchFactor);
        }
        else if (Input.PointerHeld && !Input.PressOnWidget)
        {
            var direction = touchStart - cam.ScreenToWorld(Input.PointerPosition);
            cam.Owner.Position += direction;
        }

        zoom(Input.Axis(Axes.ScrollWheel));
    }

    void zoom(float increment)
    {
        var cam = MainCamera;
        if (cam != null && float.IsFinite(increment))
            cam.OrthographicSize = Math.Clamp(cam.OrthographicSize - increment, zoomMIN, zoomMAX);
        var p = sceneObject.Position;
        sceneObject.Position = new Vector3(Math.Clamp(p.X, -Bound, Bound), Math.Clamp(p.Y, -Bound, Bound), Math.Clamp(p.Z, -Bound, Bound));
    }

    public void rotLeft()
    {
        rotQuant += Step;
        sceneObject.Rotation = Angles.Euler(Pitch, rotQuant, 0f);
    }

    public void rotRight()
    {
        rotQuant -= Step;
        sceneObject.Rotation = Angles.Euler(Pitch, rotQuant, 0f);
    }
}
