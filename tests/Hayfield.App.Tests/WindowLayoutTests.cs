using Hayfield.App.Platform;

namespace Hayfield.App.Tests;

public class WindowLayoutTests
{
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1280, 1024, true)]
    [InlineData(2560, 1440, true)]
    [InlineData(3440, 1440, true)] // ultra-wide: limited by the height
    [InlineData(800, 600, true)]
    [InlineData(1080, 1920, false)] // a monitor turned on its side
    public void Default_window_follows_the_monitor_and_fits_it(int mw, int mh, bool landscape)
    {
        var (w, h) = WindowLayout.DefaultSize(mw, mh);
        float aspect = landscape ? 16f / 9f : 9f / 16f;
        Assert.InRange(w / (float)h, aspect - 0.01f, aspect + 0.01f);
        Assert.True(w <= mw * WindowLayout.MonitorShare + 1 && h <= mh * WindowLayout.MonitorShare + 1, $"{w}x{h} does not fit {mw}x{mh}");
        // A comfortable share: the tighter side takes the whole share.
        Assert.True(w >= mw * WindowLayout.MonitorShare - 1 || h >= mh * WindowLayout.MonitorShare - 1, $"{w}x{h} is small on {mw}x{mh}");
    }

    [Fact]
    public void Default_window_on_a_full_hd_monitor_and_without_one() =>
        Assert.Equal(((1536, 864), (1280, 720)), (WindowLayout.DefaultSize(1920, 1080), WindowLayout.DefaultSize(0, 0)));

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_named_by_x11_or_wayland(string? x11, string? wayland, bool expected)
    {
        string? Env(string name) => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(expected, WindowLayout.HasDisplay(Env));
    }
}

public class WindowPlacementTests
{
    [Fact]
    public void A_placement_survives_its_file()
    {
        using var tmp = new TempDir();
        var placed = new WindowPlacement(120, -4, 1400, 800, true);
        Assert.True(placed.Save(tmp.Path));
        Assert.Equal(placed, WindowPlacement.Load(tmp.Path));
        Assert.Null(WindowPlacement.Load(tmp.File("nowhere")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 600}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": \"wide\", \"height\": 600}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800}")]
    [InlineData("{\"x\": 1e40, \"y\": 2, \"width\": 800, \"height\": 600}")]
    public void A_bad_file_gives_the_default_window(string text) => Assert.Null(WindowPlacement.Parse(text));

    [Theory]
    // Already on the monitor: kept as it was.
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]
    // Left on a monitor that is gone (far right), bigger than this one: pulled back and shrunk.
    [InlineData(3000, 900, 2560, 1440, 1920 - 120, 900, 1920, 1080)]
    // Dragged up past the top: the title bar comes back on screen.
    [InlineData(-2000, -300, 800, 600, -800 + 120, 0, 800, 600)]
    // Too small to use: the least window.
    [InlineData(10, 10, 50, 40, 10, 10, WindowLayout.MinWidth, WindowLayout.MinHeight)]
    public void A_remembered_window_is_kept_reachable(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(0, 0, 1920, 1080);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fitted);
    }
}
