using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The terrain's map style: gives the terrain the forest or the desert material of the chosen map style, once, when it starts.</summary>
[NotHashed(Because.Link, "desert", "forest", "setting", "terrainSkin")]
public sealed class settings : Behaviour
{
    public MeshRenderer? terrainSkin;
    public Material? forest;
    public Material? desert;
    gameSetting? setting;

    protected override void OnStart()
    {
        setting = Find(Objects.Setting)?.Get<gameSetting>();
        if (terrainSkin == null) return;
        // without a settings object the map is a forest
        bool isForest = setting?.mapForest ?? true;
        bool isDesert = setting?.mapDesert ?? false;
        if (isForest && forest != null) terrainSkin.CommonMaterial = forest;
        if (isDesert && desert != null) terrainSkin.CommonMaterial = desert;
    }
}
