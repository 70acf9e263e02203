/*
 * Checks how AppOptions.Parse turns an argument array into typed settings, within the test process
 * and without starting the game. Good input must leave Error null and fill the properties; bad
 * input must come back as a message in Error, not as an exception. Each test parses its own array,
 * so the order in which they run does not matter.
 */
namespace Hayfield.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Defaults_open_the_farm_in_a_window_at_sixty_frames_a_second()
    {
        var o = AppOptions.Parse(Array.Empty<string>());
        Assert.Null(o.Error);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Equal(1f / 60f, o.FixedDeltaTime);
        Assert.Equal("farm", o.Scene);
        Assert.Null(o.StartTime);
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        // The script has to exist on disk, since a missing one is an error in the cases further
        // down; the finally block deletes it.
        string script = Path.GetTempFileName();
        try
        {
            // The value "-7" shows that a leading dash does not make an argument an option, and
            // "/tmp/x y" that a space in a value survives.
            var o = AppOptions.Parse(new[]
            {
                "--headless", "--frames", "30", "--fixed-dt=0.02", "--seed", "-7", "--screenshot", "a.png",
                "--save-dir=/tmp/x y", "--reset", "--scene", "shooting", "--start-time", "2026-03-01T08:30:00+02:00",
                "--input-script", script,
            });
            Assert.Null(o.Error);
            Assert.True(o.Headless);
            Assert.Equal(30, o.Frames);
            Assert.Equal(0.02f, o.FixedDeltaTime);
            Assert.Equal(-7, o.Seed);
            Assert.Equal("a.png", o.ScreenshotPath);
            Assert.Equal("/tmp/x y", o.SaveDir);
            Assert.True(o.Reset);
            Assert.Equal("shooting", o.Scene);
            // 08:30 at +02:00 is 06:30 UTC. DateTimeOffset equality compares instants, so this
            // holds whichever offset the property keeps.
            Assert.Equal(new DateTimeOffset(2026, 3, 1, 6, 30, 0, TimeSpan.Zero), o.StartTime);
            Assert.Equal(script, o.InputScriptPath);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void A_start_time_without_offset_is_read_as_utc()
    {
        var o = AppOptions.Parse(new[] { "--start-time", "2026-01-01T00:00:00" });
        // The offset needs its own check because equality between two DateTimeOffset values
        // ignores it.
        Assert.Equal(TimeSpan.Zero, o.StartTime!.Value.Offset);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0), o.StartTime.Value.UtcDateTime);
    }

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames 2.5", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--fixed-dt 0", "--fixed-dt")]
    [InlineData("--fixed-dt -0.1", "--fixed-dt")]
    [InlineData("--fixed-dt NaN", "--fixed-dt")]
    [InlineData("--fixed-dt 2", "--fixed-dt")]
    [InlineData("--seed abc", "--seed")]
    [InlineData("--start-time yesterday", "--start-time")]
    [InlineData("--start-time 12", "--start-time")]
    [InlineData("--scene", "--scene")]
    [InlineData("--screenshot --headless", "--screenshot")]
    [InlineData("--input-script /no/such/script.jsonl", "--input-script")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--frames 3 --frames 4", "--frames")]
    [InlineData("--fly", "--fly")]
    [InlineData("farm", "farm")]
    public void A_bad_command_line_names_the_option(string commandLine, string named)
    {
        // Splitting at spaces turns "--frames -1" into two arguments and "--frames" into one, an
        // option without its value. A case therefore cannot hold a value that contains a space.
        var o = AppOptions.Parse(commandLine.Split(' '));
        Assert.NotNull(o.Error);
        Assert.Contains(named, o.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', o.Error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for(string flag) => Assert.True(AppOptions.Parse(new[] { flag }).ShowHelp);
}
