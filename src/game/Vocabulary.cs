namespace PocketSiege.Game;

/// <summary>
/// The names that bind behaviours, content, the window and the tests together: well-known objects, tags, scenes,
/// object messages, animation parameters and model joints. Every side uses these constants, never its own copy.
/// </summary>
public static class Vocabulary
{
    /// <summary>Well-known scene objects, looked up by name.</summary>
    public static class Objects
    {
        public const string Scripts = "SCRIPTS";
        public const string Setting = "setting";
        public const string EnemyCityCenter = "cityCenterE";
        public const string PlayerCityCenter = "cityCenter(Clone)";
        public const string SelectionRing = "GreenSelect";
        public const string MainCamera = "Main Camera";
    }

    /// <summary>Tags that rules look objects up by.</summary>
    public static class Tags
    {
        public const string Player = "Player";
        public const string Enemy = "Enemy";
        public const string Food = "food";
        public const string Wood = "wood";
        public const string Gold = "gold";
        public const string FlagCenter = "flagCenter";
        public const string FlagBarrack = "flagBarrack";
    }

    /// <summary>Scene names.</summary>
    public static class Scenes
    {
        public const string Menu = "menu";
        public const string Game = "game";
    }

    /// <summary>Object messages, sent by operation name.</summary>
    public static class Messages
    {
        public const string SelectPlayer = "selectPlayer";
        public const string UnselectPlayer = "unselectPlayer";
        public const string UpdateStatistic = "updateStatistic";
    }

    /// <summary>Input axes.</summary>
    public static class Axes
    {
        public const string ScrollWheel = "Mouse ScrollWheel";
    }

    /// <summary>Material colour names.</summary>
    public static class MaterialColors
    {
        public const string Main = "_Color";
    }

    /// <summary>Animation parameters that behaviours set and the window's part animation reads.</summary>
    public static class AnimParams
    {
        public const string Speed = "speed";
        public const string Ride = "ride";
        public const string Sword = "SWORD";
        public const string Bow = "BOW";
        public const string ShotCatapult = "shotCatapult";
        public const string Spear = "SPEAR";
        public const string Crossbow = "CROSSBOW";
        public const string FoodOn = "foodON";
        public const string WoodOn = "woodON";
        public const string GoldOn = "goldON";
    }

    /// <summary>Named parts of unit models that the part animation moves.</summary>
    public static class Joints
    {
        public const string Model = "model";
        public const string Body = "body";
        public const string Horse = "horse";
        public const string LegL = "legL";
        public const string LegR = "legR";
        public const string ArmL = "armL";
        public const string ArmR = "armR";
        public const string Head = "head";
        public const string HorseLegFL = "horseLegFL";
        public const string HorseLegFR = "horseLegFR";
        public const string HorseLegBL = "horseLegBL";
        public const string HorseLegBR = "horseLegBR";
        public const string Wheel = "wheel";
        public const string ThrowArm = "throwArm";
        public const string CarryFood = "carryFood";
        public const string CarryWood = "carryWood";
        public const string CarryGold = "carryGold";
    }

    // ---------------------------------------------------------------- combat and deposits

    /// <summary>Names of the parts that hit points, bars, markers, deposits and towers wire together.</summary>
    public static class CombatObjects
    {
        public const string HpCanvas = "hpCanvas";
        public const string HpBars = "hpBars";
        public const string GreenBar = "greenBar";
        public const string HpTx = "hpTx";
        public const string RedTarget = "redTarget";
        public const string YellowTarget = "yelowTarget";
        public const string DepositPanel = "panel";
        public const string QuantityTx = "quantityTx";
        public const string PickupPoint = "som";
        public const string TowerBow = "towerBow";
        public const string Muzzle = "pos";
        public const string EnemyTower = "towerE";
    }

    /// <summary>Sounds of hits and deaths.</summary>
    public static class CombatSounds
    {
        public const string Hit = "hit";
        public const string Death = "death";
    }

    // ---------------------------------------------------------------- construction

    /// <summary>Names of the construction subsystem.</summary>
    public static class Construction
    {
        /// <summary>The tag of a waiting placement ghost, so a new build can replace it.</summary>
        public const string GhostTag = "buildGhost";
    }
}
