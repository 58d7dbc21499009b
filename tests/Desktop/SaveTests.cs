/*
 * Plays saved matches through the command line, the file reader and the restoring code, checking
 * that good files come back on their hash and that bad ones are refused. SavedMatchFixture saves
 * one 900-frame match, and tests write out, cut or patch copies of its bytes in temporary folders
 * of their own, so the shared array must stay unchanged. Among the exit codes, 0 is success, 2 a
 * refused file or path, and 1 a file that reads well but does not play to its hash. Reads of named
 * pipes go through TempFolder.NotWaitingOn, so that a blocked open fails a test instead of hanging
 * the run.
 */
using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;

namespace PocketSiege.Tests.Desktop;

/// <summary>A fresh temporary folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("pocketsiege-test-").FullName;

    /// <summary>
    /// Inside this class Path and File mean its own members, which is why the System.IO classes are
    /// written with their full names.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Every file and folder in it with its bytes' hash, to show that nothing else was touched.</summary>
    public string[] Listing() => Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories)
        .Select(p => System.IO.File.Exists(p) ? $"{p} {Hash(p)}" : p + "/")
        .Order(StringComparer.Ordinal).ToArray();

    static string Hash(string path)
    {
        try
        {
            // A named pipe passes File.Exists on Unix, so Listing sends it here too; RegularFile
            // refuses it with ReplayFormatException, where a plain open could block.
            using var f = RegularFile.OpenRead(path, "file");
            return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(f));
        }
        catch (ReplayFormatException)
        {
            return "(not a regular file)";
        }
    }

    /// <summary>Makes a named pipe; false where the system has none (Windows).</summary>
    public bool Pipe(string path) => !OperatingSystem.IsWindows() && mkfifo(path, Convert.ToInt32("600", 8)) == 0;

    /// <summary>
    /// C# has no octal literals, so Pipe converts "600" from base 8, giving 384: read and write for
    /// the owner only. Its Windows check comes first and short-circuits, so libc is not looked up
    /// there.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, int mode);

    /// <summary>
    /// What <paramref name="read"/> gives, with a guard against a read that waits on a pipe for good: if it has not
    /// come back after a generous while, the pipe is opened at both ends and closed, which lets the waiting open go on, and
    /// the test fails.
    /// </summary>
    public static T NotWaitingOn<T>(string pipe, Func<T> read)
    {
        // LongRunning asks for a thread of its own, so a read stuck on the pipe does not hold a
        // thread of the pool.
        var task = Task.Factory.StartNew(read, TaskCreationOptions.LongRunning);
        // Waiting on the handle does not throw when the read fails, and GetResult rethrows the
        // read's own exception unwrapped; callers rely on that to expect ReplayFormatException
        // rather than AggregateException.
        if (((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60))) return task.GetAwaiter().GetResult();
        using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite)) { } // both ends: whichever open waits goes on
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        Assert.Fail($"the read waited on the pipe '{pipe}'");
        // Not reached, as Assert.Fail throws; the compiler still wants a value.
        return default!;
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// One short match saved by the command line, for the tests to continue and to damage: nobody at the player's controls,
/// the opponent playing its side (its moves are the match's own, so the file holds the steps and the clock's reads).
/// </summary>
public sealed class SavedMatchFixture : IDisposable
{
    readonly TempFolder folder = new();

    public SavedMatchFixture()
    {
        SavePath = folder.File("first.save");
        // The exit code is kept rather than asserted here, so a failed run shows in the test that
        // checks Code; if no file was written at all, the read below throws and the fixture itself
        // fails.
        Code = Program.Run(new[] { "--headless", "--scene", Vocabulary.Scenes.Game, "--frames", "900", "--save", SavePath });
        Bytes = File.ReadAllBytes(SavePath);
    }

    public int Code { get; }
    public string SavePath { get; }
    public byte[] Bytes { get; }

    public void Dispose() => folder.Dispose();
}

/// <summary>
/// xUnit builds the fixture once for the class and hands the same one to each test, so the match is
/// played a single time.
/// </summary>
public class SaveTests(SavedMatchFixture saved) : IClassFixture<SavedMatchFixture>
{
    static MatchRestore Restore(SavedRecording s)
    {
        var r = new MatchRestore(Program.Catalog(), s, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        // Step does part of the restore and returns true once it is over. That alone does not mean
        // the hash was met, so callers check Matched, and they own the result and dispose it.
        while (!r.Step(500)) { }
        return r;
    }

    [Fact]
    public void A_saved_match_comes_back_on_the_hash_it_was_saved_with_and_plays_on()
    {
        Assert.Equal(0, saved.Code);
        var s = SaveFile.Check(saved.Bytes);
        Assert.Equal(900, s.Frames);
        using var r = Restore(s);
        Assert.True(r.Matched, r.Failure);
        Assert.Equal(s.Hash, r.Hash);
        Assert.Equal(s.Hash, StateHash.Of(r.Host.World));
        Assert.Equal(Vocabulary.Scenes.Game, r.Host.World.SceneName);
        // the world plays on, and takes the person's orders again
        Assert.False(OrderBook.Of(r.Host.World).Closed);
        // Matching hashes show only where the match stands; one more frame must also move its
        // clock.
        double before = r.Host.World.Time.Now;
        r.Host.Frame(new PocketSiege.Platform.InputFrame { RealSeconds = 1f / 60f, Width = 1280, Height = 720, Focused = true });
        Assert.True(r.Host.World.Time.Now > before);
    }

    [Fact]
    public void A_match_continued_and_saved_again_comes_back_where_the_second_save_left_it()
    {
        using var dir = new TempFolder();
        var second = dir.File("second.save");
        Assert.Equal(0, Program.Run(new[] { "--headless", "--continue", saved.SavePath, "--frames", "300", "--save", second }));
        var s = SaveFile.Read(second);
        // The 900 frames of the first save and the 300 played on.
        Assert.Equal(1200, s.Frames);
        // The continued file keeps the first recording byte for byte up to its end record, which
        // has to give way to the new steps; that record is therefore left out of the comparison.
        Assert.Equal(saved.Bytes[..^ReplayFormat.EndSize], s.Bytes[..(saved.Bytes.Length - ReplayFormat.EndSize)]);
        using var r = Restore(s);
        Assert.True(r.Matched, r.Failure);
        Assert.Equal(s.Hash, r.Hash);
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_good_file_in_place()
    {
        using var dir = new TempFolder();
        var path = dir.File("match.save");
        File.WriteAllBytes(path, saved.Bytes);
        Directory.CreateDirectory(SaveFile.AsideOf(path)); // the place it is written aside is taken
        // The body, frame count and hash differ from the good file's, so a write that reached the
        // target would show in the comparison below.
        Assert.Throws<IOException>(() => SaveFile.Write(path, saved.Bytes.AsSpan(0, 20), 3, 42));
        Assert.Equal(saved.Bytes, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Pairs both options with each of the 13 kinds of damage, 26 cases in all; a name added here
    /// needs its own arm in the test's switch, or it is treated as a missing file.
    /// </summary>
    public static TheoryData<string, string> BadFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var option in new[] { "--continue", "--replay" })
            foreach (var damage in new[] { "older version", "newer version", "cut short", "cut in the header", "end record cut", "garbage",
                         "garbage after the magic", "empty", "a folder", "missing", "bytes after the end", "frame count", "damaged setup" })
                data.Add(option, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_save_or_replay_file_is_refused_with_code_2_and_touches_nothing(string option, string damage)
    {
        using var dir = new TempFolder();
        var path = dir.File("bad.save");
        var good = saved.Bytes;
        // Points four bytes past the end of the word "autoplay" in the header. The word must be
        // there: a search that fails gives -1, and so offset 11, which would damage something
        // else.
        int setupAt = good.AsSpan().IndexOf("autoplay"u8) + "autoplay".Length + 4;
        // Offset 8 is the version, straight after the eight letters of the magic. "a folder" and
        // "missing" fall through to null, since they have no bytes to write.
        byte[]? bytes = damage switch
        {
            "older version" => Patch(good, 8, 3),
            "newer version" => Patch(good, 8, 9),
            "cut short" => good[..(good.Length / 2)],
            "cut in the header" => good[..12],
            "end record cut" => good[..^4],
            "garbage" => Enumerable.Range(0, 4000).Select(i => (byte)(i * 131 + 7)).ToArray(),
            "garbage after the magic" => "PSREPLAY"u8.ToArray().Concat(BitConverter.GetBytes(ReplayFormat.Version)).Concat(Enumerable.Range(0, 900).Select(i => (byte)(i * 37))).ToArray(),
            "empty" => Array.Empty<byte>(),
            "bytes after the end" => good.Concat(new byte[] { 1, 2, 3 }).ToArray(),
            "frame count" => Patch(good, good.Length - 16, (byte)(good[^16] + 1)),
            "damaged setup" => Patch(good, setupAt, 7),
            _ => null,
        };
        if (damage == "a folder") Directory.CreateDirectory(path);
        else if (bytes != null) File.WriteAllBytes(path, bytes);
        // Taken once the bad file is in place, so the later comparison catches a changed file as
        // well as a new one.
        var before = dir.Listing();

        var args = option == "--continue" ? new[] { "--headless", "--continue", path, "--frames", "10" } : new[] { "--headless", "--replay", path };
        Assert.Equal(2, Program.Run(args));
        Assert.Equal(before, dir.Listing());
        var ex = Assert.Throws<ReplayFormatException>(() => SaveFile.Read(path));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Theory]
    [InlineData("--continue")]
    [InlineData("--replay")]
    [InlineData("the menu")]
    public void A_named_pipe_as_the_save_or_a_replay_is_refused_before_it_is_opened(string by)
    {
        using var dir = new TempFolder();
        var folder = DataFolder.Open(dir.Path);
        // The menu's keeper looks for the save in its data folder, so the pipe has to stand at
        // exactly that path.
        var path = by == "the menu" ? folder.SavePath : dir.File("pipe.save");
        // Where no pipe can be made the test ends here and passes without checking anything.
        if (!dir.Pipe(path)) return;
        if (by == "the menu")
        {
            // The constructor already examines the save, so it is the call that needs the guard.
            var keeper = TempFolder.NotWaitingOn(path, () => new MatchKeeper(Program.Catalog(), folder));
            Assert.Equal(SavedMatchState.Broken, keeper.Saved);
            Assert.Contains("not a regular file", keeper.SavedProblem);
            keeper.DiscardSaved();
            Assert.Equal(SavedMatchState.None, keeper.Saved);
            Assert.False(File.Exists(path));
            return;
        }
        Assert.Equal(2, TempFolder.NotWaitingOn(path, () => Program.Run(new[] { "--headless", by, path })));
        var ex = Assert.Throws<ReplayFormatException>(() => TempFolder.NotWaitingOn(path, () => SaveFile.Read(path)));
        Assert.Contains("not a regular file", ex.Message);
    }

    [Fact]
    public void A_pipe_left_where_the_save_is_written_aside_does_not_stop_the_write()
    {
        using var dir = new TempFolder();
        var path = dir.File("match.save");
        if (!dir.Pipe(SaveFile.AsideOf(path))) return;
        // Write adds the end record itself from the frame count and hash, so it is given the bytes
        // without one and must reproduce the whole file. The copy to an array is needed because a
        // lambda cannot capture a span.
        var body = saved.Bytes.AsSpan(0, saved.Bytes.Length - ReplayFormat.EndSize).ToArray();
        var s = SaveFile.Check(saved.Bytes);
        TempFolder.NotWaitingOn(SaveFile.AsideOf(path), () => { SaveFile.Write(path, body, s.Frames, s.Hash); return 0; });
        Assert.Equal(saved.Bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(SaveFile.AsideOf(path)));
    }

    [Theory]
    [InlineData("--continue")]
    [InlineData("--replay")]
    public void A_damaged_file_that_still_plays_to_its_end_but_not_to_its_hash_exits_with_code_1(string option)
    {
        using var dir = new TempFolder();
        var path = dir.File("damaged.save");
        // XOR with a value other than zero is sure to change the byte, whatever the hash ends in.
        File.WriteAllBytes(path, Patch(saved.Bytes, saved.Bytes.Length - 1, (byte)(saved.Bytes[^1] ^ 0x5a)));
        SaveFile.Read(path); // every check of the file passes: only playing it shows the damage
        Assert.Equal(1, Program.Run(new[] { "--headless", option, path }));
    }

    [Theory]
    [InlineData("--continue")]
    [InlineData("--replay")]
    public void A_file_of_a_version_before_the_last_is_refused_naming_both_versions(string option)
    {
        // made before the state hash read private fields: its recorded hashes cannot be checked by this build
        using var dir = new TempFolder();
        var path = dir.File("older.save");
        // Only the version byte changes and the content stays as it was, so the message checked
        // below must come from the version alone.
        File.WriteAllBytes(path, Patch(saved.Bytes, 8, (byte)(InputReplayFormat.Version - 1)));
        var args = option == "--continue" ? new[] { "--headless", "--continue", path } : new[] { "--headless", "--replay", path };
        Assert.Equal(2, Program.Run(args));
        var ex = Assert.Throws<ReplayFormatException>(() => SaveFile.Read(path));
        Assert.Contains($"is version {InputReplayFormat.Version - 1}; this game plays version {ReplayFormat.Version}", ex.Message);
    }

    [Fact]
    public void Continuing_a_save_of_the_older_version_carries_it_over_in_its_place()
    {
        using var dir = new TempFolder();
        var path = dir.File("older.save");
        var older = ReplayTests.OlderOf(ReplayTests.Unplayed(600), 1280, 720);
        File.WriteAllBytes(path, older);
        var old = SaveFile.Read(path);
        // No --save is given: continuing is itself what rewrites the file at this path.
        var (code, output) = ReplayTests.Run("--headless", "--continue", path);
        Assert.Equal(0, code);
        // The hash is printed as 16 lowercase hex digits, padded with zeros; the closing space
        // makes sure the field ends there.
        Assert.Contains($"continue frames=600 hash={old.Hash:x16} ", output);
        var now = SaveFile.Read(path);
        Assert.Equal((ReplayFormat.Version, old.Frames, old.Hash), (now.Version, now.Frames, now.Hash));
        Assert.False(File.Exists(Conversion.OldCopyOf(path)));
        // and from then on it continues as any save of this version
        Assert.Contains($"continue frames=600 hash={old.Hash:x16} ", ReplayTests.Run("--headless", "--continue", path).output);
    }

    static byte[] Patch(byte[] b, int at, byte value)
    {
        // Works on a copy, as the array passed in is usually the fixture's shared one.
        var c = b.ToArray();
        c[at] = value;
        return c;
    }

    /// <summary>
    /// The first and third rows lack --headless, with which the same options are accepted
    /// elsewhere; the others join options that exclude each other or give an empty or blank path.
    /// </summary>
    [Theory]
    [InlineData("--save", "x.save")]
    [InlineData("--headless", "--continue", "x.save", "--seed", "3")]
    [InlineData("--continue", "x.save")]
    [InlineData("--headless", "--save", "x.save", "--record", "y.replay")]
    [InlineData("--headless", "--continue", "")]
    [InlineData("--data-dir", " ")]
    public void Save_options_refuse_what_cannot_be_done(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Saving_to_a_folder_is_refused_before_the_run()
    {
        using var dir = new TempFolder();
        Assert.Equal(2, Program.Run(new[] { "--headless", "--frames", "5", "--save", dir.Path }));
        Assert.Empty(dir.Listing());
    }

    [Fact]
    public void Every_setup_of_the_menu_is_chosen_again_exactly()
    {
        // Covers 18 setups for each difficulty: two maps by three by three. Unequal pairs such as
        // 1 and 2 would expose the last two values being swapped on the way in or out.
        for (byte d = 0; d < MatchSetup.DifficultyNames.Length; d++)
            foreach (bool desert in new[] { false, true })
                for (byte c1 = 1; c1 <= 3; c1++)
                    for (byte c2 = 1; c2 <= 3; c2++)
                    {
                        // A new host for each setup, so no choice can be left over from the one
                        // before.
                        var host = new PocketSiege.Platform.HeadlessHost(PocketSiege.Game.Content.Scenes.Catalog());
                        var setup = new MatchSetup(d, desert, c1, c2);
                        setup.StartIn(host.World);
                        var s = host.World.Find(Vocabulary.Objects.Setting)!.Get<gameSetting>()!;
                        Assert.Equal(Vocabulary.Scenes.Game, host.World.SceneName);
                        Assert.Equal(setup, MatchSetup.Of(s));
                    }
    }
}
