using System.Globalization;
using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>One line of a <see cref="LineChart"/>: its points in the chart's own units (x rising), and its colour.</summary>
public sealed class ChartSeries
{
    public ChartSeries(string name, Rgba color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Rgba Color { get; set; }

    public List<Vector2> Points { get; } = new();
}

/// <summary>A mark on a chart's axis: where, in the chart's units, and what it reads.</summary>
public readonly record struct ChartTick(float Value, string Text);

/// <summary>
/// A line chart drawn by the host: a title, lines through each series' points, grid lines with their values on the
/// left and under the plot. <see cref="Refresh"/> lays the axes out from the points (whatever changes them calls it
/// once); the host only draws what it finds, so drawing costs no work beyond the lines themselves.
/// </summary>
public sealed class LineChart : Widget
{
    public string Title { get; set; } = "";

    public List<ChartSeries> Series { get; } = new();

    public Rgba Backing { get; set; } = new(0f, 0f, 0f, 0.35f);
    public Rgba GridColor { get; set; } = new(1f, 1f, 1f, 0.12f);
    public Rgba TextColor { get; set; } = new(0.8f, 0.78f, 0.7f);
    public Rgba TitleColor { get; set; } = Rgba.White;

    /// <summary>Size of the values on the axes, in interface units; the title is a third larger.</summary>
    public float FontSize { get; set; } = 14f;

    /// <summary>Thickness of the lines, in interface units.</summary>
    public float LineWidth { get; set; } = 2f;

    /// <summary>The most marks either axis gets.</summary>
    public int MaxTicks { get; set; } = 6;

    /// <summary>The values are counts: the value axis's marks are whole numbers.</summary>
    public bool WholeValues { get; set; }

    /// <summary>The axes' spans, as last laid out.</summary>
    public float XMin { get; private set; }
    public float XMax { get; private set; } = 1f;
    public float YMin { get; private set; }
    public float YMax { get; private set; } = 1f;

    public List<ChartTick> XTicks { get; } = new();
    public List<ChartTick> YTicks { get; } = new();

    /// <summary>
    /// Lays out the axes from the points: x from 0 (or the least x below it) to the greatest x; y from 0 (or the least
    /// value below it) up to a round value at or above the greatest; marks at round steps. Points that are not numbers
    /// are left out of the spans.
    /// </summary>
    public void Refresh()
    {
        float xLo = 0f, xHi = float.NegativeInfinity, yLo = 0f, yHi = float.NegativeInfinity;
        foreach (var s in Series)
            foreach (var p in s.Points)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
                xLo = MathF.Min(xLo, p.X); xHi = MathF.Max(xHi, p.X);
                yLo = MathF.Min(yLo, p.Y); yHi = MathF.Max(yHi, p.Y);
            }
        if (!(xHi > xLo)) xHi = xLo + 1f;
        if (!(yHi > yLo)) yHi = yLo + 1f;

        float yStep = NiceStep(yHi - yLo, MaxTicks);
        if (WholeValues) yStep = MathF.Max(1f, yStep);
        YMin = MathF.Floor(yLo / yStep) * yStep;
        YMax = MathF.Ceiling(yHi / yStep) * yStep;
        if (YMax <= YMin) YMax = YMin + yStep;
        Marks(YTicks, YMin, YMax, yStep);

        // the time runs to the last point exactly, so the lines end at the right edge
        XMin = xLo;
        XMax = xHi;
        float xStep = NiceStep(xHi - xLo, MaxTicks);
        Marks(XTicks, MathF.Ceiling(xLo / xStep) * xStep, xHi, xStep);
    }

    static void Marks(List<ChartTick> into, float from, float to, float step)
    {
        into.Clear();
        for (int i = 0; i <= 100; i++)
        {
            float v = from + i * step;
            if (v > to + step * 1e-3f) break;
            if (MathF.Abs(v) < step * 1e-3f) v = 0f;
            into.Add(new ChartTick(v, Text(v)));
        }
    }

    /// <summary>A round step (1, 2 or 5 times a power of ten) that cuts <paramref name="span"/> into at most <paramref name="most"/> parts.</summary>
    public static float NiceStep(float span, int most)
    {
        if (!float.IsFinite(span) || span <= 0f) return 1f;
        most = Math.Max(1, most);
        float raw = span / most;
        float power = MathF.Pow(10f, MathF.Floor(MathF.Log10(raw)));
        foreach (float k in stackalloc float[] { 1f, 2f, 5f, 10f })
            if (k * power >= raw * (1f - 1e-5f)) return k * power;
        return 10f * power;
    }

    /// <summary>How a mark reads: whole numbers plain, fractions to two places, ten thousand and more in thousands.</summary>
    public static string Text(float v) =>
        MathF.Abs(v) >= 10000f
            ? (v / 1000f).ToString("0.#", CultureInfo.InvariantCulture) + "k"
            : v.ToString("0.##", CultureInfo.InvariantCulture);
}
