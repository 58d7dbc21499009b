using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The owner colour of a unit or building: dresses it in its owner's colour when it starts: the player's side wears player 1's colour from
/// the settings, the opponent the next one in the cycle. Units change skin; buildings and machines are tinted.
/// </summary>
[Hashed("buildOrMachine", "player"), NotHashed(Because.Link, "blue", "green", "red", "setting", "unitSkin")]
public sealed class color : Behaviour
{
    gameSetting? setting;
    public MeshRenderer? unitSkin;
    public Material? blue;
    public Material? red;
    public Material? green;
    public bool player;
    public bool buildOrMachine;

    protected override void OnStart()
    {
        setting = Find(Objects.Setting)?.Get<gameSetting>();
        byte mine = OwnerColors.PlayerColour(setting);
        byte side = player ? mine : OwnerColors.Next(mine);
        if (!buildOrMachine)
        {
            var skin = side switch { 2 => red, 3 => green, _ => blue };
            if (unitSkin != null && skin != null) unitSkin.CommonMaterial = skin;
        }
        else
        {
            sceneObject.Get<MeshRenderer>()?.Material.SetColor(MaterialColors.Main, OwnerColors.Tint(side));
        }
    }
}
