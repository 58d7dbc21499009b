using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The opponent's base on its city centre "cityCenterE": the economy with its starting stock and counts, its
/// templates, its door and its ten build places, and the food fields it lives on.
/// </summary>
public static class OpponentBase
{
    public static centerEnemy Dress(World w, SceneObject centre)
    {
        var cen = centre.Add<centerEnemy>();
        cen.difficultyNumer = OpponentTable.Base.DifficultyNumer;
        (cen.food, cen.wood, cen.gold) = (OpponentTable.Base.Food, OpponentTable.Base.Wood, OpponentTable.Base.Gold);
        // the editor's stock for the difficulty the menu chose: easy, medium and hard start richer than a sandbox
        (cen.food, cen.wood, cen.gold) = w.Find(Vocabulary.Objects.Setting)?.Get<gameSetting>() switch
        {
            { easy: true } => OpponentTable.Base.EasyStock,
            { medium: true } => OpponentTable.Base.MediumStock,
            { hard: true } => OpponentTable.Base.HardStock,
            _ => (cen.food, cen.wood, cen.gold),
        };
        (cen.unitsQuantity, cen.unitsLimit) = (OpponentTable.Base.UnitsQuantity, OpponentTable.Base.UnitsLimit);
        WireTemplates(cen);
        // the fifth difficulty's mind, idle unless the match is a warlord match
        centre.Add<Warlord>();

        var door = w.Create(Vocabulary.OpponentObjects.Door, centre);
        door.LocalPosition = OpponentTable.Base.DoorLocal;
        cen.door = door;

        var places = w.Create(Vocabulary.OpponentObjects.BuildPlace + "s");
        cen.housePlace = new SceneObject?[OpponentTable.BuildPlaces.Length];
        for (int i = 0; i < OpponentTable.BuildPlaces.Length; i++)
        {
            var (position, heading) = OpponentTable.BuildPlaces[i];
            var p = w.Create(Vocabulary.OpponentObjects.BuildPlace + i, places);
            p.Position = position;
            p.Rotation = Angles.Euler(0, heading, 0);
            cen.housePlace[i] = p;
        }

        foreach (var (position, quantity) in OpponentTable.FoodFields)
            w.Instantiate(Deposits.Template(Resource.food, quantity), position, Angles.Euler(0, 225f, 0));
        return cen;
    }

    /// <summary>What the opponent's city centre places: its units, houses, barrack and tower.</summary>
    public static void WireTemplates(centerEnemy cen)
    {
        cen.villagerF = OpponentTemplates.Unit(OpponentKind.villagerF);
        cen.villagerW = OpponentTemplates.Unit(OpponentKind.villagerW);
        cen.villagerG = OpponentTemplates.Unit(OpponentKind.villagerG);
        cen.swordman = OpponentTemplates.Unit(OpponentKind.swordman);
        cen.archer = OpponentTemplates.Unit(OpponentKind.archer);
        cen.house = OpponentTemplates.House;
        cen.barrack = OpponentTemplates.Barrack;
        cen.tower = OpponentTemplates.Tower;
    }
}
