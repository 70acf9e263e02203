using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames.BullRide;

/// <summary><c>bullride open</c> unlocks the ride as a hunt would; <c>bullride</c> tells what it waits for.</summary>
public sealed class BullRideDebugCommands : IDebugCommandSource
{
    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("bullride", "bullride [open]", () => "tells what the bull ride waits for, or opens it as a hunt would", args =>
        {
            args.NoMoreThan(1);
            bool open = args.Count > 0 && args.Word(0, "open").Equals("open", StringComparison.OrdinalIgnoreCase);
            return () =>
            {
                var ride = SceneObject.FindFirst<BullRide>();
                if (ride is null) return DebugResult.Failed("no bull ride here (the woods are not bought yet?)");
                if (open)
                {
                    ride.CanBeAllowed = true;
                    ride.IsAllowed = true;
                    return DebugResult.Done("the bull ride is open: stand on its spot");
                }
                var toggler = SceneObject.FindFirst<BullRideToggler>();
                string state = ride.IsBeingRidden ? "being ridden" : ride.IsAllowed ? "open" : $"locked ({toggler?.KillsNeeded ?? 0} kills needed)";
                return DebugResult.Done($"bull ride {state}; rides {BullRideManager.PlayCount}, best {BullRideManager.HighScore} coins");
            };
        });
    }
}
