/*
 * Plays matches without a window through a real DesktopHost and MatchKeeper, and checks what the
 * keeper writes to disk and brings back. After each frame the host goes through Keeper.AfterFrame,
 * which may return another host, and the loop must carry on with that one. Most tests drive the
 * nested Window class, which does this for them; a second Window on the same folder plays the part
 * of a later process. Whether a match came back exactly is judged by comparing the world's
 * StateHash, or a MatchRestore's Matched, with the hash in the file. Files are written in the
 * background, so tests call WaitForWrites where they need the disk to have caught up.
 */
using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;

namespace PocketSiege.Tests.Desktop;

/// <summary>The window's keeping of matches, driven headless through the window's own host, in a fresh data folder.</summary>
public class KeeperTests
{
    /// <summary>
    /// One sitting at the game: a keeper and a host over a data folder. The folder belongs to the
    /// test and outlives the Window, so that another Window can open it.
    /// </summary>
    sealed class Window(TempFolder dir)
    {
        public readonly MatchKeeper Keeper = new(Program.Catalog(), DataFolder.Open(dir.Path));
        /// <summary>
        /// Not readonly, since AfterFrame can replace it. Read it anew after each run of frames: a
        /// world or component taken from an earlier host may no longer be the one being played.
        /// </summary>
        public DesktopHost Host = Start();
        /// <summary>
        /// One frame object serves the whole sitting. Size, focus and the wheel total are set
        /// outside the loop and have to outlast BeginFrame, while RealSeconds is set again for each
        /// frame.
        /// </summary>
        readonly InputFrame frame = new() { RealSeconds = 1f / 60f, Width = 1280, Height = 720, Focused = true };

        /// <summary>
        /// Static because it fills a field initializer, which can't call an instance method.
        /// </summary>
        static DesktopHost Start()
        {
            var h = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));
            h.Load(Vocabulary.Scenes.Menu);
            return h;
        }

        /// <summary>
        /// Returns the window so that a test can make and attach it in one expression; a test that
        /// wants files in the folder first puts them there before this line.
        /// </summary>
        public Window Attach()
        {
            Keeper.Attach(Host);
            return this;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                frame.BeginFrame();
                frame.RealSeconds = 1f / 60f;
                Host.Frame(frame);
                // The keeper sees the host only after its frame has run, so what it records or
                // saves is the state at the end of that frame.
                Host = Keeper.AfterFrame(Host, frame.RealSeconds);
            }
        }

        /// <summary>The window's wheel total, counted from 0 in each process.</summary>
        public int Wheel { set => frame.WheelTotal = value; }

        public gameSetting Settings => Host.World.Find(Objects.Setting)!.Get<gameSetting>()!;

        /// <summary>Chooses hard and desert in the menu and presses Play.</summary>
        public void Play()
        {
            Frames(2);
            // Both choices are made before GRA begins the match, and they reach the header of its
            // save file.
            Settings.trudny();
            Settings.mapDesertOn();
            Host.World.Find(Objects.MenuScripts)!.Get<mm>()!.GRA();
            Frames(1);
            Assert.Equal(Vocabulary.Scenes.Game, Host.World.SceneName);
        }

        /// <summary>One frame with these presses and releases, as the window delivers them.</summary>
        public void Edges(params RawEdge[] edges)
        {
            frame.BeginFrame();
            frame.RealSeconds = 1f / 60f;
            foreach (var e in edges) frame.AddEdge(e);
            Host.Frame(frame);
            Host = Keeper.AfterFrame(Host, frame.RealSeconds);
        }

        /// <summary>One frame in which the person's interface gives this order.</summary>
        public void Give(Order o)
        {
            // The order is put in the book first, and the frame that follows carries it out, so
            // giving an order costs one frame of play.
            OrderBook.Of(Host.World).Give(o);
            Frames(1);
        }

        /// <summary>The orders of Esc and then the pause menu's "Main menu": pause, then leave.</summary>
        public void LeaveForMenu()
        {
            Give(new Order(OrderKind.Pause));
            Frames(2);
            Give(new Order(OrderKind.Leave));
            Frames(3);
            Assert.Equal(Vocabulary.Scenes.Menu, Host.World.SceneName);
        }

        /// <summary>
        /// Runs frames until the restore is over, which RestoreProgress shows by a negative value.
        /// The limit of 10000 frames makes a restore that never ends fail the test instead of
        /// hanging it.
        /// </summary>
        public void Continue()
        {
            Keeper.ContinueSaved();
            for (int i = 0; i < 10000 && Keeper.RestoreProgress >= 0; i++) Frames(1);
            Assert.True(Keeper.RestoreProgress < 0);
        }
    }

    [Fact]
    public void Save_and_quit_then_continue_brings_the_match_back_exactly_and_it_plays_on()
    {
        using var dir = new TempFolder();
        var w = new Window(dir).Attach();
        Assert.Equal(SavedMatchState.None, w.Keeper.Saved);
        w.Play();
        Assert.True(w.Keeper.Recording);
        w.Frames(700);
        ulong atSave = StateHash.Of(w.Host.World);
        w.Keeper.SaveAndLeave();
        w.Frames(1);   // the save is of this frame; then the game's way back to the menu
        var saved = SaveFile.Read(w.Keeper.Folder.SavePath);
        // The 700 frames of play and the one in which the save was asked for; the menu frame that
        // began the match isn't counted.
        Assert.Equal(701, saved.Frames);
        Assert.Equal(new MatchSetup(3, true, 1, 2), saved.Header.Setup);
        w.Frames(2);
        Assert.Equal(Vocabulary.Scenes.Menu, w.Host.World.SceneName);
        Assert.Equal(SavedMatchState.Ready, w.Keeper.Saved);
        Assert.NotEqual(atSave, saved.Hash); // the hash of the state after the click's frame, not before

        // another sitting: a new keeper of the same folder
        var again = new Window(dir).Attach();
        Assert.Equal(SavedMatchState.Ready, again.Keeper.Saved);
        again.Continue();
        Assert.Equal(saved.Hash, StateHash.Of(again.Host.World));
        Assert.Equal(Vocabulary.Scenes.Game, again.Host.World.SceneName);
        Assert.True(again.Keeper.Recording);
        var clock = again.Host.World.Find(Objects.Scripts)!.Get<allStatistic>()!;
        // The match is resumed before the clock is read, so the 200 frames, about 3.3 seconds,
        // have to show on it.
        again.Host.World.Find(Objects.Gui)!.Get<pause>()!.Resume();
        // Minutes and seconds are added up, since the seconds alone would fall back when a minute
        // fills.
        float before = clock.timS1 + clock.timMi * 60;
        again.Frames(200);
        Assert.True(clock.timS1 + clock.timMi * 60 > before);
        // The count goes on from the save, 701 + 200 = 901, because the continued match is still
        // one recording from its first frame.
        Assert.Equal(again.Keeper.RecordedFrames, saved.Frames + 200);
    }

    [Fact]
    public void A_saved_match_of_the_older_version_is_carried_over_on_its_first_continue()
    {
        using var dir = new TempFolder();
        var folder = DataFolder.Open(dir.Path);
        var older = ReplayTests.OlderOf(ReplayTests.Unplayed(900), 1024, 768);
        File.WriteAllBytes(folder.SavePath, older);
        // Read before the match is continued, as continuing replaces the file with one of the
        // present version.
        var old = SaveFile.Read(folder.SavePath);
        var w = new Window(dir).Attach();
        Assert.Equal(SavedMatchState.Ready, w.Keeper.Saved);
        w.Continue();
        Assert.Equal(old.Hash, StateHash.Of(w.Host.World));
        Assert.True(w.Keeper.Recording);
        // A carry-over that worked gives the player no notice.
        Assert.Null(w.Keeper.TakeNotice());
        // the save is now of this version and the old copy is gone once the match came back on its hash
        var now = File.ReadAllBytes(folder.SavePath);
        Assert.Equal(ReplayFormat.Version, ReplayFormat.VersionOf(now));
        Assert.Equal((old.Frames, old.Hash), (SaveFile.Check(now).Frames, SaveFile.Check(now).Hash));
        Assert.False(File.Exists(Conversion.OldCopyOf(folder.SavePath)));
        w.Frames(60);
        // Recording goes on from the older match's own frame count, so the converted save can
        // itself be saved again.
        Assert.Equal(old.Frames + 60, w.Keeper.RecordedFrames);
    }

    [Fact]
    public void Continued_in_a_new_process_the_match_keeps_its_zoom_and_replays_the_same()
    {
        using var dir = new TempFolder();
        var w = new Window(dir).Attach();
        w.Play();
        w.Frames(30);
        float first = w.Host.World.MainCamera!.OrthographicSize;
        w.Wheel = -5 * InputFeeder.WheelUnitsPerNotch; // zoomed out a little
        w.Frames(30);
        float zoom = w.Host.World.MainCamera!.OrthographicSize;
        Assert.True(zoom > first);
        w.Keeper.SaveAndLeave();
        w.Frames(3);

        var again = new Window(dir).Attach(); // a new process: its wheel total starts at 0
        again.Continue();
        Assert.Equal(zoom, again.Host.World.MainCamera!.OrthographicSize);
        again.Host.World.Find(Objects.Gui)!.Get<pause>()!.Resume();
        // The match was recorded with the wheel total at minus five notches and the new window
        // stands at 0. If that difference were taken as a turn of the wheel, the view would zoom
        // in here without anyone touching it.
        again.Frames(30);
        Assert.Equal(zoom, again.Host.World.MainCamera!.OrthographicSize);
        again.Wheel = InputFeeder.WheelUnitsPerNotch; // one notch in, from here
        again.Frames(30);
        float zoomedIn = again.Host.World.MainCamera!.OrthographicSize;
        Assert.True(zoomedIn < zoom);
        // This second save spans two sittings whose wheel totals began from different points, so
        // the third window shows that playing it back crosses the join without a jump.
        again.Keeper.SaveAndLeave();
        again.Frames(3);

        var third = new Window(dir).Attach();
        third.Continue();
        Assert.Equal(zoomedIn, third.Host.World.MainCamera!.OrthographicSize);
    }

    [Fact]
    public void A_killed_window_loses_at_most_the_last_seconds_of_play()
    {
        using var dir = new TempFolder();
        var w = new Window(dir).Attach();
        w.Play();
        // thirteen seconds of play, then the process is gone without a word; the frames here run far faster than
        // real time, so each second of play waits for the disk as a second of real time would
        for (int second = 0; second < 13; second++)
        {
            w.Frames(60);
            w.Keeper.WaitForWrites();
        }
        var crashed = w.Keeper;
        // Closing is not called, so nothing is saved on the way out and the file holds only what
        // was written during play.
        crashed.Dispose(); // only lets the write under way finish, as the disk would have it
        var saved = SaveFile.Read(crashed.Folder.SavePath);
        long lost = crashed.RecordedFrames - saved.Frames;
        // Thirteen seconds are 780 frames and at most 300 may be lost, so the file must hold at
        // least 480.
        Assert.InRange(lost, 0, 5 * 60);
        var again = new Window(dir).Attach();
        again.Continue();
        // What was saved must also play back: the continued world has to reach the hash stored
        // with it.
        Assert.Equal(saved.Hash, StateHash.Of(again.Host.World));
    }

    [Fact]
    public void A_match_left_for_the_menu_is_a_replay_and_no_longer_a_saved_match_and_ten_are_kept()
    {
        using var dir = new TempFolder();
        // The keeper reads its time through a function over this variable. Moving it on by a
        // minute for each match gives the replays distinct times in a known order, however fast
        // the test runs.
        var when = new DateTime(2026, 12, 24, 10, 0, 0);
        var keeper = new MatchKeeper(Program.Catalog(), DataFolder.Open(dir.Path), () => when);
        // Only the started host is taken from this Window. The test runs its own keeper, because
        // the one in Window is made without a clock.
        var host = new Window(dir).Host;
        keeper.Attach(host);
        var frame = new InputFrame { RealSeconds = 1f / 60f, Width = 1280, Height = 720, Focused = true };
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                frame.BeginFrame();
                frame.RealSeconds = 1f / 60f;
                host.Frame(frame);
                host = keeper.AfterFrame(host, frame.RealSeconds);
            }
        }
        // Twelve matches are two more than are kept. They begin at minutes 1 to 12, so those of
        // minutes 3 to 12 must remain.
        for (int match = 0; match < 12; match++)
        {
            when = when.AddMinutes(1);
            Frames(2);
            host.World.Find(Objects.MenuScripts)!.Get<mm>()!.GRA();
            Frames(300); // past the first write of the save file
            // The eleventh match ends in a defeat before it is left, so the list, newest first,
            // must begin with "left" and then "lost".
            if (match == 10) host.World.Find(Objects.Scripts)!.Get<allStatistic>()!.loseEnd();
            keeper.WaitForWrites();
            Assert.True(File.Exists(keeper.Folder.SavePath));
            // the orders of Esc and then the pause menu's Main menu
            OrderBook.Of(host.World).Give(new Order(OrderKind.Pause));
            Frames(3);
            OrderBook.Of(host.World).Give(new Order(OrderKind.Leave));
            Frames(4);
            Assert.Equal(Vocabulary.Scenes.Menu, host.World.SceneName);
            // Leaving turns the match into a replay, and its save goes with it; otherwise the menu
            // would offer to continue a match that was given up.
            Assert.False(File.Exists(keeper.Folder.SavePath));
        }
        Assert.Equal(10, keeper.Replays.Count);
        Assert.Equal(10, Directory.GetFiles(keeper.Folder.ReplaysPath).Length);
        Assert.Equal(when, keeper.Replays[0].Played);
        Assert.Equal(new[] { "left", "lost" }, keeper.Replays.Take(2).Select(r => r.Result));
        // No choice was made in the menu here, so the matches are of the sandbox difficulty.
        Assert.All(keeper.Replays.Skip(2), r => Assert.Equal(("sandbox", "left"), (r.Difficulty, r.Result)));
        Assert.True(keeper.Replays.Zip(keeper.Replays.Skip(1)).All(p => p.First.Played > p.Second.Played));
        // each plays back to the hash it was kept with (the newest, which was only played)
        var newest = SaveFile.Read(Directory.GetFiles(keeper.Folder.ReplaysPath).Max()!, "replay file");
        using var r = new MatchRestore(Program.Catalog(), newest, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        // Step plays a part of the match and returns true when the end is reached; Matched is read
        // only after that.
        while (!r.Step(1000)) { }
        Assert.True(r.Matched, r.Failure);
    }

    [Fact]
    public void A_kept_replay_ends_on_the_hash_of_the_match_as_it_was_left_not_of_the_menu_after_it()
    {
        // two matches alike but for one order: a villager is recruited in one of them
        ulong KeptHash(bool recruit)
        {
            using var dir = new TempFolder();
            var w = new Window(dir).Attach();
            w.Play();
            w.Frames(120);
            // Both branches take exactly one frame, as Give runs one itself. The two matches are
            // then equally long and the order is the only difference.
            if (recruit) w.Give(Order.At(OrderKind.Recruit, 0, w.Host.World.Find(Objects.PlayerCityCenter)!.Id, (int)PocketSiege.Game.Content.UnitKind.villager));
            else w.Frames(1);
            w.Frames(60);
            w.LeaveForMenu();
            var kept = SaveFile.Read(Assert.Single(Directory.GetFiles(w.Keeper.Folder.ReplaysPath)), "replay file");
            using var r = new MatchRestore(Program.Catalog(), kept, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
            while (!r.Step(1000)) { }
            Assert.True(r.Matched, r.Failure);
            // The order to leave is part of the recording, so playing it back ends in the menu
            // although the kept hash is of the match.
            Assert.Equal(Vocabulary.Scenes.Menu, r.Host.World.SceneName);
            return kept.Hash;
        }
        // If the hash were taken in the menu after the match, the recruited villager would no
        // longer be there to make a difference.
        Assert.NotEqual(KeptHash(false), KeptHash(true));
    }

    /// <summary>A match played a moment and left for the menu in a window of its own: the replay kept of it.</summary>
    static readonly Lazy<byte[]> OneKeptReplay = new(() =>
    {
        using var dir = new TempFolder();
        var w = new Window(dir).Attach();
        w.Play();
        w.Frames(30);
        w.LeaveForMenu();
        // Lazy plays this match once, on first use, and the tests share the bytes. They are read
        // into memory because the folder is disposed of when the function ends.
        return File.ReadAllBytes(Assert.Single(Directory.GetFiles(w.Keeper.Folder.ReplaysPath)));
    });

    [Theory]
    [InlineData("ten named for a later date")]
    [InlineData("ten written later than now")]
    [InlineData("unreadable ones named for a later date, older than nine playable ones")]
    [InlineData("ten unreadable ones named for a later date, written now")]
    public void Replays_are_pruned_by_when_they_were_written_keeping_the_newest_ten_that_play_and_the_match_just_left(string kind)
    {
        using var dir = new TempFolder();
        var folder = DataFolder.Open(dir.Path);
        var now = DateTime.UtcNow;
        var playable = new List<string>();
        var unreadable = new List<string>();
        // Sets the date in the name and the time of writing apart from each other, so a case can
        // make them disagree. The index becomes the hour: 3 gives 030000.
        void Put(List<string> into, int i, string date, byte[] bytes, DateTime written)
        {
            var path = Path.Combine(folder.ReplaysPath, $"match-{date}-{i:00}0000-easy-lost.psreplay");
            File.WriteAllBytes(path, bytes);
            File.SetLastWriteTimeUtc(path, written);
            into.Add(path);
        }
        // Starts with the letters a replay starts with but holds no match, so it is found out only
        // by reading further.
        var garbage = "PSREPLAY\u0005\0nonsense"u8.ToArray();
        switch (kind)
        {
            case "ten named for a later date":
                // Written between 60 and 51 minutes ago, so the match left below is the newest by
                // time of writing although these names claim a later date.
                for (int i = 0; i < 10; i++) Put(playable, i, "20991231", OneKeptReplay.Value, now.AddHours(-1).AddMinutes(i));
                break;
            case "ten written later than now":
                // All ten look newer than the match left below, which must be kept all the same.
                for (int i = 0; i < 10; i++) Put(playable, i, "20200101", OneKeptReplay.Value, now.AddYears(70).AddMinutes(i));
                break;
            case "unreadable ones named for a later date, older than nine playable ones":
                // Nine that play and the new one fill the ten places; the three unreadable files
                // are older than these and have to go.
                for (int i = 0; i < 9; i++) Put(playable, i, "20200101", OneKeptReplay.Value, now.AddHours(-1));
                for (int i = 0; i < 3; i++) Put(unreadable, i, "20991231", garbage, now.AddHours(-2));
                break;
            default:
                // These are newer than what plays but take none of its ten places, and they are
                // left where they are.
                for (int i = 0; i < 10; i++) Put(unreadable, i, "20991231", garbage, now);
                break;
        }

        var w = new Window(dir).Attach();
        w.Play();
        w.Frames(30);
        w.LeaveForMenu();

        var left = Directory.GetFiles(folder.ReplaysPath).ToHashSet();
        // The file that neither list put there is the one the keeper has just written.
        var justKept = Assert.Single(left.Except(playable).Except(unreadable));
        SaveFile.Read(justKept, "replay file");
        // Play chooses hard and the prepared files are named easy, so an entry of hard can only be
        // the new match.
        Assert.Contains(w.Keeper.Replays, r => r.Difficulty == "hard");
        int keptPlayable = playable.Count(left.Contains) + 1;
        // With ten playable files one must give way to the new match, 10 of 11; with nine all
        // stay, 10; with none there is only the new one, 1.
        Assert.Equal(Math.Min(10, playable.Count + 1), keptPlayable);
        if (kind.StartsWith("unreadable", StringComparison.Ordinal)) Assert.DoesNotContain(unreadable, left.Contains); // past the ten: gone
        if (kind.StartsWith("ten unreadable", StringComparison.Ordinal)) Assert.All(unreadable, u => Assert.Contains(u, left)); // newer: no place taken, none lost
    }

    [Theory]
    [InlineData("whole, newer than the save", true)]
    [InlineData("whole, and no save", true)]
    [InlineData("whole, older than the save", false)]
    [InlineData("cut short, newer than the save", false)]
    [InlineData("garbage, and no save", false)]
    public void A_write_cut_short_is_tidied_on_start_a_whole_newer_save_taking_the_saved_matchs_place(string kind, bool taken)
    {
        using var dir = new TempFolder();
        var folder = DataFolder.Open(dir.Path);
        var good = OneKeptReplay.Value;
        // The name under which a save is first written, before it takes the place of the real one.
        // A file left here means that a write was interrupted.
        var aside = SaveFile.AsideOf(folder.SavePath);
        // Not a match that can be read; it is only compared byte by byte, to show whether the save
        // in place was left alone.
        var old = "PSREPLAY\u0005\0an older save"u8.ToArray();
        var now = DateTime.UtcNow;
        if (!kind.EndsWith("no save", StringComparison.Ordinal))
        {
            File.WriteAllBytes(folder.SavePath, old);
            File.SetLastWriteTimeUtc(folder.SavePath, now.AddSeconds(-4));
        }
        File.WriteAllBytes(aside, kind.StartsWith("whole", StringComparison.Ordinal) ? good
            : kind.StartsWith("cut", StringComparison.Ordinal) ? good[..(good.Length / 2)] : "nonsense"u8.ToArray());
        // The save in place is four seconds old. The file aside is either of this moment, and so
        // newer, or eight seconds old, and so older.
        File.SetLastWriteTimeUtc(aside, kind.Contains("older") ? now.AddSeconds(-8) : now);
        var replayAside = Path.Combine(folder.ReplaysPath, SaveFile.AsideOf("match-20261224-154500-easy-won.psreplay"));
        // Half a replay lies aside as well. It must be removed in each case and never appear in
        // the list.
        File.WriteAllBytes(replayAside, good[..(good.Length / 2)]);

        // The tidying is done by the constructor, so no host is attached.
        var keeper = new MatchKeeper(Program.Catalog(), folder);
        Assert.False(File.Exists(aside));
        Assert.False(File.Exists(replayAside));
        Assert.Empty(keeper.Replays);
        if (taken)
        {
            // The whole file takes the save's place unchanged, and the menu can offer it at once.
            Assert.Equal(good, File.ReadAllBytes(folder.SavePath));
            Assert.Equal(SavedMatchState.Ready, keeper.Saved);
        }
        else if (kind.EndsWith("no save", StringComparison.Ordinal)) Assert.Equal(SavedMatchState.None, keeper.Saved);
        else Assert.Equal(old, File.ReadAllBytes(folder.SavePath));
    }

    [Fact]
    public void After_a_write_fails_nothing_more_is_tried_until_the_folder_changes_and_the_menu_says_nothing_is_replaced()
    {
        using var dir = new TempFolder();
        var first = new Window(dir).Attach();
        first.Play();
        first.Frames(60);
        first.Keeper.SaveAndLeave();
        first.Frames(3);
        var folder = first.Keeper.Folder;
        long savedFrames = SaveFile.Read(folder.SavePath).Frames;

        var w = new Window(dir).Attach();
        w.Continue();
        Assert.True(w.Keeper.CanSave);
        // the place the save is written aside is taken: every write there fails
        var blocker = SaveFile.AsideOf(folder.SavePath);
        // A folder stands where the file would be written, and the file inside it keeps it from
        // being removed as an empty one.
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "theirs.txt"), "x");
        w.Host.World.Find(Objects.Gui)!.Get<pause>()!.Resume();
        // Five seconds of play are enough for the next regular save to come due and fail.
        w.Frames(5 * 60);
        w.Keeper.WaitForWrites();
        var note = w.Host.World.AllObjects.Select(o => o.Get<SaveAndQuit>()).First(q => q != null)!.Note!;
        // The message may still be waiting in the keeper or may already stand in the pause menu's
        // note, so either place will do.
        Assert.Contains("could not be saved", w.Keeper.TakeNotice() ?? note.Text);
        Assert.False(w.Keeper.CanSave);
        Assert.False(w.Keeper.CanKeepNew);

        // the way clears, but the folder looks as it did: nothing is tried, nothing more is told
        var looked = Directory.GetLastWriteTimeUtc(folder.Path);
        // Deleting the blocker changes the folder's time of writing. Setting back the time read
        // just before hides this from the keeper, which goes by how the folder looks.
        Directory.Delete(blocker, recursive: true);
        Directory.SetLastWriteTimeUtc(folder.Path, looked);
        // Emptied so that any text found later must be a new message.
        note.Text = "";
        w.Frames(10 * 60);
        w.Keeper.WaitForWrites();
        Assert.Null(w.Keeper.TakeNotice());
        Assert.Equal("", note.Text);
        // The save from the first sitting is untouched, though ten more seconds have been played.
        Assert.Equal(savedFrames, SaveFile.Read(folder.SavePath).Frames);

        // back in the menu nothing was kept, and the note under Continue says a new match will not replace it
        w.LeaveForMenu();
        Assert.Equal(SavedMatchState.Ready, w.Keeper.Saved);
        // The match just left was not kept as a replay either, since writing is still held off.
        Assert.Empty(w.Keeper.Replays);
        w.Frames(2);
        Assert.Equal(SavedMatchMenu.KeptText, w.Host.World.Find("replaceNote")!.Get<Label>()!.Text);

        // the folder changes: it is tried again, and the next match is kept
        Directory.SetLastWriteTimeUtc(folder.Path, looked.AddMinutes(1));
        w.Play();
        Assert.True(w.Keeper.Recording);
        Assert.True(w.Keeper.CanKeepNew);
        w.Frames(5 * 60);
        w.Keeper.WaitForWrites();
        // The save is at most five seconds behind the play. The next line shows that it is really
        // the new match: the first save held 61 frames.
        Assert.InRange(w.Keeper.RecordedFrames - SaveFile.Read(folder.SavePath).Frames, 0, 5 * 60);
        Assert.NotEqual(savedFrames, SaveFile.Read(folder.SavePath).Frames);
    }

    [Theory]
    [InlineData(7, 52, "Thu 24 Dec 15:45:07   ·   Easy   ·   Won")]
    [InlineData(0, 59, "Thu 24 Dec 15:45:00   ·   Easy   ·   Won")]
    public void Replays_begun_in_the_same_minute_read_apart_in_the_list(int second, int other, string line)
    {
        KeptReplay At(int s) => new(new DateTime(2026, 12, 24, 15, 45, s), "easy", "won");
        Assert.Equal(line, ReplaysList.Line(At(second)));
        // The two times differ only in their seconds, so the line has to show them.
        Assert.NotEqual(ReplaysList.Line(At(second)), ReplaysList.Line(At(other)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_once_and_the_game_plays_on_keeping_nothing()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "x");
        // The path leads through an ordinary file, so the folder can't be created, whatever rights
        // the user running the test has.
        var folder = DataFolder.Open(Path.Combine(dir.File("file"), "data"));
        Assert.False(folder.Writable);
        var keeper = new MatchKeeper(Program.Catalog(), folder);
        Assert.False(keeper.CanSave);
        Assert.Contains("cannot be saved", keeper.TakeNotice());
        // TakeNotice hands a message over once; a second call gives null, so the player isn't told
        // again.
        Assert.Null(keeper.TakeNotice());
        var host = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        host.Load(Vocabulary.Scenes.Menu);
        keeper.Attach(host);
        var frame = new InputFrame { RealSeconds = 1f / 60f, Width = 1280, Height = 720, Focused = true };
        host.Frame(frame);
        host.World.Find(Objects.MenuScripts)!.Get<mm>()!.GRA();
        // 400 frames are about 6.7 seconds, longer than the five within which a save would have
        // been written.
        for (int i = 0; i < 400; i++)
        {
            frame.BeginFrame();
            frame.RealSeconds = 1f / 60f;
            host.Frame(frame);
            host = keeper.AfterFrame(host, frame.RealSeconds);
        }
        Assert.Equal(Vocabulary.Scenes.Game, host.World.SceneName);
        Assert.False(keeper.Recording);
        Assert.Equal(new[] { "x" }, new[] { File.ReadAllText(dir.File("file")) });
        // The file that blocked the path is still the only thing there, so nothing was written
        // beside it.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData(11, 4)]
    [InlineData(12, 37)]
    public void Random_input_through_menu_matches_saves_and_continues_breaks_nothing_and_every_save_comes_back(int seed, int second)
    {
        using var dir = new TempFolder();
        var keeper = new MatchKeeper(Program.Catalog(), DataFolder.Open(dir.Path));
        // the wall clock's second is the test's, so a run plays the same matches whenever it runs
        var host = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }) { SecondSource = () => second }, new DesktopAudio(silent: true));
        host.Load(Vocabulary.Scenes.Menu);
        keeper.Attach(host);
        // The seed fixes the input, so a failing run can be repeated with the same numbers.
        var random = new RandomInput(seed, RandomInputOptions.Everything);
        var frame = new InputFrame();
        int restores = 0, matches = 0;
        for (int i = 0; i < 8000; i++)
        {
            random.Next(host.World, frame);
            host.Frame(frame);
            var before = host;
            // Read before AfterFrame, which may finish the restore in this very call. A host that
            // changes while a restore is running counts as a continued match, any other change as
            // a new one.
            bool wasRestoring = keeper.RestoreProgress >= 0;
            host = keeper.AfterFrame(host, frame.RealSeconds);
            if (host != before) { if (wasRestoring) restores++; else matches++; }
            keeper.TakeWatch();
            // now and then the hand asks for what the buttons would, at any moment
            if (i % 997 == 500) keeper.SaveAndLeave();
            // Saves are asked for at frames 500, 1497, 2494 and so on, eight times in all, and
            // continues at 700, 2193, 3686 and so on, five times. The uneven steps make them fall
            // on changing moments, in the menu, in a match or during a restore.
            if (i % 1493 == 700) keeper.ContinueSaved();
        }
        Assert.Equal(0, host.World.HookFailures);
        // These two checks make sure the random input really got as far as beginning and
        // continuing matches; without them a run that never left the menu would pass.
        Assert.True(matches > 0, "no match was begun");
        Assert.True(restores > 0, "no saved match was continued");
        keeper.Closing(host);
        // A run may end with no match to save, so the file is checked only if it is there.
        if (File.Exists(keeper.Folder.SavePath))
        {
            var s = SaveFile.Read(keeper.Folder.SavePath);
            using var r = new MatchRestore(Program.Catalog(), s, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
            while (!r.Step(1000)) { }
            Assert.True(r.Matched, r.Failure);
        }
        // Reading is the check here: each replay kept along the way must still be a file that can
        // be read.
        foreach (var f in Directory.GetFiles(keeper.Folder.ReplaysPath)) SaveFile.Read(f, "replay file");
    }

    [Theory]
    [InlineData("linux", "/home/me/.data", "/home/me/.data/PocketSiege")]
    [InlineData("linux", null, "/home/me/.local/share/PocketSiege")]
    [InlineData("linux", "", "/home/me/.local/share/PocketSiege")]
    [InlineData("linux", "relative/data", "/home/me/.local/share/PocketSiege")]   // only an absolute path counts
    [InlineData("macos", "/data/me", "/home/me/Library/Application Support/PocketSiege")]
    [InlineData("windows", "/data/me", "/roaming/PocketSiege")]
    public void The_data_folder_is_the_platforms_usual_one(string system, string? xdg, string expected) =>
        Assert.Equal(expected, DataFolder.DefaultFor(system, "/home/me", xdg, "/roaming"));

    /// <summary>
    /// Four things that can stand at the save's path without being a match. The keeper must report
    /// them as broken, refuse to continue them, and remove them only when that destroys nothing of
    /// someone else's.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("an empty folder")]
    [InlineData("a folder with a file")]
    public void A_saved_match_that_cannot_be_read_is_offered_for_discarding(string kind)
    {
        using var dir = new TempFolder();
        var folder = DataFolder.Open(dir.Path);
        if (kind == "garbage") File.WriteAllBytes(folder.SavePath, "PSREPLAY\u0004\0nonsense"u8.ToArray());
        else if (kind == "empty") File.WriteAllBytes(folder.SavePath, Array.Empty<byte>());
        else Directory.CreateDirectory(folder.SavePath);
        // Both kinds of folder are created by the branch above; only this one gets a file inside.
        if (kind == "a folder with a file") File.WriteAllText(Path.Combine(folder.SavePath, "theirs.txt"), "keep me");
        var keeper = new MatchKeeper(Program.Catalog(), folder);
        Assert.Equal(SavedMatchState.Broken, keeper.Saved);
        Assert.False(string.IsNullOrWhiteSpace(keeper.SavedProblem));
        keeper.ContinueSaved();
        // Nothing is begun for a broken save, so no restore is under way afterwards.
        Assert.True(keeper.RestoreProgress < 0);

        keeper.DiscardSaved();
        if (kind == "a folder with a file")
        {
            // A folder with something in it is not deleted; the player gets a notice instead, and
            // the file keeps its text.
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(folder.SavePath, "theirs.txt")));
            Assert.NotNull(keeper.TakeNotice());
        }
        else Assert.Equal(SavedMatchState.None, keeper.Saved);
    }
}
