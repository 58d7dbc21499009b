using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class LiveSettingsTests
{
    [Theory]
    [InlineData("menu again")]      // the menu loaded while it is shown
    [InlineData("match left")]      // the match left by a scene load that skips the way back to the menu
    public void A_menu_built_while_an_old_settings_object_exists_reads_the_new_one(string how)
    {
        var f = Match.At(MenuScene.Name);
        if (how == "match left")
        {
            f.Play();
            f.World.LoadScene(MenuScene.Name);
        }
        else f.World.LoadScene(MenuScene.Name);
        f.Host.Step(3);
        Assert.Equal(1, f.SettingsObjects);

        var scenery = f.World.AllObjects.Single(o => !o.IsDestroyed && o.Get<objectMapChose>() != null).Get<objectMapChose>()!;
        f.Click(Widgets.DesertButton);
        f.Click(Widgets.Color1);                 // blue to green: red is player 2's
        f.Host.Step();
        Assert.True(f.Setting!.mapDesert);
        Assert.Equal((false, true), (scenery.objectForest!.ActiveFlag, scenery.objectDesert!.ActiveFlag));
        var tinted = f.World.AllObjects.Single(o => !o.IsDestroyed && o.Get<MenuDioramaTint>() != null).Get<MeshRenderer>()!;
        Assert.Equal(OwnerColors.TintGreen, tinted.Material.Color);
    }
}
