namespace Hayfield.App.Platform;

/// <summary>Where the window starts: the monitor's own orientation (landscape on a desktop), fitted to it.</summary>
public static class WindowLayout
{
    public const int MinWidth = 270;
    public const int MinHeight = 270;

    /// <summary>Share of the monitor a new window takes, along its tighter side.</summary>
    public const float MonitorShare = 0.8f;

    /// <summary>
    /// A 16:9 window on a landscape monitor (9:16 on a portrait one), about 80% of the monitor along its
    /// tighter side; 1280 x 720 when the monitor is unknown.
    /// </summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (1280, 720);
        bool portrait = monitorHeight > monitorWidth;
        float aspect = portrait ? 9f / 16f : 16f / 9f;
        float width = monitorWidth * MonitorShare;
        float height = width / aspect;
        if (height > monitorHeight * MonitorShare)
        {
            height = monitorHeight * MonitorShare;
            width = height * aspect;
        }
        return (Math.Max((int)MathF.Round(width), MinWidth), Math.Max((int)MathF.Round(height), MinHeight));
    }

    /// <summary>True when a window can be opened: an X11 or Wayland display is named.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
