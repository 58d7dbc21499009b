using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Net;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Tests.Desktop;

namespace PocketSiege.Tests;

/// <summary>
/// A machine of a game played together as the window runs it: the match on the window's own host, kept by the
/// window's keeper in a data folder of its own.
/// </summary>
sealed class KeptPeer : TogetherPeer
{
    public KeptPeer(int seed) : base(seed, Through) => ownSecond = seed % 60;

    // what this machine's clock would say: each machine's own, unlike the match's
    readonly int ownSecond;

    // a peer that stops answering is waited for a little sooner than in the window, and may join again
    static TogetherOptions Through(TogetherOptions o) => o with { SilenceSeconds = 3f };

    public readonly TempFolder Dir = new();
    MatchKeeper? keeper;
    public MatchKeeper Keeper => keeper ??= new MatchKeeper(Program.Catalog(), DataFolder.Open(Dir.Path));
    public DesktopHost? Window;
    readonly InputFrame frame = new() { RealSeconds = FixedSteps.Seconds, Width = 1280, Height = 720, Focused = true };

    protected override World Begin(MatchSetup setup, int second)
    {
        var h = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }) { SecondSource = () => Session.MatchSecond ?? ownSecond },
            new DesktopAudio(silent: true));
        h.Begin(Vocabulary.Scenes.Game, setup);
        h.World.Services.Set<ITogether>(Session);
        Keeper.KeepTogether(h, setup);
        Window = h;
        return h.World;
    }

    protected override void StepOnce()
    {
        frame.BeginFrame();
        frame.RealSeconds = FixedSteps.Seconds;
        Window!.Frame(frame);
    }

    protected override void AfterStep() => Window = Keeper.AfterFrame(Window!, frame.RealSeconds);

    /// <summary>Steps this machine runs by itself, with no session's turns (played on alone, or out of the match).</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Session.Poll();
            Assert.True(Session.TryStep());
            StepOnce();
            Session.AfterStep();
            AfterStep();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        keeper?.Dispose();
        Dir.Dispose();
    }
}

/// <summary>A match played together is kept on both machines, each as that person's own match.</summary>
public class KeptTogetherTests
{
    /// <summary>Every order of a recording, by the person who gave it in it.</summary>
    static List<Order> OrdersOf(SavedRecording saved)
    {
        using var r = new ReplayReader(new MemoryStream(saved.Bytes));
        var all = new List<Order>();
        while (r.Next()) all.AddRange(r.Orders);
        return all;
    }

    /// <summary>Another sitting at the machine: its data folder continued alone from the menu.</summary>
    static DesktopHost ContinueAlone(KeptPeer peer, SavedRecording saved)
    {
        using var keeper = new MatchKeeper(Program.Catalog(), DataFolder.Open(peer.Dir.Path));
        var host = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        host.Load(Vocabulary.Scenes.Menu);
        keeper.Attach(host);
        Assert.Equal(SavedMatchState.Ready, keeper.Saved);
        keeper.ContinueSaved();
        var frame = new InputFrame { RealSeconds = FixedSteps.Seconds, Width = 1280, Height = 720, Focused = true };
        for (int i = 0; i < 10000 && keeper.RestoreProgress >= 0; i++)
        {
            frame.BeginFrame();
            host.Frame(frame);
            host = keeper.AfterFrame(host, frame.RealSeconds);
        }
        Assert.True(keeper.RestoreProgress < 0);
        Assert.Equal(saved.Hash, StateHash.Of(host.World));
        Assert.True(keeper.Recording);

        // alone: no turns wait for anyone, and this person's orders apply as they are given
        var book = OrderBook.Of(host.World);
        Assert.Null(book.Scheduler);
        var centre = host.World.Find(Objects.PlayerCityCenter)!;
        long applied = book.AppliedCount;
        book.Give(Order.At(OrderKind.Recruit, book.LocalPerson, centre.Id, (int)Game.Content.UnitKind.villager));
        frame.BeginFrame();
        host.Frame(frame);
        Assert.Equal(applied + 1, book.AppliedCount);
        return host;
    }

    [Fact]
    public void Save_and_quit_on_one_machine_keeps_the_match_on_both_and_each_continues_alone_to_its_hash()
    {
        using var host = new KeptPeer(1);
        using var joiner = new KeptPeer(2);
        TogetherPair.Connect(host, joiner);
        TogetherPair.Start(host, joiner);
        Assert.True(TogetherPair.Play(host, joiner, 900), $"{host.Session.Status}; {joiner.Session.Status}");
        Assert.True(host.Keeper.Recording && joiner.Keeper.Recording);

        // the host saves and quits: the save is of the next step; the step after it leaves for the menu, and the
        // joiner is told and plays on alone
        host.Keeper.SaveAndLeave();
        Assert.True(TogetherPair.Until(() =>
        {
            host.Run(902, 1);
            joiner.Run(902, 1);
            return host.Session.State == TogetherState.Off && joiner.Session.Alone;
        }, [host, joiner]), $"{host.Session.Status}; {joiner.Session.Status}");
        var hostSave = SaveFile.Read(host.Keeper.Folder.SavePath);
        Assert.InRange(hostSave.Frames, 900, 902);
        Assert.Equal(Vocabulary.Scenes.Menu, host.World.SceneName);
        Assert.Contains("left", joiner.Session.Status);
        joiner.Frames(300);
        joiner.Keeper.SaveAndLeave();
        joiner.Frames(1);
        var joinerSave = SaveFile.Read(joiner.Keeper.Folder.SavePath);
        Assert.True(joinerSave.Frames > hostSave.Frames + 300);

        // each keeps both people's orders, its own person first: what the host's match applied, the joiner's did too
        var (ofHost, ofJoiner) = (OrdersOf(hostSave), OrdersOf(joinerSave));
        Assert.True(ofHost.Count(o => o.Person == 0) > 5 && ofHost.Count(o => o.Person == 1) > 5, $"{ofHost.Count} orders");
        Assert.InRange(ofHost.Count(o => o.Person == 0), 1, ofJoiner.Count(o => o.Person == 1));
        Assert.InRange(ofHost.Count(o => o.Person == 1), 1, ofJoiner.Count(o => o.Person == 0));

        ContinueAlone(host, hostSave);
        ContinueAlone(joiner, joinerSave);
    }

    [Fact]
    public void A_match_left_for_the_menu_together_is_kept_as_a_replay_on_both_machines_that_plays_to_its_hash()
    {
        using var host = new KeptPeer(3);
        using var joiner = new KeptPeer(4);
        TogetherPair.Connect(host, joiner);
        TogetherPair.Start(host, joiner);
        Assert.True(TogetherPair.Play(host, joiner, 600));

        // the joiner leaves by the pause menu's "Main menu": the order goes through the turns, and only the one who
        // gave it goes to the menu
        OrderBook.Of(joiner.World).Give(new Order(OrderKind.Leave, 1));
        Assert.True(TogetherPair.Until(() =>
        {
            host.Run(2000, 4);
            joiner.Run(2000, 4);
            return joiner.Session.State == TogetherState.Off && host.Session.Alone;
        }, [host, joiner]), $"{host.Session.Status}; {joiner.Session.Status}");
        Assert.Equal(Vocabulary.Scenes.Game, host.World.SceneName);
        // the match left reads the wall clock's own second again (a new match from that menu does); the one played on, the host's
        Assert.Null(joiner.Session.MatchSecond);
        Assert.Equal(17, host.Session.MatchSecond);
        host.Frames(120);
        OrderBook.Of(host.World).Give(new Order(OrderKind.Leave, 0));
        host.Frames(2);
        Assert.Equal(Vocabulary.Scenes.Menu, host.World.SceneName);

        foreach (var peer in new[] { host, joiner })
        {
            var kept = Assert.Single(Directory.GetFiles(peer.Keeper.Folder.ReplaysPath, "match-*.psreplay"));
            Assert.False(File.Exists(peer.Keeper.Folder.SavePath));
            var replay = SaveFile.Read(kept, "replay file");
            using var again = new MatchRestore(Program.Catalog(), replay, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
            while (!again.Step(512)) { }
            Assert.True(again.Matched, again.Failure);
            Assert.Equal(Vocabulary.Scenes.Menu, again.Host.World.SceneName);
        }
    }

    [Fact]
    public void Games_gone_out_of_step_stand_paused_on_both_say_so_and_each_leaves_keeping_its_match_to_continue_alone()
    {
        using var host = new KeptPeer(5);
        using var joiner = new KeptPeer(6);
        TogetherPair.Connect(host, joiner);
        TogetherPair.Start(host, joiner);
        Assert.True(TogetherPair.Play(host, joiner, 100));
        // something no order did moves on one machine only
        joiner.World.Find(Objects.PlayerCityCenter)!.Position += new Vector3(0.5f, 0f, 0f);
        TogetherPair.Play(host, joiner, 400, idleRounds: 300);
        Assert.True(TogetherPair.Until(() => host.Session.OutOfStepAt >= 0 && joiner.Session.OutOfStepAt >= 0, [host, joiner]));

        foreach (var peer in new[] { host, joiner })
        {
            // the screen goes on, paused, and says why; the turns stand and what is given goes nowhere
            long turns = peer.Steps;
            peer.Frames(10);
            long applied = OrderBook.Of(peer.World).AppliedCount;
            var centre = peer.World.Find(Objects.PlayerCityCenter)!;
            OrderBook.Of(peer.World).Give(Order.At(OrderKind.Recruit, peer.Session.LocalPerson, centre.Id, (int)Game.Content.UnitKind.villager));
            peer.Frames(10);
            Assert.Equal(turns, peer.Steps);
            Assert.Equal(applied, OrderBook.Of(peer.World).AppliedCount);
            Assert.Equal(0f, peer.World.Time.TimeScale);
            var desk = peer.World.Find(Objects.MainCamera)!.Get<TogetherDesk>()!;
            Assert.True(desk.EndShown);
            Assert.Equal(peer.Session.Status, desk.EndLine!.Text);
            Assert.StartsWith("The games went out of step at frame", peer.Session.Status); // whoever left first
            Assert.Equal(TogetherDesk.KeptText, desk.EndNote!.Text);

            desk.EndLeave!.Click();
            peer.Frames(3);
            Assert.Equal(TogetherState.Off, peer.Session.State);
            Assert.Equal(Vocabulary.Scenes.Menu, peer.World.SceneName);
            var saved = SaveFile.Read(peer.Keeper.Folder.SavePath);
            Assert.True(saved.Frames > 130);
            // the host's match is what its orders made; the joiner's was moved by nothing a recording holds
            if (peer == host) ContinueAlone(peer, saved);
        }
    }

    [Fact]
    public void A_joiner_killed_and_joined_again_keeps_the_match_from_its_start_and_continues_it_alone_to_its_hash()
    {
        using var host = new KeptPeer(7);
        var first = new KeptPeer(8);
        TogetherPair.Connect(host, first);
        TogetherPair.Start(host, first);
        Assert.True(TogetherPair.Play(host, first, 600));
        first.Session.Kill();
        Assert.True(TogetherPair.Until(() => host.Session.State == TogetherState.Stalled, [host]), host.Session.Status);

        // joined again: the match is played from its start on this machine's host, and so recorded from its start
        using var again = new KeptPeer(9);
        again.Session.Join("127.0.0.1", TogetherPair.Port(host));
        Assert.True(TogetherPair.Until(() => again.Session.State == TogetherState.Playing && host.Session.State == TogetherState.Playing, [host, again]),
            $"host: {host.Session.Status}; again: {again.Session.Status}");
        Assert.Equal(again.Steps, again.Keeper.RecordedFrames);
        Assert.True(TogetherPair.Play(host, again, 1000),
            $"at {host.Steps} / {again.Steps}; host: {host.Session.Status}; again: {again.Session.Status}; {host.Session.LastReport}");

        again.Keeper.SaveAndLeave();
        again.Frames(1);
        var saved = SaveFile.Read(again.Keeper.Folder.SavePath);
        Assert.Contains(OrdersOf(saved), o => o.Person == 1); // the host's, played again
        ContinueAlone(again, saved);
        first.Dispose();
    }
}
