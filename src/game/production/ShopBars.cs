using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The two progress bars of a shop's panel pages: shown with their fill at a fraction done, or hidden.</summary>
static class ShopBars
{
    public static void Show(SceneObject? bar1, SceneObject? bar2, SceneObject? fill1, SceneObject? fill2, float fraction)
    {
        bar1?.SetActiveFlag(true);
        bar2?.SetActiveFlag(true);
        var progress = new Vector3(fraction, 1, 1);
        if (fill1.Exists()) fill1!.LocalScale = progress;
        if (fill2.Exists()) fill2!.LocalScale = progress;
    }

    public static void Hide(SceneObject? bar1, SceneObject? bar2)
    {
        bar1?.SetActiveFlag(false);
        bar2?.SetActiveFlag(false);
    }
}
