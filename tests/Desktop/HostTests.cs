using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Desktop;

namespace PocketSiege.Tests.Desktop;

public class HostTests
{
    // asked for, the screen, what the window opens at
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]     // the screen holds it
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(1280, 720, 720, 1280, 720, 1280)]      // a portrait screen: a window of its shape, not a square
    [InlineData(1280, 720, 1024, 768, 1024, 768)]
    [InlineData(1280, 720, 1280, 600, 1280, 600)]
    [InlineData(1280, 720, 320, 240, 480, 360)]        // never below the least size
    [InlineData(1280, 720, 0, 0, 1280, 720)]           // no screen told: as asked
    public void The_window_opens_at_a_size_for_its_screen(int askedW, int askedH, int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), DesktopGame.StartSize(askedW, askedH, screenW, screenH));

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(2560, 720, 1f)]     // a wide strip scales by its height
    [InlineData(1120, 720, 1f)]     // the least room the interface needs, at full size
    [InlineData(800, 600, 800f / 1120f)] // narrower: as large as the interface still fits
    [InlineData(480, 700, 480f / 760f)]  // a portrait screen has a narrower room, its groups one above the other
    [InlineData(720, 1280, 720f / 760f)]
    [InlineData(760, 1000, 1f)]
    [InlineData(700, 701, 701f / 1000f)]
    [InlineData(1280, 400, 400f / 560f)] // a low strip scales by its height
    [InlineData(100, 50, 0.2f)]     // never smaller than this
    [InlineData(0, 0, 0.2f)]        // minimised
    [InlineData(-5, 100, 0.2f)]
    [InlineData(10000, 6000, 3f)]   // nor larger than this
    public void Interface_scale_follows_the_window(int w, int h, float expected) =>
        Assert.Equal(expected, DesktopHost.UiScale(w, h), 4);

    [Theory]
    [InlineData(720, 1280, 720f / 1120f)]
    [InlineData(480, 700, 480f / 1120f)]
    [InlineData(1280, 720, 1f)]
    public void A_screen_not_laid_out_for_portrait_keeps_the_wide_room(int w, int h, float expected) =>
        Assert.Equal(expected, HudLayout.Scale(w, h, portraitRoom: false), 4);

    /// <summary>
    /// An option that is not given stays null, or false for headless.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, null, false)]
    [InlineData(new[] { "--scene", Vocabulary.Scenes.Game, "--frames", "180", "--screenshot", "out/shot.png" }, Vocabulary.Scenes.Game, 180, "out/shot.png", false)]
    [InlineData(new[] { "--headless", "--frames", "5" }, null, 5, null, true)]
    public void Command_line_reads_its_options(string[] args, string? scene, int? frames, string? shot, bool headless)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(scene, o!.Scene);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(shot, o.Screenshot);
        Assert.Equal(headless, o.Headless);
    }

    /// <summary>
    /// Among the refusals are an option followed by another option instead of its value, a count
    /// below 1 or too large for an int, and a screenshot asked of a headless run.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--scene")]
    [InlineData("--scene", "--frames", "3")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-4")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData(Vocabulary.Scenes.Game)]
    public void Command_line_refuses_bad_options_with_a_message(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
