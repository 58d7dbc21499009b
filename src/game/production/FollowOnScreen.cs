using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Keeps a widget on screen at a point above this object, so a building's progress shows over it on the map.</summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "widget"), NotHashed(Because.Cache, "placed"), NotHashed(Because.Looks, "height")]
public sealed class FollowOnScreen : Behaviour
{
    public SceneObject? widget;
    public float height;

    Widget? placed;

    protected override void OnStart()
    {
        placed = widget.Exists() ? widget!.Get<Widget>() : null;
        Place();
    }

    protected override void OnFrame() => Place();

    void Place()
    {
        var cam = MainCamera;
        if (cam == null || placed == null || !placed.IsAlive) return;
        placed.ScreenPoint = cam.WorldToScreen(sceneObject.Position + new Vector3(0, height, 0));
    }
}
