using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>What one chart of the timeline shows of a sample.</summary>
public enum TimelineMeasure { Food, Wood, Gold, Population, Army, Losses }

/// <summary>
/// The end panel's "Timeline" view: <see cref="showTimeline"/> puts the samples of <see cref="MatchTimeline"/> into
/// the charts (time in minutes, the player's line and the opponent's in their owner colours) and shows them in place
/// of the statistics; <see cref="showStatistics"/> goes back. When the end panel opens again (a second city centre
/// fell) the statistics come to the front.
/// </summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "Card", "Charts", "Statistics", "Timeline"), NotHashed(Because.Cache, "filledVersion"), NotHashed(Because.Looks, "OpponentSwatch", "PlayerSwatch")]
public sealed class TimelineView : Behaviour
{
    public MatchTimeline? Timeline;
    public SceneObject? Statistics;
    public SceneObject? Card;

    /// <summary>The charts and what each shows.</summary>
    public readonly List<(LineChart chart, TimelineMeasure measure)> Charts = new();

    /// <summary>The legend's swatches of the two sides.</summary>
    public Image? PlayerSwatch;
    public Image? OpponentSwatch;

    int filledVersion = -1;

    protected override void OnStart()
    {
        var setting = Find(Vocabulary.Objects.Setting)?.Get<gameSetting>();
        var mine = Bright(OwnerColors.Swatch(OwnerColors.PlayerColour(setting)));
        var theirs = Bright(OwnerColors.Swatch(OwnerColors.OpponentColour(setting)));
        if (PlayerSwatch != null) PlayerSwatch.Color = mine;
        if (OpponentSwatch != null) OpponentSwatch.Color = theirs;
        foreach (var (chart, _) in Charts)
        {
            chart.Series.Clear();
            chart.Series.Add(new ChartSeries("You", mine));
            chart.Series.Add(new ChartSeries("Opponent", theirs));
        }
    }

    // the owner colours a little lighter, so thin lines stand out on the dark card
    static Rgba Bright(Rgba c) => new(c.R + (1f - c.R) * 0.2f, c.G + (1f - c.G) * 0.2f, c.B + (1f - c.B) * 0.2f, 1f);

    protected override void OnFrame()
    {
        if (Card != null && Card.ActiveFlag && Statistics != null && Statistics.ActiveFlag) Card.SetActiveFlag(false);
    }

    public void showTimeline()
    {
        Fill();
        Statistics?.SetActiveFlag(false);
        Card?.SetActiveFlag(true);
    }

    public void showStatistics()
    {
        Card?.SetActiveFlag(false);
        Statistics?.SetActiveFlag(true);
    }

    void Fill()
    {
        if (Timeline == null || Timeline.Version == filledVersion) return;
        filledVersion = Timeline.Version;
        foreach (var (chart, measure) in Charts)
        {
            if (chart.Series.Count < 2) continue;
            Put(chart.Series[0].Points, Timeline.Player, measure);
            Put(chart.Series[1].Points, Timeline.Opponent, measure);
            chart.Refresh();
        }
    }

    static void Put(List<Vector2> points, IReadOnlyList<TimelineSample> samples, TimelineMeasure measure)
    {
        points.Clear();
        foreach (var s in samples) points.Add(new Vector2(s.Seconds / 60f, Value(s, measure)));
    }

    public static float Value(in TimelineSample s, TimelineMeasure measure) => measure switch
    {
        TimelineMeasure.Food => s.Food,
        TimelineMeasure.Wood => s.Wood,
        TimelineMeasure.Gold => s.Gold,
        TimelineMeasure.Population => s.Population,
        TimelineMeasure.Army => s.Army,
        _ => s.Losses,
    };
}
