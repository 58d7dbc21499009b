using System.Runtime.CompilerServices;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Platform;

public class MatchMemoryTests
{
    /// <summary>
    /// Plays a match for a moment, lets the desk read the selection, leaves it for the menu through the pause menu and
    /// returns weak references to what the match held: its keepers of the fall notice and its city centre.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] PlayAndLeave(Match f)
    {
        f.Wait(1.2f);
        var selected = new List<PlayerController>();
        DeskSelection.Selected(f.World, selected);
        var kept = new WeakReference[]
        {
            new(f.Res), new(f.Stats), new(f.Get<centerEnemy>(Objects.EnemyCityCenter)), new(f.Center), new(f.Obj(Objects.Scripts)),
        };
        f.Click(Widgets.PauseButton);
        f.ClickAndLoad(Widgets.MenuButton);
        Assert.Equal(MenuScene.Name, f.Scene);
        f.Ads.CloseButtonWidget.Click();
        f.Host.Step(5);
        return kept;
    }

    [Fact]
    public void A_finished_match_is_collectable_once_the_menu_has_replaced_it_though_nothing_fell()
    {
        var f = Match.At(GameScene.Name);
        var kept = PlayAndLeave(f);
        Assert.Equal((0, 0), FallNotice.Of(f.World).ListenerCounts);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(kept, w => Assert.False(w.IsAlive));
    }
}
