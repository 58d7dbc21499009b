using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

public class ReplayTests
{
    static DesktopHost NewHost() => new(global::PocketSiege.Game.Content.Scenes.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));

    /// <summary>Plays a session to its end; returns the final state's hash.</summary>
    static ulong Play(PlaySession session, string scene, int frames) => Play(session, scene, frames, out _);

    static ulong Play(PlaySession session, string scene, int frames, out int matchFrames)
    {
        var host = new DesktopHost(global::PocketSiege.Game.Content.Scenes.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true))
        {
            BeforeStep = session.BeforeStep,
        };
        session.Attach(host);
        host.Load(scene);
        session.AfterLoad(host.World, null);
        var f = new InputFrame();
        matchFrames = 0;
        for (int i = 0; i < frames && session.Next(host.World, f); i++)
        {
            host.Frame(f);
            if (host.World.SceneName == GameScene.Name) matchFrames++;
        }
        session.Finish();
        return StateHash.Of(host.World);
    }

    static byte[] Record(int seed, int frames, out ulong hash) => Record(seed, frames, out hash, out _);

    static byte[] Record(int seed, int frames, out ulong hash, out int matchFrames)
    {
        var file = new MemoryStream();
        using (var session = new PlaySession(seed, record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, seed), ownsStream: false),
                   randomOptions: RandomInputOptions.Everything))
            hash = Play(session, MenuScene.Name, frames, out matchFrames);
        return file.ToArray();
    }

    static ulong Replay(byte[] file, out PlaySession session)
    {
        var reader = new ReplayReader(new MemoryStream(file));
        session = new PlaySession(replay: reader);
        return Play(session, reader.Header.Scene, int.MaxValue);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_state_every_time()
    {
        // random taps, drags, keys, resizes, focus loss and odd frame times, from the menu into matches and back
        var file = Record(seed: 6, frames: 4000, out var recorded, out int matchFrames);
        Assert.True(matchFrames > 1000, $"only {matchFrames} frames in a match");
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(recorded, Replay(file, out var session));
            var (line, matched) = session.Finish();
            Assert.True(matched);
            Assert.Equal($"replay frames=4000 hash={recorded:x16}", line);
        }
        Record(seed: 4, frames: 4000, out var other);
        Assert.NotEqual(recorded, other);
    }

    /// <summary>The scripted player from the menu at game speed 3, recorded as the command line's --autoplay --record does.</summary>
    static byte[] RecordAutoplay(int seed, int frames, out ulong hash, out ScriptedPlayer player)
    {
        var file = new MemoryStream();
        var session = new PlaySession(record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, seed, autoplay: true), ownsStream: false),
            clockSeed: seed);
        var host = new DesktopHost(global::PocketSiege.Game.Content.Scenes.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true))
        {
        };
        session.Attach(host);
        host.Load(MenuScene.Name);
        player = ScriptedPlayer.Install(host.World, seed, "easy", gameSpeed: 3);
        session.AfterLoad(host.World, player);
        var f = new InputFrame { RealSeconds = RandomInput.NormalFrame };
        for (int i = 0; i < frames; i++) host.Frame(f);
        Assert.Equal((GameScene.Name, 3f), (host.World.SceneName, host.World.Time.TimeScale));
        hash = StateHash.Of(host.World);
        session.Finish();
        session.Dispose();
        // whoever played is no part of the match: its own object going changes nothing
        Assert.Equal(hash, StateHash.Of(host.World));
        return file.ToArray();
    }

    [Fact]
    public void A_scripted_players_recording_replays_to_the_same_state_without_the_scripted_player()
    {
        var file = RecordAutoplay(seed: 2, frames: 1500, out var recorded, out var player);
        Assert.True(player.OrdersGiven > 5, $"only {player.OrdersGiven} orders");
        var reader = new ReplayReader(new MemoryStream(file));
        Assert.Equal(ReplayHeader.Autoplay, reader.Header.Player);
        Assert.Equal(recorded, Replay(file, out var session));
        Assert.True(session.Finish().matched);

        // played as anyone else's recording, its clicks and orders are missing and it ends elsewhere
        var other = file.ToArray();
        other[other.AsSpan().IndexOf("autoplay"u8)] = (byte)'x';
        Assert.NotEqual(recorded, Replay(other, out var unplayed));
        Assert.False(unplayed.Finish().matched);
    }

    [Fact]
    public void A_copy_kept_mid_recording_replays_to_the_state_at_that_moment()
    {
        // how a harness keeps the frame where something went wrong while the run goes on
        var file = new MemoryStream();
        var writer = new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, 5), ownsStream: false);
        var session = new PlaySession(5, record: writer, randomOptions: RandomInputOptions.Everything);
        var host = NewHost();
        session.Attach(host);
        host.Load(MenuScene.Name);
        var f = new InputFrame();
        var kept = new MemoryStream();
        ulong atCopy = 0;
        for (int i = 0; i < 1500; i++)
        {
            session.Next(host.World, f);
            host.Frame(f);
            if (i == 999) writer.CopyTo(kept, atCopy = StateHash.Of(host.World));
        }
        Assert.NotEqual(atCopy, StateHash.Of(host.World));
        Assert.Equal(atCopy, Replay(kept.ToArray(), out var replay));
        Assert.True(replay.Finish().matched);
    }

    [Theory]
    [InlineData("version")]
    [InlineData("cut")]
    [InlineData("cut header")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("end count")]
    public void A_file_of_another_version_cut_short_or_not_a_replay_is_refused_with_a_message(string damage)
    {
        var file = Record(seed: 1, frames: 200, out _);
        byte[] bad = damage switch
        {
            "version" => file.Select((b, i) => i == 8 ? (byte)(b + 1) : b).ToArray(),
            "cut" => file[..(file.Length / 2)],
            "cut header" => file[..12],
            "garbage" => "PSREPLAY"u8.ToArray().Concat(Enumerable.Range(0, 500).Select(i => (byte)(i * 37))).ToArray(),
            "empty" => Array.Empty<byte>(),
            _ => file.Select((b, i) => i == file.Length - 16 ? (byte)(b + 1) : b).ToArray(), // the end record's frame count
        };
        var ex = Assert.Throws<ReplayFormatException>(() =>
        {
            var reader = new ReplayReader(new MemoryStream(bad));
            var f = new InputFrame();
            while (reader.Next(f)) { }
        });
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Theory]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--record")]
    [InlineData("--replay", "a.rep", "--scene", "game")]
    [InlineData("--replay", "a.rep", "--record", "b.rep")]
    public void Replay_options_refuse_what_cannot_be_done(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var usage = CommandLine.Usage;
        foreach (var o in new[] { "--scene", "--frames", "--screenshot", "--headless", "--seed", "--record", "--replay", "--help" })
            Assert.Contains(o, usage);
    }
}
