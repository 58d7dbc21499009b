using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Keeps an object's health bar (and a building's progress bar) on screen above it. The bars are placed in every frame
/// as well as every physics step, so they keep up with a moving camera and with a view dragged while the game is paused.
/// Placing them again changes nothing until the object moves, a bar is shown or hidden, or the view changes, so in
/// between the follower rests and the loops of a frame pass over it (its heights are read when it places).
/// </summary>
[Hashed("build", "enemy"), NotHashed(Because.Link, "hpBars", "hpCanvas", "loadingBars"), NotHashed(Because.Cache, "hpWidget", "loadingWidget", "placedFor"), NotHashed(Because.Looks, "highHPbar", "highLOADINGbar")]
public sealed class hpFollow : Behaviour
{
    public SceneObject? hpBars;
    public SceneObject? loadingBars;
    public SceneObject? hpCanvas;
    public float highHPbar;
    public float highLOADINGbar;
    public bool enemy;
    public bool build;

    Widget? hpWidget;
    Widget? loadingWidget;

    // what the bars were last placed for: nothing changed, nothing to place again. The object's place is kept as it
    // is (its bits), since a turn on the spot moves no bar
    ((int x, int y, int z) at, int cameraVersion, float size, int width, int height, float high, float highLoading) placedFor;

    protected override void OnStart()
    {
        if (enemy && hpCanvas.Exists()) hpCanvas!.SetActiveFlag(true);
        hpWidget = hpBars.Exists() ? hpBars!.Get<Widget>() : null;
        loadingWidget = loadingBars.Exists() ? loadingBars!.Get<Widget>() : null;
        WakeOnMoveOrShowOrHide();
        WakeOnShowOrHideOf(hpBars);
        if (build) WakeOnShowOrHideOf(loadingBars);
        WakeOnViewChange();
        Place();
    }

    protected override void OnPhysics() => Place();

    protected override void OnFrame() => Place();

    void Place()
    {
        var cam = MainCamera;
        if (cam == null)
        {
            // a camera that comes changes the view, which wakes the follower
            Rest();
            return;
        }
        // bars that are not shown (a deposit's closed panel, a canvas kept hidden) are placed when they show
        if (!hpBars.Exists() || !hpBars!.ActiveInTree)
        {
            if (!build || !loadingBars.Exists() || !loadingBars!.ActiveInTree)
            {
                placedFor = default;
                Rest();
                return;
            }
        }
        var p = sceneObject.Position;
        var at = (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z));
        var key = (at, cam.Owner.TransformVersion, cam.OrthographicSize, World.Screen.Width, World.Screen.Height,
            highHPbar, highLOADINGbar);
        if (key != placedFor)
        {
            placedFor = key;
            if (hpWidget != null && hpWidget.IsAlive) hpWidget.ScreenPoint = cam.WorldToScreen(p + new Vector3(0, highHPbar, 0));
            if (build && loadingWidget != null && loadingWidget.IsAlive)
                loadingWidget.ScreenPoint = cam.WorldToScreen(p + new Vector3(0, highLOADINGbar, 0));
        }
        Rest();
    }
}
