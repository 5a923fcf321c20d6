namespace LanternPairs.Platform.Device;

public enum Orientation
{
    Landscape,
    Portrait,
}

/// <summary>The window's drawable size in pixels. On the desktop, taller than wide is portrait.</summary>
public sealed class Screen
{
    /// <summary>The smallest window the game's layouts are made for; both the options and the window keep to it.</summary>
    public const int MinWindowWidth = 480;
    public const int MinWindowHeight = 480;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 800;

    public Orientation Orientation => Height > Width ? Orientation.Portrait : Orientation.Landscape;

    /// <summary>Bumped on every change, so layout caches know when to recompute.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
