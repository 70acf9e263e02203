using System.Globalization;
using Hayfield.Engine.Hosting;

namespace Hayfield.Game.Frame;

/// <summary>
/// <c>clock +SECONDS</c>: as if the game had been in the background that long and came back. The pause
/// handlers run (and the profile is written), the wall clock moves on, the resume handlers run.
/// </summary>
public sealed class ClockDebugCommands : IDebugCommandSource
{
    /// <summary>A year: far enough for any time-away feature, near enough that dates stay sane.</summary>
    public const double MaxSeconds = 365 * 24 * 3600.0;

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("clock", "clock +SECONDS", "moves the wall clock on as if the game was paused that long (+90, +30m, +2h)", args =>
        {
            args.NoMoreThan(1);
            double seconds = ParseForward(args.Word(0, "+SECONDS"));
            return () =>
            {
                var session = GameSession.Current;
                if (session is null) return DebugResult.Failed("no game is running");
                session.SimulateTimeAway(TimeSpan.FromSeconds(seconds));
                return DebugResult.Done(string.Create(CultureInfo.InvariantCulture, $"the clock moved on {seconds:0.##} s: now {WallClock.UtcNow:yyyy-MM-dd HH:mm:ss} UTC"));
            };
        });
    }

    /// <summary>"+N" seconds, or with a unit: s, m, h, d.</summary>
    public static double ParseForward(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        if (!word.StartsWith('+')) throw new DebugCommandException($"\"{word}\": the clock only moves forward, write +SECONDS (+90, +2h)");
        string body = word[1..];
        double unit = 1;
        if (body.Length > 0)
        {
            switch (char.ToLowerInvariant(body[^1]))
            {
                case 's': unit = 1; body = body[..^1]; break;
                case 'm': unit = 60; body = body[..^1]; break;
                case 'h': unit = 3600; body = body[..^1]; break;
                case 'd': unit = 86400; body = body[..^1]; break;
            }
        }
        if (!double.TryParse(body, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double n) || !double.IsFinite(n))
        {
            throw new DebugCommandException($"\"{word}\" is not a time (+90, +30m, +2h, +1d)");
        }
        double seconds = n * unit;
        if (seconds <= 0 || seconds > MaxSeconds) throw new DebugCommandException($"\"{word}\": the clock moves from 1 second to a year at a time");
        return seconds;
    }
}
