namespace PocketSiege.Platform;

/// <summary>The size of the view in pixels, set by the host.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Whether the window fills the screen (hosts say so; edge scrolling needs it).</summary>
    public bool FullScreen { get; set; }

    // told of every change of size (the world wakes what watches the view)
    internal Action? Resized;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
