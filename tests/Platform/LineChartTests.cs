/*
 * Feeds series of points to a LineChart and checks the axis ranges and tick labels it works out.
 * The Chart helper adds the series and calls Refresh once, after which the tests read XMin, XMax,
 * YMin, YMax and the ticks. The value axis is widened to round values, while the time axis stops
 * at the last point.
 */
namespace PocketSiege.Tests.Platform;

public class LineChartTests
{
    static LineChart Chart(params Vector2[][] series) => Chart(false, series);

    /// <summary>
    /// Refresh must come after the series are filled, since the ranges and ticks are worked out
    /// from the points present at that call.
    /// </summary>
    static LineChart Chart(bool whole, params Vector2[][] series)
    {
        var host = new HeadlessHost(new SceneCatalog());
        var chart = host.World.Create("chart").Add<LineChart>();
        chart.WholeValues = whole;
        foreach (var points in series)
        {
            var s = new ChartSeries("s", Rgba.White);
            s.Points.AddRange(points);
            chart.Series.Add(s);
        }
        chart.Refresh();
        return chart;
    }

    /// <summary>
    /// Reads the numbers in pairs, x then y: P(0, 5, 1, 7) gives the points (0, 5) and (1, 7).
    /// </summary>
    static Vector2[] P(params float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();

    // the greatest value and what the value axis then reads, from 0 up to a round value at or above it
    [Theory]
    [InlineData(137f, false, "0 50 100 150")]
    [InlineData(1f, false, "0 0.2 0.4 0.6 0.8 1")]
    [InlineData(3f, false, "0 0.5 1 1.5 2 2.5 3")]
    [InlineData(3f, true, "0 1 2 3")]                           // counts are marked in whole numbers
    [InlineData(0f, true, "0 1")]                               // nothing lost yet: a flat line along the bottom, not a span of nothing
    [InlineData(2400f, true, "0 500 1000 1500 2000 2500")]
    [InlineData(48000f, true, "0 10k 20k 30k 40k 50k")]
    public void The_value_axis_runs_from_zero_to_a_round_value_above_the_greatest(float greatest, bool whole, string marks)
    {
        // The second series reaches half as high, so the axis has to follow the greatest value
        // among the series and not that of the last one.
        var chart = Chart(whole, P(0, 0, 1, greatest), P(0, 0, 1, greatest / 2));
        Assert.Equal(marks, string.Join(" ", chart.YTicks.Select(t => t.Text)));
        Assert.Equal(0f, chart.YMin);
        Assert.True(chart.YMax >= greatest);
    }

    [Fact]
    public void A_debt_below_zero_takes_the_axis_below_zero_with_a_mark_at_zero()
    {
        // The lowest value, -70, comes from one series in mid-course, so the range must look at
        // all points and not just at the ends; it widens to -100, and 100 stays the round top.
        var chart = Chart(P(0, 100, 0.5f, -70, 1, 40), P(0, 20, 1, 90));
        Assert.Equal(-100f, chart.YMin);
        Assert.Equal(100f, chart.YMax);
        Assert.Contains(chart.YTicks, t => t.Value == 0f && t.Text == "0");
    }

    // the last moment, in minutes, and the time axis's marks: the axis ends at that moment exactly
    [Theory]
    [InlineData(6.05f, "0 2 4 6")]
    [InlineData(0.5f, "0 0.1 0.2 0.3 0.4 0.5")]
    [InlineData(20f, "0 5 10 15 20")]
    [InlineData(1.9f, "0 0.5 1 1.5")]
    public void The_time_axis_ends_at_the_last_point_with_round_marks_before_it(float last, string marks)
    {
        // For a last moment of 1.9 the marks stop at 1.5, because the next, 2, would lie past the
        // end of the axis.
        var chart = Chart(P(0, 1, last / 2, 5, last, 3));
        Assert.Equal(0f, chart.XMin);
        Assert.Equal(last, chart.XMax);
        Assert.Equal(marks, string.Join(" ", chart.XTicks.Select(t => t.Text)));
    }

    [Fact]
    public void No_points_a_single_point_or_points_that_are_not_numbers_still_give_sound_axes()
    {
        // Each point of the third chart has a coordinate that is NaN or infinite, so no usable
        // point remains. An axis must still span more than nothing, or placing a value on it would
        // divide by zero.
        foreach (var chart in new[]
                 {
                     Chart(),
                     Chart(P(0, 5)),
                     Chart(P(0, float.NaN, float.PositiveInfinity, 3, 1, float.NegativeInfinity)),
                 })
        {
            Assert.True(chart.XMax > chart.XMin);
            Assert.True(chart.YMax > chart.YMin);
            Assert.All(chart.XTicks.Concat(chart.YTicks), t => Assert.True(float.IsFinite(t.Value)));
            Assert.InRange(chart.XTicks.Count, 1, 11);
            Assert.InRange(chart.YTicks.Count, 2, 11);
        }
    }
}
