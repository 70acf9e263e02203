/*
 * Registers one debug command in two stages: the outer callback parses the percentage, and the
 * delegate it returns applies that to the shared helper.
 */
using System.Globalization;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary><c>timers PERCENT</c>: how visible the animal spawners' respawn timers are (0 hides them).</summary>
public sealed class TimerDebugCommands : IDebugCommandSource
{
    private static readonly DebugHelper helper = new() { Name = "Debug helper" };

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("timers", "timers PERCENT", "animal spawners' timers at PERCENT opacity (0 hides them)", args =>
        {
            args.NoMoreThan(1);
            // The helper gets this whole number unscaled, so 25 is passed as 25, not 0.25.
            int percent = args.Int(0, "the opacity in percent", 0, 100);
            return () =>
            {
                helper.SetAnimalSpawnerTimerAlpha(percent);
                // Invariant formatting keeps the reply independent of the machine's culture.
                return DebugResult.Done(string.Create(CultureInfo.InvariantCulture, $"spawner timers at {percent} %"));
            };
        });
    }
}
