using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>Every scene of the game, by name; the first one is where the program starts.</summary>
public static class Scenes
{
    public static SceneCatalog Catalog() => new SceneCatalog()
        .Add(LogoScene.Name, LogoScene.Build)
        .Add(MenuScene.Name, MenuScene.Build)
        .Add(GameScene.Name, GameScene.Build);
}
