using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A freshly placed building's construction site: the site model instead of the finished one, a progress bar
/// floating over it and the building's panel kept shut, until <see cref="time"/> game seconds have passed.
/// Then the finished model shows, a tower's shooting part comes on and this behaviour removes itself.
/// </summary>
[Hashed("tim", "time"), NotHashed(Because.Link, "blenderModel", "buildBar", "buildCanvas", "buildPlane", "canvas", "towerBow", "whiteBar"), NotHashed(Because.Cache, "bar"), NotHashed(Because.Looks, "highBuildBarbar")]
public sealed class buildTime : Behaviour
{
    public int time;
    public int highBuildBarbar;
    public SceneObject? buildBar;
    public SceneObject? whiteBar;
    public SceneObject? buildCanvas;
    public SceneObject? buildPlane;
    public SceneObject? blenderModel;
    public SceneObject? towerBow;
    public SceneObject? canvas;
    public float tim;

    Widget? bar;

    protected override void OnStart()
    {
        buildBar?.SetActiveFlag(true);
        blenderModel?.SetActiveFlag(false);
        buildPlane?.SetActiveFlag(true);
        bar = buildBar?.Get<Widget>();
        CallLater(buildDone, time);
    }

    protected override void OnPhysics()
    {
        tim += Time.PhysicsStep;
        var cam = MainCamera;
        if (cam != null && bar != null)
        {
            var p = sceneObject.Position;
            bar.ScreenPoint = cam.WorldToScreen(new Vector3(p.X, p.Y + highBuildBarbar, p.Z));
        }
        // a time of 0 or less is done at once; the fill never runs past the bar's end
        float done = time > 0 ? MathF.Min(tim / time, 1f) : 1f;
        if (whiteBar.Exists()) whiteBar!.LocalScale = new Vector3(done, 1f, 1f);
        canvas?.SetActiveFlag(false);
    }

    /// <summary>Completes the building; reached as a delayed call <see cref="time"/> seconds after the start.</summary>
    public void buildDone()
    {
        blenderModel?.SetActiveFlag(true);
        buildPlane?.SetActiveFlag(false);
        buildBar?.SetActiveFlag(false);
        Destroy(buildCanvas);
        towerBow?.SetActiveFlag(true);
        World.RemoveComponent(this);
    }
}
