using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>One mark on a <see cref="DotMap"/>: where (fractions of the widget, (0,0) its top-left), its colour and its size in interface units.</summary>
public record struct MapDot(Vector2 At, Rgba Color, float Size);

/// <summary>
/// A small map drawn by the host from lists a behaviour keeps: a turned square of ground, dots, pings (rings that
/// grow) and a frame of four corners. The behaviour refreshes the lists as often as it likes; the host only draws them.
/// Presses on it belong to the desk (<see cref="Widget.TakesMouse"/>), not to the taps behind it.
/// </summary>
public sealed class DotMap : Widget
{
    public DotMap()
    {
        BlocksPointer = true;
        TakesMouse = true;
    }

    /// <summary>The widget's own backing, under the ground.</summary>
    public Rgba Backing { get; set; } = new(0.05f, 0.05f, 0.05f, 0.85f);

    public Rgba Ground { get; set; } = new(0.4f, 0.6f, 0.3f);

    /// <summary>The ground square's corners, fractions of the widget, in order round it.</summary>
    public Vector2[] GroundCorners { get; } = new Vector2[4];

    public List<MapDot> Dots { get; } = new();

    /// <summary>Rings: <see cref="MapDot.Size"/> is the ring's current radius.</summary>
    public List<MapDot> Pings { get; } = new();

    /// <summary>The view's outline, fractions of the widget, in order round it.</summary>
    public Vector2[] Frame { get; } = new Vector2[4];

    public Rgba FrameColor { get; set; } = Rgba.White;
}
