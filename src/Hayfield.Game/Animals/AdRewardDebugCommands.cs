/*
 * Registers a console command that sets the timer of each ad-reward spawner it finds to one second
 * through CallSoon, leaving the spawning itself to the spawner's own Update.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Animals;

/// <summary><c>visitor</c>: every ad-reward spawner that may bring an animal brings it in a second.</summary>
public sealed class AdRewardDebugCommands : IDebugCommandSource
{
    private static readonly List<AdRewardAnimalSpawner> found = new();

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("visitor", "visitor", "the ad-reward animals' spawners bring their animal in a second (from the second plot on)", args =>
        {
            args.NoMoreThan(0);
            return () =>
            {
                // The list is static and shared by all runs, so spawners from an earlier run must
                // go first.
                found.Clear();
                SceneObject.FindAll(found);
                int n = 0;
                foreach (var s in found)
                {
                    // Counts timers set, not animals: with three idle spawners and none out, n is
                    // 3, yet the cap of two holds the third back.
                    if (s.CallSoon(1f)) n++;
                }
                return n > 0
                    ? DebugResult.Done(n == 1 ? "a visitor is on its way" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{n} visitors are on their way"))
                    : DebugResult.Failed("no visitor can come now (they come once the second plot is bought, two at most)");
            };
        });
    }
}
