using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Net;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Orders;

/// <summary>
/// Whatever a hand does in a match reaches the match only as orders: a match played by random input and one fed
/// nothing but the orders it gave, step for step, end on the same state.
/// </summary>
public class InterfaceLeakTests
{
    static DesktopHost NewHost()
    {
        var host = new DesktopHost(global::PocketSiege.Game.Content.Scenes.Catalog(), new DesktopDevice(() => { }) { SecondSource = static () => 17 }, new DesktopAudio(silent: true));
        host.Load(GameScene.Name);
        return host;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(8, false)]
    [InlineData(11, true)] // other window sizes and focus lost on the way
    public void A_match_played_by_hand_and_one_fed_only_its_orders_end_alike(int seed, bool everything)
    {
        const int Frames = 2400;
        var played = NewHost();
        var orders = new Dictionary<long, Order[]>();
        OrderBook.Of(played.World).Applied += (step, given) => orders[step] = given.ToArray();
        // the match stays: the buttons that leave it are left alone
        var stay = new HashSet<string> { Widgets.MenuButton, Widgets.EndMenuButton, Widgets.TimelineMenuButton, Widgets.QuitButton };
        var random = new RandomInput(seed, new RandomInputOptions { Resizes = everything, FocusLoss = everything, AvoidButtons = stay });
        var f = new InputFrame();
        for (int i = 0; i < Frames && played.World.SceneName == GameScene.Name; i++)
        {
            random.Next(played.World, f);
            played.Frame(f);
        }
        Assert.True(orders.Count > 3, $"only {orders.Count} steps with orders");

        var fed = NewHost();
        var book = OrderBook.Of(fed.World);
        book.Closed = true; // nothing at this machine gives an order
        var still = new InputFrame { RealSeconds = RandomInput.NormalFrame, Width = 1280, Height = 720, Focused = true };
        while (fed.Frames < played.Frames && fed.World.SceneName == GameScene.Name)
        {
            if (orders.TryGetValue(fed.World.Time.FrameCount, out var due))
                foreach (var o in due) book.Feed(o);
            still.BeginFrame();
            fed.Frame(still);
        }
        Assert.True(played.EndHash() == fed.EndHash(),
            "the match went another way without the hand:\n" + string.Join("\n", RecordingCompare.Differences(played.World, fed.World, 12)));
    }
}
