/*
 * Turns the argument list into one options object that HayfieldApp.Run reads before it opens a
 * window or loads a save. Parse walks the arguments once: it splits off an inline value, checks
 * the name with IsKnown, handles flags itself and hands the rest to Apply, which checks one value
 * and stores it. The first failure sets Error and ends the walk, so properties may then be half
 * filled and a caller must look at Error before the rest. The check of --replay against other
 * options runs last, because options can come in any order.
 */
using System.Globalization;

namespace Hayfield.App;

/// <summary>
/// The command line, parsed before anything is opened or written. A bad option yields one line naming it
/// (<see cref="Error"/>); nothing here touches the disk except to check that an input script exists.
/// </summary>
public sealed class AppOptions
{
    /// <summary>
    /// Used when --scene is absent. Run checks it against ContentRoot.SceneNames like a typed name,
    /// so a plain start works only while a scene of this name is listed there.
    /// </summary>
    public const string DefaultScene = "farm";

    /// <summary>
    /// Kept by hand: the defaults (1/60, farm) and ranges written here are plain text, so a change
    /// to a property's default or a check in Apply has to be repeated here.
    /// </summary>
    public const string Usage =
        """
        Usage: Hayfield.App [options]

          --headless            run without a window on the manual clock
          --frames N            run N frames, then quit as if the window closed
          --fixed-dt S          seconds per frame on the manual clock (default 1/60)
          --seed N              seed for the game's random numbers
          --screenshot FILE     write the last frame as PNG (window only)
          --window WxH          open the window at this size in pixels (e.g. 1280x720)
          --layout FILE         with --screenshot: where panels, labels, farmer and shops show (JSON)
          --save-dir DIR        keep the save in DIR
          --reset               start a fresh profile
          --scene NAME          start in scene NAME (default farm)
          --start-time TIME     wall clock start, ISO-8601 (e.g. 2026-01-01T08:00:00Z)
          --input-script FILE   play timed pointer and key events from FILE (JSON lines)
          --debug "COMMAND"     run a debug command after the first frame (repeatable; see README)
          --record FILE         record the play to FILE as a replay (input, debug commands, the end state)
          --replay FILE         play a replay back (headless or in the window) and say if it ends the same
          --bench-render N      draw N frames of the scene and N of a bare loop, alternating; print both
          --content-scale K     copies of the farm's groves, rocks and fields (1 to 16; for measuring)
          --bench-start KIND    open the window, print "first frame" once it shows, quit; KIND is game or bare
          --help                show this text
        """;

    /// <summary>Start times outside these are refused: dates written from them must stay in range however long a run lasts.</summary>
    public static readonly DateTimeOffset EarliestStart = new(1970, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static readonly DateTimeOffset LatestStart = new(9000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public bool Headless { get; private set; }

    /// <summary>Frames to run before quitting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Apply keeps this above 0 and at most 1, so a step on the manual clock moves time forward by
    /// no more than a second.
    /// </summary>
    public float FixedDeltaTime { get; private set; } = 1f / 60f;

    public int? Seed { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Null when not given; for a replay, Run then uses a temporary folder and deletes it
    /// afterwards.
    /// </summary>
    public string? SaveDir { get; private set; }

    /// <summary>Where the last frame's layout goes (with the screenshot), or null.</summary>
    public string? LayoutPath { get; private set; }

    /// <summary>The window size asked for on the command line; null opens the remembered or default window.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public bool Reset { get; private set; }

    /// <summary>
    /// Apply stores the name unchecked; Run compares it, case included, with the game's scene list
    /// and stops with exit code 2 when it is missing.
    /// </summary>
    public string Scene { get; private set; } = DefaultScene;

    public DateTimeOffset? StartTime { get; private set; }

    public string? InputScriptPath { get; private set; }

    /// <summary>Where --record writes the replay, or null.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>The replay --replay plays, or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>
    /// Run tests Error first, so --help beside a bad option prints the error and not the usage
    /// text.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Frames to draw for the render bench; null for an ordinary run.</summary>
    public int? BenchRenderFrames { get; private set; }

    /// <summary>"game" or "bare" for the start-up bench; null for an ordinary run.</summary>
    public string? BenchStart { get; private set; }

    /// <summary>How many copies of its content the farm holds (1 in the game).</summary>
    public int ContentScale { get; private set; } = 1;

    /// <summary>Debug commands (--debug), in the order given.</summary>
    public IReadOnlyList<string> DebugCommands => debugCommands;

    /// <summary>
    /// Filled by Apply, one entry for each --debug; DebugCommands exposes this same list through a
    /// read-only interface.
    /// </summary>
    private readonly List<string> debugCommands = new();

    /// <summary>One line describing the first bad option, or null when the command line is good.</summary>
    public string? Error { get; private set; }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new AppOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Splits at the first '=' so a value may hold more of them: "--frames=10" has eq 8 and
            // gives "--frames" and "10". With eq at 2 there is no name before the sign, so "--=x"
            // stays whole and fails as unknown.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (!IsKnown(name))
            {
                o.Error = arg.StartsWith('-')
                    ? $"unknown option '{name}' (see --help)"
                    : $"unexpected argument '{arg}' (options start with --; see --help)";
                break;
            }
            // --debug may repeat and is therefore not put in seen, which is why the replay check
            // below looks at debugCommands for it.
            if (name != "--debug" && !seen.Add(name))
            {
                o.Error = $"{name} is given more than once";
                break;
            }

            if (IsFlag(name))
            {
                // Tests for null and not for empty, so "--reset=" is refused as well as
                // "--reset=1".
                if (inline is not null)
                {
                    o.Error = $"{name} takes no value";
                    break;
                }
                switch (name)
                {
                    case "--headless": o.Headless = true; break;
                    case "--reset": o.Reset = true; break;
                    default: o.ShowHelp = true; break;
                }
                continue;
            }

            string? value = inline;
            if (value is null)
            {
                // Only a following "--" marks a missing value, so "--seed -5" reads a negative
                // number. A value that itself starts with "--" has to be written inline, as in
                // "--save-dir=--x". The ++i consumes the value so that the loop does not read it
                // as an option.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            }
            // Also catches an inline empty value such as "--seed=", which does not fall back to
            // the next argument. Apply can count on text that is not blank.
            if (string.IsNullOrWhiteSpace(value))
            {
                o.Error = $"{name} needs a value: {ValueHint(name)}";
                break;
            }
            o.Error = o.Apply(name, value);
        }
        if (o.Error is null && o.ReplayPath is not null)
        {
            // A replay brings its own start; these would make it play something else.
            foreach (string other in new[] { "--input-script", "--record", "--reset", "--seed", "--start-time", "--scene", "--fixed-dt", "--debug", "--content-scale" })
            {
                // Being given is what counts, not the value: "--scene farm" is refused although it
                // equals the default. When several clash, the order of the array above decides
                // which one is named.
                if (seen.Contains(other) || (other == "--debug" && o.debugCommands.Count > 0))
                {
                    o.Error = $"--replay takes its start from the file; {other} cannot be given with it";
                    break;
                }
            }
        }
        return o;
    }

    /// <summary>
    /// Checks one value and stores it, returning null, or returns the error line and leaves the
    /// property as it was. The default branch takes any name without a case, so an option added to
    /// IsKnown but not here would be treated as --input-script.
    /// </summary>
    private string? Apply(string name, string value)
    {
        switch (name)
        {
            case "--frames":
                // TryParse also fails on overflow, so 3000000000 gets the same message as a word.
                // Zero is accepted here, unlike for --bench-render.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 0)
                {
                    return $"--frames needs a whole number 0 or more, got '{value}'";
                }
                Frames = frames;
                return null;
            case "--fixed-dt":
                // The IsFinite test is needed for NaN, which would pass both range comparisons
                // because each is false for it.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt)
                    || !float.IsFinite(dt) || dt <= 0 || dt > 1)
                {
                    return $"--fixed-dt needs seconds above 0 and at most 1, got '{value}'";
                }
                FixedDeltaTime = dt;
                return null;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                {
                    return $"--seed needs a whole number, got '{value}'";
                }
                Seed = seed;
                return null;
            case "--bench-render":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int benchFrames) || benchFrames < 1)
                {
                    return $"--bench-render needs a whole number of frames, 1 or more, got '{value}'";
                }
                BenchRenderFrames = benchFrames;
                return null;
            case "--bench-start":
                // The match is exact, so "Game" is refused; Run compares the stored word with
                // StartBench.Bare.
                if (value is not ("game" or "bare")) return $"--bench-start needs game or bare, got '{value}'";
                BenchStart = value;
                return null;
            case "--content-scale":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int scale) || scale < 1 || scale > 16)
                {
                    return $"--content-scale needs a whole number from 1 to 16, got '{value}'";
                }
                ContentScale = scale;
                return null;
            case "--debug":
                debugCommands.Add(value.Trim());
                return null;
            case "--screenshot":
                ScreenshotPath = value;
                return null;
            case "--save-dir":
                SaveDir = value;
                return null;
            case "--layout":
                LayoutPath = value;
                return null;
            case "--window":
                // Either case of x separates the sizes, and exactly two parts must result, so
                // "1280x720x2" fails. NumberStyles.None admits digits only, which refuses signs
                // and the spaces in "1280 x 720".
                var parts = value.Split('x', 'X');
                if (parts.Length != 2
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int wh)
                    || ww < Platform.WindowLayout.MinWidth || wh < Platform.WindowLayout.MinHeight || ww > 16384 || wh > 16384)
                {
                    return $"--window needs WIDTHxHEIGHT in pixels, each from {Platform.WindowLayout.MinWidth} to 16384, got '{value}'";
                }
                WindowSize = (ww, wh);
                return null;
            case "--scene":
                Scene = value;
                return null;
            case "--record":
                RecordPath = value;
                return null;
            case "--replay":
                // File.Exists is false for a folder too. Only presence is checked here; Run loads
                // the file later and reports unreadable content itself.
                if (!File.Exists(value)) return $"--replay file '{value}' does not exist";
                ReplayPath = value;
                return null;
            case "--start-time":
                // A time without an offset is read as UTC, not local time. TryParse alone would
                // accept a bare "08:00" as that time today, which changes from day to day;
                // requiring a hyphen turns it away.
                if (!DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal | DateTimeStyles.AllowWhiteSpaces, out var start)
                    || !value.Contains('-', StringComparison.Ordinal))
                {
                    return $"--start-time needs an ISO-8601 time such as 2026-01-01T08:00:00Z, got '{value}'";
                }
                // Both limits are themselves allowed, and instants are compared with offsets
                // counted: 1970-01-01T00:00+02:00 is 22:00 UTC the day before and is refused.
                if (start < EarliestStart || start > LatestStart)
                {
                    return $"--start-time must lie between {EarliestStart:yyyy-MM-dd} and {LatestStart:yyyy-MM-dd}, got '{value}'";
                }
                StartTime = start;
                return null;
            default: // --input-script
                if (!File.Exists(value)) return $"--input-script file '{value}' does not exist";
                InputScriptPath = value;
                return null;
        }
    }

    /// <summary>
    /// Options that take no value. Parse's flag switch treats whatever is not --headless or --reset
    /// as a request for help, so a new flag needs its own case there.
    /// </summary>
    private static bool IsFlag(string name) => name is "--headless" or "--reset" or "--help" or "-h";

    /// <summary>
    /// Exact, case-sensitive names, tested before anything else is done with an argument. A new
    /// option must be listed here, or Parse rejects it before Apply can see it.
    /// </summary>
    private static bool IsKnown(string name) => name is "--headless" or "--reset" or "--help" or "-h" or "--frames"
        or "--fixed-dt" or "--seed" or "--screenshot" or "--save-dir" or "--scene" or "--start-time" or "--input-script"
        or "--bench-render" or "--content-scale" or "--bench-start" or "--debug" or "--window" or "--layout" or "--record" or "--replay";

    /// <summary>
    /// Completes the "needs a value" message only; wrong values get their wording from Apply. The
    /// last arm serves --input-script.
    /// </summary>
    private static string ValueHint(string name) => name switch
    {
        "--frames" => "a whole number of frames",
        "--fixed-dt" => "seconds per frame",
        "--seed" => "a whole number",
        "--screenshot" => "a PNG file path",
        "--save-dir" => "a folder",
        "--scene" => "a scene name",
        "--start-time" => "an ISO-8601 time",
        "--bench-render" => "a number of frames",
        "--content-scale" => "a whole number from 1 to 16",
        "--bench-start" => "game or bare",
        "--debug" => "a command in quotes, such as \"coins 500\"",
        "--window" => "WIDTHxHEIGHT in pixels",
        "--layout" => "a JSON file path",
        "--record" => "a file to write the replay to",
        "--replay" => "a replay file",
        _ => "a file path",
    };
}
