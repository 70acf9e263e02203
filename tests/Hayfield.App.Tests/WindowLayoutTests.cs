using Hayfield.App.Platform;

namespace Hayfield.App.Tests;

public class WindowLayoutTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1440)]
    [InlineData(800, 600)]
    [InlineData(600, 1600)] // a narrow, tall monitor
    public void Default_window_is_portrait_and_fits_the_monitor(int mw, int mh)
    {
        var (w, h) = WindowLayout.DefaultSize(mw, mh);
        Assert.True(h > w, $"{w}x{h} is not portrait");
        Assert.InRange(w / (float)h, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
        Assert.True(w >= WindowLayout.MinWidth && h >= WindowLayout.MinHeight);
        if (mh * 0.85f >= WindowLayout.MinHeight) Assert.True(h <= mh && w <= mw, $"{w}x{h} does not fit {mw}x{mh}");
    }

    [Fact]
    public void Default_window_uses_most_of_the_monitor_height() =>
        Assert.Equal((493, 877), WindowLayout.DefaultSize(1920, 1032));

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
