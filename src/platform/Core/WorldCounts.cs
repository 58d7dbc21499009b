namespace PocketSiege.Platform;

/// <summary>Entries in the world's lists: objects, behaviours, widgets, renderers, rigid bodies, cameras, delayed calls.</summary>
public readonly record struct WorldCounts(int Objects, int Behaviours, int Widgets, int Renderers, int Bodies, int Cameras, int DelayedCalls)
{
    public int Total => Objects + Behaviours + Widgets + Renderers + Bodies + Cameras + DelayedCalls;
}
