/*
 * Runs the app in a window through AppProcess and judges it by what the run leaves behind: its
 * exit code, its output, a PNG of the last frame and, in one test, a JSON layout. Each test gives
 * the run a temporary folder for its profile and files, checks the exit code first so that a crash
 * shows its output, and only then loads the picture. The picture checks are statistical, counting
 * pixels over the frame or a band of it, so they hold without a reference image. Rects and Close
 * turn the layout and the pixels into something the tests can compare.
 */
using System.Text.Json;
using Hayfield.App.Platform;

namespace Hayfield.App.Tests;

/// <summary>The real window (under a virtual X server, or on the desktop's display): a frame that was really drawn.</summary>
// Long: left out of the inner loop (see the README), run by .ci/run.
[Trait("Tier", "Long")]
public class WindowTests
{
    /// <summary>
    /// The first test also feeds this size to WindowLayout.DefaultSize, so the screen asked for and
    /// the size expected of the window must stay the same pair.
    /// </summary>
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
        // The exact size can only be demanded on the virtual screen, whose dimensions the test
        // chose itself.
        if (virtualScreen)
        {
            var (w, h) = WindowLayout.DefaultSize(ScreenWidth, ScreenHeight);
            Assert.Equal((w, h), (png.Width, png.Height));
        }
        else
        {
            // A real monitor's size is not known here: the window is no smaller than allowed.
            Assert.True(png.Height >= WindowLayout.MinHeight && png.Width >= WindowLayout.MinWidth, $"{png.Width} x {png.Height}");
        }

        var counts = new Dictionary<uint, int>();
        int similarNeighbours = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
                // Only the left neighbour is compared, so the first column adds nothing and the
                // count can reach at most (width - 1) * height, a little below the total used as
                // the base of the 60% limit.
                if (x > 0 && Close(p, png.Pixel(x - 1, y))) similarNeighbours++;
            }
        }
        int total = png.Width * png.Height;
        Assert.True(counts.Count >= 64, $"only {counts.Count} distinct colours: not a drawn scene");
        Assert.True(counts.Values.Max() < total * 0.9, "one colour fills nearly the whole frame");
        // A drawn scene is made of smooth areas; noise or a mis-decoded image is not.
        Assert.True(similarNeighbours > total * 0.6, $"only {similarNeighbours} of {total} neighbours alike: the picture is noise");
    }

    [Fact]
    public void F1_opens_the_debug_panel_over_the_farm_and_a_command_shows_its_answer()
    {
        using var tmp = new TempDir();
        string shot = tmp.File("panel.png");
        string script = tmp.File("panel.jsonl");
        // Times are in seconds: the key goes down and up before the command at 0.5, and the half
        // second left before quitting gives the panel time to draw the answer that the screenshot
        // must show.
        File.WriteAllLines(script, new[]
        {
            "{\"t\": 0.3, \"key\": \"F1\", \"state\": \"down\"}",
            "{\"t\": 0.4, \"key\": \"F1\", \"state\": \"up\"}",
            "{\"t\": 0.5, \"debug\": \"coins 500\"}",
            "{\"t\": 1.0, \"quit\": true}",
        });
        var r = AppProcess.RunInWindow(
            new[] { "--save-dir", tmp.File("profile"), "--input-script", script, "--screenshot", shot, "--window", "540x960" },
            tmp.Path, ScreenWidth, ScreenHeight, timeoutSeconds: 180, out _);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("hayfield: debug coins 500: +500 coins", r.Stdout, StringComparison.Ordinal);

        // The panel fills the lower part of the window, dark under its answer, over a bright farm.
        var png = PngImage.Load(shot);
        int dark = 0, total = 0;
        // Samples the rows from 80% to 95% and the columns from 10% to 90%, which keeps clear of
        // the panel's borders. At 540x960 that is rows 768 to 911 and columns 54 to 485, or 62208
        // pixels.
        for (int y = (int)(png.Height * 0.80); y < png.Height * 0.95; y++)
        {
            for (int x = (int)(png.Width * 0.1); x < png.Width * 0.9; x++)
            {
                uint p = png.Pixel(x, y);
                // A pixel is as bright as its strongest channel, so a saturated colour does not
                // pass for dark. The lowest byte is left out, as it is in Close.
                int max = Math.Max((int)(p >> 24), Math.Max((int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF)));
                if (max < 70) dark++;
                total++;
            }
        }
        Assert.True(dark > total * 0.8, $"only {dark} of {total} pixels of the panel's answer area are dark: the panel is not showing");
        // Above it the farm still shows.
        int bright = 0, above = 0;
        // The band from 10% to 30% of the height lies well above the panel; here a single channel
        // over 120 is enough to call a pixel bright.
        for (int y = (int)(png.Height * 0.1); y < png.Height * 0.3; y++)
        {
            for (int x = 0; x < png.Width; x++, above++)
            {
                uint p = png.Pixel(x, y);
                if (((p >> 16) & 0xFF) > 120) bright++;
            }
        }
        Assert.True(bright > above * 0.5, "the farm above the panel is hidden");
    }

    /// <summary>
    /// The farm at start in a portrait, a landscape and an ultra-wide window: the farmer near the middle, the
    /// meadow's stall in view, and no label of the world under a panel of the HUD, over another label or past the window's edge.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    public void The_start_frames_the_farm_in_every_shape_of_window(int width, int height)
    {
        using var tmp = new TempDir();
        string shot = tmp.File("frame.png");
        string layout = tmp.File("layout.json");
        // The screen is larger than in the other tests because the 1680 wide window would not fit
        // on one of 1280.
        var r = AppProcess.RunInWindow(
            new[] { "--frames", "150", "--window", $"{width}x{height}", "--screenshot", shot, "--layout", layout, "--save-dir", tmp.File("profile") },
            tmp.Path, 1920, 1080, timeoutSeconds: 180, out _);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        using var doc = JsonDocument.Parse(File.ReadAllText(layout));
        var root = doc.RootElement;
        var farmer = root.GetProperty("farmer")[0];
        // Layout positions are compared in window pixels: at 540x960 the farmer must stand between
        // 216 and 324 across and between 336 and 624 down.
        Assert.InRange(farmer.GetProperty("x").GetSingle(), width * 0.4f, width * 0.6f);
        Assert.InRange(farmer.GetProperty("y").GetSingle(), height * 0.35f, height * 0.65f);

        var shop = root.GetProperty("shops")[0];
        Assert.True(shop.GetProperty("inFront").GetBoolean());
        Assert.InRange(shop.GetProperty("x").GetSingle(), 0, width);
        Assert.InRange(shop.GetProperty("y").GetSingle(), 0, height);

        var panels = Rects(root.GetProperty("panels"));
        var labels = Rects(root.GetProperty("labels"));
        Assert.NotEmpty(panels);
        Assert.NotEmpty(labels); // the plots' price and level signs at least
        foreach (var label in labels)
        {
            // The right and bottom edges allow half a pixel for rounding; the left and top allow
            // none.
            Assert.True(label.X >= 0 && label.Y >= 0 && label.X + label.W <= width + 0.5f && label.Y + label.H <= height + 0.5f,
                $"label {label.Name} at {label} is cut by the window's edge");
            foreach (var panel in panels)
            {
                // Two boxes overlap when each starts before the other ends on both axes. The
                // comparisons are strict, so a label ending at x = 30 beside a panel starting at
                // 30 only touches it and passes.
                bool overlap = label.X < panel.X + panel.W && panel.X < label.X + label.W && label.Y < panel.Y + panel.H && panel.Y < label.Y + label.H;
                Assert.False(overlap, $"label {label.Name} at {label} is under panel {panel.Name} at {panel}");
            }
            foreach (var other in labels)
            {
                // Box is a record and compares by value, so == would also skip a second label with
                // the same name and place. Comparing references skips only the label itself.
                if (ReferenceEquals(other, label)) continue;
                bool overlap = label.X < other.X + other.W && other.X < label.X + label.W && label.Y < other.Y + other.H && other.Y < label.Y + label.H;
                Assert.False(overlap, $"label {label.Name} at {label} lies over label {other.Name} at {other}");
            }
        }
    }

    private sealed record Box(string Name, float X, float Y, float W, float H);

    /// <summary>
    /// A missing property throws and fails the test, while a null name is read as an empty one.
    /// </summary>
    private static List<Box> Rects(JsonElement array)
    {
        var list = new List<Box>();
        foreach (var e in array.EnumerateArray())
        {
            list.Add(new Box(e.GetProperty("name").GetString() ?? "", e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(),
                e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle()));
        }
        return list;
    }

    /// <summary>
    /// Alike means that none of the three upper bytes differs by more than 12; one channel further
    /// apart is enough to fail.
    /// </summary>
    private static bool Close(uint a, uint b)
    {
        for (int shift = 8; shift < 32; shift += 8)
        {
            // The casts to int come before the subtraction because unsigned values would wrap: 16
            // - 20 must give -4, and so a distance of 4.
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 12) return false;
        }
        return true;
    }
}
