using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Where a plate laid over the map can stand without covering the interface or being covered by it.</summary>
public static class InterfaceRoom
{
    const int Columns = 4, Rows = 3;

    /// <summary>
    /// Whether a box of this half size centred at the point lies whole on the screen and over no widget that takes the
    /// pointer. The box is looked at on a grid of points, finer than the smallest panel or button.
    /// </summary>
    public static bool IsClear(World world, Vector2 centre, Vector2 half)
    {
        float w = world.Screen.Width, h = world.Screen.Height;
        if (centre.X - half.X < 0 || centre.Y - half.Y < 0 || centre.X + half.X > w || centre.Y + half.Y > h) return false;
        var min = centre - half + Vector2.One;
        var span = half * 2 - new Vector2(2, 2);
        for (int i = 0; i <= Columns; i++)
            for (int j = 0; j <= Rows; j++)
                if (world.Ui.IsOverWidget(min + span * new Vector2((float)i / Columns, (float)j / Rows))) return false;
        return true;
    }

    /// <summary>A point kept where a box of this half size centred on it lies whole on the screen.</summary>
    public static Vector2 OnScreen(World world, Vector2 centre, Vector2 half)
    {
        float w = world.Screen.Width, h = world.Screen.Height;
        return new Vector2(Math.Clamp(centre.X, half.X, MathF.Max(half.X, w - half.X)), Math.Clamp(centre.Y, half.Y, MathF.Max(half.Y, h - half.Y)));
    }
}
