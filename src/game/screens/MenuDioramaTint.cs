using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The menu diorama's building follows the colour being chosen, so the player sees it before the match.</summary>
[Hashed("OfPlayer"), NotHashed(Because.Link, "setting"), NotHashed(Because.Cache, "body")]
public sealed class MenuDioramaTint : Behaviour
{
    public bool OfPlayer = true;
    gameSetting? setting;
    MeshRenderer? body;

    protected override void OnStart()
    {
        setting = Find(Objects.Setting)?.Get<gameSetting>();
        body = sceneObject.Get<MeshRenderer>();
    }

    protected override void OnFrame()
    {
        if (body == null) return;
        byte mine = OwnerColors.PlayerColour(setting);
        var tint = OwnerColors.Tint(OfPlayer ? mine : OwnerColors.Next(mine));
        if (body.Material.Color != tint) body.Material.Color = tint;
    }
}
