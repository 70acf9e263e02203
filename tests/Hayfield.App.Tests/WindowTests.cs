using Hayfield.App.Platform;

namespace Hayfield.App.Tests;

/// <summary>The real window (under a virtual X server, or on the desktop's display): a frame that was really drawn.</summary>
public class WindowTests
{
    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 1024;

    [Fact]
    public void A_window_run_writes_its_last_frame_as_a_real_picture()
    {
        using var tmp = new TempDir();
        string shot = tmp.File("frame.png");
        var r = AppProcess.RunInWindow(
            new[] { "--frames", "60", "--screenshot", shot, "--save-dir", tmp.File("profile") },
            tmp.Path, ScreenWidth, ScreenHeight, timeoutSeconds: 180, out bool virtualScreen);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot written\n{r.Stderr}");

        var png = PngImage.Load(shot);
        if (virtualScreen)
        {
            var (w, h) = WindowLayout.DefaultSize(ScreenWidth, ScreenHeight);
            Assert.Equal((w, h), (png.Width, png.Height));
        }
        else
        {
            // A real monitor's size is not known here: the window is portrait and no smaller than allowed.
            Assert.True(png.Height > png.Width && png.Width >= WindowLayout.MinWidth, $"{png.Width} x {png.Height}");
        }

        var counts = new Dictionary<uint, int>();
        int similarNeighbours = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
                if (x > 0 && Close(p, png.Pixel(x - 1, y))) similarNeighbours++;
            }
        }
        int total = png.Width * png.Height;
        Assert.True(counts.Count >= 64, $"only {counts.Count} distinct colours: not a drawn scene");
        Assert.True(counts.Values.Max() < total * 0.9, "one colour fills nearly the whole frame");
        // A drawn scene is made of smooth areas; noise or a mis-decoded image is not.
        Assert.True(similarNeighbours > total * 0.6, $"only {similarNeighbours} of {total} neighbours alike: the picture is noise");
    }

    private static bool Close(uint a, uint b)
    {
        for (int shift = 8; shift < 32; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 12) return false;
        }
        return true;
    }
}
