/*
 * Adds a console command that reports each bull ride in the scene and can unlock them first.
 * Arguments are checked when the command is parsed; the returned delegate searches, changes and
 * reports when it runs.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Minigames.BullRide;

/// <summary><c>bullride open</c> unlocks every ride as its toggler would; <c>bullride</c> tells how each stands.</summary>
public sealed class BullRideDebugCommands : IDebugCommandSource
{
    private static readonly List<BullRide> rides = new();

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("bullride", "bullride [open]", () => "tells what the bull ride waits for, or opens it as a hunt would", args =>
        {
            args.NoMoreThan(1);
            bool open = args.Count > 0 && args.Word(0, "open").Equals("open", StringComparison.OrdinalIgnoreCase);
            return () =>
            {
                // The list is shared between runs, so it is emptied before the search.
                rides.Clear();
                SceneObject.FindAll(rides);
                if (rides.Count == 0) return DebugResult.Failed("no bull ride here (the woods and the cow pen are not bought yet?)");
                var said = new List<string>();
                foreach (var ride in rides)
                {
                    if (open)
                    {
                        // This shows the action trigger unless the ride is switched on; IsAllowed
                        // lets standing there count. Putting the tool away clears both.
                        ride.CanBeAllowed = true;
                        ride.IsAllowed = true;
                    }
                    // Ridden is tested first because IsAllowed stays true during a ride.
                    string state = ride.IsBeingRidden ? "being ridden" : ride.IsAllowed ? "open" : "locked";
                    said.Add($"{ride.SceneObject.Transform.Parent?.SceneObject.Name ?? ride.Name} {state}");
                }
                // Best counts pickups: 5 good taps at dropCount 3 give 15.
                return DebugResult.Done(string.Join(", ", said) + $"; rides {BullRideManager.PlayCount}, best {BullRideManager.HighScore} coins");
            };
        });
    }
}
