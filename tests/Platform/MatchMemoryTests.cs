using System.Runtime.CompilerServices;
using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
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

    /// <summary>
    /// The scripted player plays a match against hard at 3x for a while in the window's own host, loses it, leaves by
    /// the end panel's Main menu and begins the next one; returns weak references to every object of the first match.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> FoughtAndLeft(DesktopHost h, InputFrame f)
    {
        void Until(Func<bool> done) { for (int i = 0; i < 3000 && !done(); i++) { f.BeginFrame(); h.Frame(f); } }
        Until(() => h.World.SceneName == GameScene.Name);
        for (int i = 0; i < 8000; i++) { f.BeginFrame(); h.Frame(f); }
        var kept = h.World.AllObjects.Select(o => new WeakReference(o)).ToList();
        h.World.Find(Objects.Scripts)!.Get<allStatistic>()!.loseEnd();
        for (int i = 0; i < 130; i++) { f.BeginFrame(); h.Frame(f); }
        h.World.Find(Widgets.EndMenuButton)!.Get<Button>()!.Click();
        Until(() => h.World.SceneName == MenuScene.Name);
        Until(() => h.World.SceneName == GameScene.Name);
        return kept;
    }

    [Fact]
    public void At_the_next_matchs_start_nothing_of_a_match_fought_and_left_is_kept()
    {
        var h = new DesktopHost(global::PocketSiege.Desktop.Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        h.Load(MenuScene.Name);
        ScriptedPlayer.Install(h.World, 1, "hard", gameSpeed: 3);
        var kept = FoughtAndLeft(h, new InputFrame { RealSeconds = 1f / 60f, Width = 1280, Height = 720, Focused = true });
        Assert.Equal(GameScene.Name, h.World.SceneName);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var left = kept.Select(w => w.Target as SceneObject).Where(o => o is { IsDestroyed: true }).Select(o => o!.Name).ToList();
        Assert.True(left.Count == 0, $"{left.Count} kept: {string.Join(", ", left.Take(20))}");
    }
}
