using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Buttons that follow an object on the screen: keeps two on-screen buttons 1.5 world units to the lower left and lower right of this object.</summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "button1", "button2", "button3", "button4")]
public sealed class buttonFollow : Behaviour
{
    const float Offset = 1.5f;

    public SceneObject? button1;
    public SceneObject? button2;
    public SceneObject? button3;
    public SceneObject? button4;

    protected override void OnFrame()
    {
        var cam = MainCamera;
        if (cam == null) return;
        var p = sceneObject.Position;
        Place(button1, cam.WorldToScreen(new Vector3(p.X - Offset, p.Y - Offset, p.Z)));
        Place(button2, cam.WorldToScreen(new Vector3(p.X + Offset, p.Y - Offset, p.Z)));
    }

    static void Place(SceneObject? button, Vector2 screen)
    {
        var w = button.Exists() ? button!.Get<Widget>() : null;
        if (w != null) w.ScreenPoint = screen;
    }
}
