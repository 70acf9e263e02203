using System.Globalization;
using System.Text;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;
using Hayfield.Game.UI;

namespace Hayfield.Game.Services;

/// <summary>
/// <c>tuning [KEY]</c>: every remote tuning block with where its values came from (built-in, saved, fetched);
/// <c>notify SECONDS</c>: a test notice that comes due after that many seconds; <c>rate</c>: opens the rating prompt.
/// </summary>
public sealed class ServiceDebugCommands : IDebugCommandSource
{
    /// <summary>Characters of one block's values on the overview line.</summary>
    public const int LineLength = 60;

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("tuning", "tuning [KEY]", "lists the remote tuning blocks and where their values came from (built-in, saved, fetched), or one block in full", args =>
        {
            args.NoMoreThan(1);
            string? key = args.Count > 0 ? args.Word(0, "KEY") : null;
            return () => Tuning(key);
        });
        commands.Add("notify", "notify SECONDS", "schedules a test notice that comes due after that many seconds (it shows as a banner)", args =>
        {
            args.NoMoreThan(1);
            int seconds = args.Int(0, "SECONDS", 1, 86400);
            return () =>
            {
                var manager = LocalNotificationManager.Instance;
                if (manager is null) return DebugResult.Failed("no notification manager in this scene");
                var at = WallClock.UtcNow.AddSeconds(seconds);
                manager.ScheduleLocalNotification_Date("Test notice", "Scheduled from the debug panel.", at);
                return DebugResult.Done(string.Create(CultureInfo.InvariantCulture, $"a notice is due at {at:HH:mm:ss} UTC"));
            };
        });
        commands.Add("rate", "rate", "opens the rating prompt (as the settings' button does)", args =>
        {
            args.NoMoreThan(0);
            return () =>
            {
                var rate = SceneObject.FindFirst<RateUs>(includeInactive: true);
                if (rate is null) return DebugResult.Failed("no rating prompt in this scene");
                rate.ShowByPlayer();
                return DebugResult.Done(RateUs.isRateDone ? "the prompt is open (already rated once)" : "the prompt is open");
            };
        });
    }

    private static DebugResult Tuning(string? key)
    {
        var blocks = RemoteConfigManager.Datas;
        if (blocks.Count == 0) return DebugResult.Failed("no remote configuration in this run");
        var text = new StringBuilder();
        foreach (var block in blocks)
        {
            if (key is not null && !string.Equals(block.remote_key, key, StringComparison.OrdinalIgnoreCase)) continue;
            if (text.Length > 0) text.Append('\n');
            text.Append(block.remote_key).Append(" (").Append(SourceName(block.Source)).Append("):");
            foreach (var (name, value) in block.Describe())
            {
                if (key is null)
                {
                    string line = " " + name + "=" + value;
                    text.Append(line.Length > LineLength ? string.Concat(line.AsSpan(0, LineLength - 1), "\u2026") : line);
                }
                else
                {
                    text.Append('\n').Append("  ").Append(name).Append(" = ").Append(value);
                }
            }
        }
        if (text.Length == 0)
        {
            var keys = new List<string>();
            foreach (var b in blocks) keys.Add(b.remote_key);
            return DebugResult.Failed($"no block \"{key}\" (known: {string.Join(", ", keys)})");
        }
        return DebugResult.Done(text.ToString());
    }

    public static string SourceName(RemoteValueSource source) => source switch
    {
        RemoteValueSource.Saved => "saved",
        RemoteValueSource.Fetched => "fetched",
        _ => "built-in",
    };
}
