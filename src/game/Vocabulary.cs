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
        /// <summary>The player's city centre template, and the object it makes.</summary>
        public const string CityCenter = "cityCenter";
        public const string PlayerCityCenter = CityCenter + Clone;
        public const string SelectionRing = "GreenSelect";
        public const string MainCamera = "Main Camera";
        public const string Gui = "GUI";
        public const string MenuScripts = "menuScripts";
        public const string Respawn = "respawn";
        public const string Terrain = "Terrain";
        public const string Hud = "HUD";
        public const string ObjectForest = "objectForest";
        public const string ObjectDesert = "objectDesert";
        public const string DeskBadges = "deskBadges";
        public const string DeskLayer = "deskLayer";

        /// <summary>What the platform adds to a template's name for the object an instance of it makes.</summary>
        public const string Clone = "(Clone)";

        /// <summary>The name of a player unit of the kind, as its template makes it.</summary>
        public static string UnitOf(Content.UnitKind kind) => kind + Clone;
    }

    /// <summary>Named parts of models and templates that rules, the window and tests find by name.</summary>
    public static class Parts
    {
        /// <summary>A building's model, whose renderer's own material takes the owner's tint.</summary>
        public const string BuildingModel = "blenderModel";

        /// <summary>A building's construction site, shown while it is being built.</summary>
        public const string BuildingSite = "buildPlane";

        /// <summary>Where a ranged unit's shots leave from.</summary>
        public const string Muzzle = "bow";

        public const string Axe = "axe";
        public const string Pick = "pick";
        public const string Quiver = "quiver";

        /// <summary>A unit's or building's own panel canvas.</summary>
        public const string UnitCanvas = "GOCanvas";

        /// <summary>The move-order marker.</summary>
        public const string Marker = "target";
    }

    /// <summary>Interface objects that rules, content and tests refer to by name.</summary>
    public static class Widgets
    {
        /// <summary>The label inside every button.</summary>
        public const string ButtonText = "Text";

        /// <summary>Keeping matches: the menu's Continue and Replays, their cards, and the pause menu's Save and quit.</summary>
        public const string ContinueSavedButton = "continueSavedButton", ReplaysButton = "replaysButton", SavedProblemCard = "savedProblemCard",
            DiscardSavedButton = "discardSavedButton", KeepSavedButton = "keepSavedButton", RestoreCard = "restoreCard",
            NoticeCard = "noticeCard", NoticeOkButton = "noticeOkButton", ReplaysCard = "replaysCard", ReplayRowButton = "replayRowButton",
            ReplaysCloseButton = "replaysCloseButton", SaveAndQuitButton = "saveAndQuitButton";

        /// <summary>Playing together: the menu's button, its card, fields and lines, and what shows in a match played together.</summary>
        public const string TogetherButton = "togetherButton", TogetherCard = "togetherCard", TogetherHostButton = "togetherHostButton",
            TogetherJoinButton = "togetherJoinButton", TogetherPortField = "togetherPortField", TogetherListenButton = "togetherListenButton",
            TogetherAddressField = "togetherAddressField", TogetherJoinPortField = "togetherJoinPortField", TogetherConnectButton = "togetherConnectButton",
            TogetherLookButton = "togetherLookButton", TogetherFoundRow = "togetherFoundRow", TogetherStatus = "togetherStatus",
            TogetherBackButton = "togetherBackButton", TogetherStartButton = "togetherStartButton", TogetherCorner = "togetherCorner",
            TogetherChatBox = "togetherChatBox", TogetherChatLine = "togetherChatLine", TogetherPausedLine = "togetherPausedLine",
            TogetherRing = "togetherRing", TogetherPing = "togetherPing", TogetherUnavailable = "togetherUnavailable",
            TogetherStallLine = "togetherStallLine";

        /// <summary>The heading of a unit's or building's own panel.</summary>
        public const string PanelTitle = "title";

        // menu
        public const string PlayButton = "playButton";
        public const string QuitButton = "quitButton";
        public const string SupportAdButton = "supportAdButton";
        public const string WhitePanel = "whitePanel";
        public const string SandboxButton = "sandboxButton";
        public const string EasyButton = "easyButton";
        public const string MediumButton = "mediumButton";
        public const string HardButton = "hardButton";
        public const string WarlordButton = "warlordButton";
        public const string ForestButton = "forestButton";
        public const string DesertButton = "desertButton";
        public const string Color1 = "color1";
        public const string Color2 = "color2";

        // match
        public const string ResourceBar = "resourceBar";
        public const string MultiSelectButton = "multiSelectButton";
        public const string RotLeftButton = "rotLeftButton";
        public const string RotRightButton = "rotRightButton";
        public const string TimeTx = "timeTx";
        public const string SpeedButton = "speedButton";
        public const string TextSpeedGame = "textSpeedGame";
        public const string TextGameSpeed = "textGameSpeed";
        public const string InfoPanel = "infoPanel";
        public const string InfoOkButton = "infoOkButton";
        public const string AdQuestion = "adQuestion";
        public const string WatchButton = "watchButton";
        public const string NotNowButton = "notNowButton";
        public const string Nagroda = "nagroda";
        public const string CollectButton = "collectButton";
        public const string ButtonAD = "buttonAD";
        public const string EndGamePanel = "endGamePanel";
        public const string ContinueButton = "continueButton";
        public const string EndMenuButton = "endMenuButton";
        public const string PanelMenu = "panelMenu";
        public const string ResumeButton = "resumeButton";
        public const string MenuButton = "menuButton";
        public const string PauseButton = "pauseButton";
        public const string AttackModeButton = "attackModeButton";
        public const string DefenceModeButton = "defenceModeButton";

        // desk commands
        public const string SelectionBox = "selectionBox";
        public const string AttackMoveHint = "attackMoveHint";
        public const string MinimapFrame = "minimapFrame";
        public const string Minimap = "minimap";
        public const string AlertLine = "alertLine";
        public const string GroupBadge = "groupBadge";
        public const string HotkeyLabel = "hotkey";
        public const string ControlsCard = "controlsCard";
        public const string ControlsButton = "controlsButton";
        public const string ControlsBackButton = "controlsBackButton";

        // the end panel's timeline
        public const string TimelineButton = "timelineButton";
        public const string TimelineCard = "timelineCard";
        public const string StatisticsButton = "statisticsButton";
        public const string TimelineMenuButton = "timelineMenuButton";
        public const string IdleVillagersButton = "idleVillagersButton";
        public const string SelectionSummary = "selectionSummary";
        public const string OpponentInfo = "opponentInfo";
        public const string HoverLabel = "hoverLabel";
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
        public const string MainCamera = "MainCamera";
    }

    /// <summary>Scene names.</summary>
    public static class Scenes
    {
        public const string Logo = "logo";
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
        public const string Main = PocketSiege.Platform.Material.MainColor;
    }

    /// <summary>Sound clips that behaviours play and the window synthesises.</summary>
    public static class Sounds
    {
        public const string Sword = "sword";
        public const string Bow = "bow";
        public const string Hit = "hit";
        public const string Click = "click";
        public const string Alert = "alert";

        public static readonly IReadOnlyList<string> All = new[] { Sword, Bow, Hit, Click, Alert };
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

        /// <summary>The walk parameters, one of which each unit sets from its measured speed.</summary>
        public static readonly IReadOnlyList<string> Walks = new[] { Speed, Ride };

        /// <summary>The strike parameters, one for each kind of weapon motion.</summary>
        public static readonly IReadOnlyList<string> Strikes = new[] { Sword, Bow, ShotCatapult, Spear, Crossbow };

        /// <summary>The carrying parameters, one for each resource.</summary>
        public static readonly IReadOnlyList<string> Loads = new[] { FoodOn, WoodOn, GoldOn };

        public static readonly IReadOnlyList<string> All = Walks.Concat(Strikes).Concat(Loads).ToArray();
    }

    /// <summary>The animation parameter of interface panels that slide (the build panel); no part animation reads it.</summary>
    public static class PanelAnimParams
    {
        public const string On = "ON";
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

    // ---------------------------------------------------------------- the opponent and the scripted player

    /// <summary>The opponent's templates and the objects of its base.</summary>
    public static class OpponentObjects
    {
        public const string VillagerF = "villagerFE";
        public const string VillagerW = "villagerWE";
        public const string VillagerG = "villagerGE";
        public const string Swordman = "swordmanE";
        public const string Archer = "archerE";
        public const string House = "houseE";
        public const string Barrack = "barrackE";
        public const string Door = "doorE";
        public const string BuildPlace = "housePlace";
        public const string ScriptedPlayer = "ScriptedPlayer";
    }

    // ---------------------------------------------------------------- construction

    /// <summary>Names of the construction subsystem.</summary>
    public static class Construction
    {
        /// <summary>The tag of a waiting placement ghost, so a new build can replace it.</summary>
        public const string GhostTag = "buildGhost";

        /// <summary>The placement ghost's template, and the object it makes.</summary>
        public const string Ghost = "buildPlane";
        public const string GhostObject = Ghost + Objects.Clone;
        public const string GhostOutline = "ghostOutline";
        public const string GhostCanvas = "ghostCanvas";
        public const string PanelYN = "panelYN";
        public const string PanelX = "panelX";
        public const string ConfirmButton = "builgHereButton";
        public const string CancelButton = "cancelBuildButton";
        public const string LeftButton = "leftRotationButton";
        public const string RightButton = "rightRotationButton";

        /// <summary>The build menu in a villager's panel: its frame, its two pages, and where the ghost comes out.</summary>
        public const string BuildPanel = "buildPanel";
        public const string PanelBuild1 = "panelBuild1";
        public const string PanelBuild2 = "panelBuild2";
        public const string NoMoneyInfo = "noMoneyInfo";
        public const string BuildPlaneInstance = "buildPlaneInstance";
        public const string StartBuildButton = "startBuildButton";
        public const string BackButton = "backToPanel1Button";

        /// <summary>The first page's button of a building kind.</summary>
        public static string ChooseButton(Content.BuildingKind kind) => "build" + kind + "Button";

        /// <summary>A building's construction progress bar: its canvas, the bar and its fill.</summary>
        public const string BuildCanvas = "buildCanvas";
        public const string BuildBar = "buildBar";
        public const string WhiteBar = "whiteBar";

        /// <summary>A farm's crop, the food deposit on its field, and the farm panel's sow button.</summary>
        public const string FarmCrop = "farmCrop";
        public const string SowButton = "sowAgainButton";
    }

    // ---------------------------------------------------------------- production buildings

    /// <summary>The objects of the recruiting and upgrading panels, the doors and the bars over the buildings.</summary>
    public static class ProductionWidgets
    {
        public const string Panel = "productionPanel";
        public const string Door = "door";
        public const string Overlay = "productionOverlay";
        public const string OverBar = "barOverBuilding";
        public const string OverBarFill = "barOverBuildingFill";
        public const string FlagHint = "InfoFlag";
        public const string PanelBar = "barInPanel";
        public const string PanelBarFill = "barInPanelFill";
        public const string Message = "costInfo";
        public const string LevelMessage = "noMoneyInfoPanel2";
        public const string RallyButton = "rallyFlagButton";
        public const string CancelButton = "buttonX";

        /// <summary>The city centre's and barrack's caption: "Units" or the last pressed cost line.</summary>
        public const string Caption = "costInfoTxInBuildPanel";

        public static string BuyButton(Content.UnitKind kind) => "buttonBuy" + kind;
        public static string QueueCount(Content.UnitKind kind) => kind + "Tx";

        // shops with two pages
        public const string List = "panelBuild1";
        public const string Order = "panelBuild2";
        public static string ChooseButton(Content.UnitKind kind) => "choose" + kind;
        public static string Picture(Content.UnitKind kind) => "image" + kind;
        public const string Level2Button = "lv2Button";
        public const string Level3Button = "lv3Button";
        public const string UnitName = "unitName";
        public const string UnitCost = "unitInfo1";
        public const string OrderCount = "orderQuantityTX";
        public const string TrainButton = "trainButton";

        // the blacksmith
        public const string SwordButton = "swordButton";
        public const string BowButton = "bowButton";
        public const string SwordLevel = "levelInfoSword";
        public const string BowLevel = "levelInfoBow";
        public const string SwordPicture = "imageSword";
        public const string BowPicture = "imageBow";
        public const string UpgradeLevels = "updateInfo1";
        public const string UpgradeButton = "upgradeButton";
        public const string BackButton = "backButton";
    }
}
