/*
 * Checks the charts reached from the end panel: what they plot, how the player gets to them and
 * back, and what lies in front when several panels are up. A match is brought to its end by making
 * a city centre fall, after which the timeline button leads to the charts. The expected points are
 * read from the MatchTimeline of the same match, so the tests compare the charts with the recorded
 * samples and not with fixed numbers.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class TimelineViewTests
{
    static void Fall(Match f, SceneObject centre)
    {
        var hp = centre.Get<hpAll>()!;
        // Setting the field is only half of it: hpUpdate has to be called for the centre to react
        // to having no health left, and the frame after it lets the match respond.
        hp.hp = 0;
        hp.hpUpdate();
        f.Host.Step();
    }

    /// <summary>
    /// Objects without a chart yield null, which OfType drops. The order is that of the world's
    /// objects, and the check of the six titles relies on it.
    /// </summary>
    static List<LineChart> Charts(Match f) =>
        f.World.AllObjects.Select(o => o.Get<LineChart>()).OfType<LineChart>().Where(c => c.IsAlive).ToList();

    [Fact]
    public void The_end_panels_timeline_shows_both_sides_in_minutes_and_leads_back_to_the_statistics()
    {
        var f = new Match();
        // 75 s in steps of 0.1 s make 750 frames and 1.25 minutes, far enough from a whole minute
        // to tell seconds and minutes apart on the axis.
        f.Host.StepSeconds(75f, 0.1f);
        Assert.False(f.Get<Button>(Widgets.TimelineButton).IsActive);   // only on the end panel
        Fall(f, f.World.Find(Objects.EnemyCityCenter)!);
        Assert.True(f.Shown(Widgets.EndGamePanel));
        var timeline = f.Get<MatchTimeline>(Objects.Scripts);

        f.Click(Widgets.TimelineButton);
        Assert.True(f.Shown(Widgets.TimelineCard));
        Assert.False(f.Shown(Widgets.EndGamePanel));
        // The desk's commands must be blocked while the charts are up.
        Assert.True(f.Rig.Get<DeskCommands>()!.Blocked());
        var charts = Charts(f);
        Assert.Equal(new[] { "Food", "Wood", "Gold", "Population", "Army", "Losses" }, charts.Select(c => c.Title));
        foreach (var chart in charts)
        {
            Assert.Equal(new[] { "You", "Opponent" }, chart.Series.Select(s => s.Name));
            Assert.Equal(timeline.Player.Select(s => s.Seconds / 60f), chart.Series[0].Points.Select(p => p.X));
            Assert.Equal(timeline.Opponent.Select(s => s.Seconds / 60f), chart.Series[1].Points.Select(p => p.X));
            Assert.Equal(timeline.Player[^1].Seconds / 60f, chart.XMax);   // the time axis ends at the match's end
        }
        var losses = charts.Single(c => c.Title == "Losses");
        Assert.Equal(1f, losses.Series[1].Points[^1].Y);   // the opponent's centre
        var food = charts.Single(c => c.Title == "Food");
        Assert.Equal(Values.Stockpile.Food, food.Series[0].Points[0].Y);

        f.Click(Widgets.StatisticsButton);
        Assert.False(f.Shown(Widgets.TimelineCard));
        Assert.True(f.Shown(Widgets.EndGamePanel));
        Assert.Equal("YOU WINN", f.Stats.endGamePanelText!.Text);
    }

    [Fact]
    public void A_fall_while_the_charts_show_brings_the_statistics_back_to_the_front()
    {
        var f = new Match();
        f.Host.StepSeconds(12f, 0.1f);
        Fall(f, f.World.Find(Objects.EnemyCityCenter)!);
        f.Click(Widgets.TimelineButton);
        // The player's centre falls after the match has already been won, so the end panel must
        // return in place of the charts and its text must change to the later result.
        Fall(f, f.Center);
        f.Host.Step();
        Assert.True(f.Shown(Widgets.EndGamePanel));
        Assert.False(f.Shown(Widgets.TimelineCard));
        Assert.Equal("YOU LOSE", f.Stats.endGamePanelText!.Text);
    }

    [Fact]
    public void The_timelines_main_menu_button_leaves_the_match()
    {
        // Starting from the menu gives the match a settings object, so the count at the end shows
        // that leaving did not add a second one.
        var f = Match.At();
        f.Play();
        Fall(f, f.Center);
        f.Click(Widgets.TimelineButton);
        f.ClickAndLoad(Widgets.TimelineMenuButton);
        Assert.Equal(MenuScene.Name, f.Scene);
        Assert.Equal(1, f.SettingsObjects);
    }

    static bool Within(SceneObject? o, string name)
    {
        // The walk begins with the object itself, so it counts as lying within its own name. A
        // null start, as when no widget is hit, gives false.
        for (; o != null; o = o.Parent) if (o.Name == name) return true;
        return false;
    }

    [Fact]
    public void The_charts_cover_the_task_card_left_open_and_the_pause_menu_opens_over_them()
    {
        var f = new Match();
        Assert.True(f.Shown(Widgets.InfoPanel));   // never closed all match
        // The button's place is noted while the task card is in front; later the topmost widget at
        // that same point must belong to the charts, although the card was never closed.
        var letsGo = f.Get<Button>(Widgets.InfoOkButton).Rect.Center;
        Fall(f, f.World.Find(Objects.EnemyCityCenter)!);
        f.Click(Widgets.TimelineButton);
        Assert.True(Within(f.World.Ui.TopWidgetAt(letsGo)?.Owner, Widgets.TimelineCard));

        f.Key(Key.Escape);
        Assert.True(f.Shown(Widgets.PanelMenu));
        var resume = f.Get<Button>(Widgets.ResumeButton);
        // Being shown is not enough, since the charts are still open: the resume button must also
        // be the topmost widget at its own centre to be clickable.
        Assert.Same(resume, f.World.Ui.TopWidgetAt(resume.Rect.Center));
        f.Click(Widgets.ResumeButton);
        Assert.True(f.Shown(Widgets.TimelineCard));
    }
}
