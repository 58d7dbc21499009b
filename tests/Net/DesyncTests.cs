/*
 * Checks the tools that trace where two matches part: digests of the state, the comparison of two
 * recordings, and the command line options that ask for it. One test changes a single field in one
 * of two equal matches and expects just that object and field to be named. The others record
 * headless matches into a temporary folder, or write junk there, and check the result code and the
 * printed text. In these cases the comparison returns 0 for no difference, 1 for a difference and
 * 2 for a file it cannot play.
 */
using PocketSiege.Desktop;
using PocketSiege.Desktop.Net;
using PocketSiege.Game;

namespace PocketSiege.Tests;

/// <summary>Finding where two games parted: digests of the state by object and field, and two recordings compared.</summary>
public class DesyncTests
{
    [Fact]
    public void Digests_differ_exactly_at_the_object_and_field_changed()
    {
        var a = new Match();
        var b = new Match();
        var before = new List<StateHash.Digest>();
        StateHash.Digests(b.World, before);
        Assert.Equal(StateHash.Of(a.World), StateHash.Of(b.World));

        // Reflection picks the first hashed int of resources, so the test names no field but needs
        // at least one to exist.
        var field = StateHash.Decisions(typeof(resources)).First(d => d.Hashed && d.Field.FieldType == typeof(int)).Field;
        var res = b.Res;
        field.SetValue(res, (int)field.GetValue(res)! + 1);

        var after = new List<StateHash.Digest>();
        StateHash.Digests(b.World, after);
        // Zip pairs digests by position, so both calls must list the same objects and fields in
        // the same order.
        var changed = before.Zip(after).Where(p => p.First.Value != p.Second.Value).Select(p => (p.Second.Object, p.Second.Field)).ToList();
        Assert.Equal([(res.Owner.Id, $"resources.{field.Name}")], changed);
        Assert.Equal([$"#{res.Owner.Id} {res.Owner.Name} resources.{field.Name}"],
            RecordingCompare.Differences(a.World, b.World, 12).Select(l => l[..l.IndexOf(':')]));

        // an object moved changes its own digest (and those of what it carries, which move with it)
        var centre = b.Center;
        centre.Position += new Vector3(1f, 0f, 0f);
        // The resources field raised above still differs, so its line is skipped to reach the one
        // for the moved object.
        Assert.StartsWith($"#{centre.Id} {centre.Name} object:", RecordingCompare.Differences(a.World, b.World, 12).First(l => !l.Contains("resources.")));
    }

    [Theory]
    [InlineData(3, 3, null, 0, "no difference through frame 705")] // the recording begins with the match
    [InlineData(3, 4, null, 1, "the recordings differ first at frame")]
    [InlineData(3, 3, 5, 0, "no difference through frame 5")]
    public void Two_recordings_played_side_by_side_show_the_first_frame_they_differ(int seedA, int seedB, int? toFrame, int code, string said)
    {
        using var folder = new PocketSiege.Tests.Desktop.TempFolder();
        // Only the seed and the file name vary between recordings, so equal seeds must play alike,
        // while 3 and 4 must part.
        string Record(string name, int seed)
        {
            var path = folder.File(name);
            Assert.Equal(0, Program.Run(["--headless", "--autoplay", "easy", "--seed", $"{seed}", "--frames", "900", "--record", path]));
            return path;
        }
        var output = new StringWriter();
        Assert.Equal(code, RecordingCompare.Run(Program.Catalog(), Record("a.rep", seedA), Record("b.rep", seedB), toFrame, output));
        Assert.Contains(said, output.ToString());
    }

    /// <summary>
    /// A null read marks a command line that is refused. Without --to-frame the value is null and
    /// formats as nothing, which is why the second expected text ends in a space.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--compare", "a.rep", "b.rep", "--to-frame", "9" }, "a.rep b.rep 9", null)]
    [InlineData(new[] { "--compare", "a.rep", "b.rep" }, "a.rep b.rep ", null)]
    [InlineData(new[] { "--to-frame", "9" }, null, "--to-frame is for --compare")]
    [InlineData(new[] { "--compare", "a.rep" }, null, "--compare")]
    [InlineData(new[] { "--compare", "a.rep", "b.rep", "--to-frame", "x" }, null, "--to-frame needs a whole number")]
    public void The_command_line_takes_two_recordings_and_a_last_frame(string[] args, string? read, string? error)
    {
        var (o, problem) = CommandLine.Parse(args);
        if (error != null)
        {
            Assert.Null(o);
            Assert.Contains(error, problem);
            return;
        }
        Assert.Equal(read, $"{string.Join(' ', o!.Compare!)} {o.ToFrame}");
        Assert.Null(CommandLine.Parse(["--headless"]).options!.Compare);
    }

    [Fact]
    public void A_file_that_is_no_recording_is_refused()
    {
        using var folder = new PocketSiege.Tests.Desktop.TempFolder();
        var junk = folder.File("junk.rep");
        File.WriteAllText(junk, "no recording");
        var output = new StringWriter();
        Assert.Equal(2, RecordingCompare.Run(Program.Catalog(), junk, junk, null, output));
        Assert.Contains("cannot play", output.ToString());
    }
}
