using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The scenery's map style: shows the forest or the desert scenery, every frame, so that scenery in the menu follows a change at once.</summary>
[NotHashed(Because.Link, "objectDesert", "objectForest", "setting")]
public sealed class objectMapChose : Behaviour
{
    public SceneObject? objectForest;
    public SceneObject? objectDesert;
    gameSetting? setting;

    protected override void OnStart() => setting = Find(Objects.Setting)?.Get<gameSetting>();

    protected override void OnFrame()
    {
        // without a settings object the map is a forest
        bool isForest = setting?.mapForest ?? true;
        bool isDesert = setting?.mapDesert ?? false;
        if (isForest)
        {
            objectForest?.SetActiveFlag(true);
            objectDesert?.SetActiveFlag(false);
        }
        if (isDesert)
        {
            objectForest?.SetActiveFlag(false);
            objectDesert?.SetActiveFlag(true);
        }
    }
}
