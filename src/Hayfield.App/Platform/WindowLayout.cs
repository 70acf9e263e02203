namespace Hayfield.App.Platform;

/// <summary>Where the window starts: portrait, like the phone the game was made for, fitted to the monitor.</summary>
public static class WindowLayout
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>A 9:16 window about 85% of the monitor's height, narrower if the monitor is narrow.</summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        int height = (int)MathF.Round(monitorHeight * 0.85f);
        int width = (int)MathF.Round(height * 9f / 16f);
        int maxWidth = (int)MathF.Round(monitorWidth * 0.9f);
        if (width > maxWidth)
        {
            width = maxWidth;
            height = (int)MathF.Round(width * 16f / 9f);
        }
        return (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
    }

    /// <summary>True when a window can be opened: an X11 or Wayland display is named.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
