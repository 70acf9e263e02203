/*
 * Registers three tester commands that act on the farmer in the current scene. Each registered
 * lambda reads its arguments and resolves the kind or zone first, throwing DebugCommandException
 * for an unknown one, and only then returns a second delegate that does the work. That delegate
 * looks the farmer up when it runs, so no player reference is kept between commands, and a scene
 * without a farmer gives a failed result, not an exception.
 */
using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Characters;

/// <summary>The farmer's commands for testers: coins and goods into the carried stock, and a jump to a zone.</summary>
public sealed class PlayerDebugCommands : IDebugCommandSource
{
    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("coins", "coins N", "adds N coins to what the farmer carries", args =>
        {
            args.NoMoreThan(1);
            int n = args.Int(0, "the number of coins");
            var coin = Kind(commands, ResourceInfo.CoinId);
            return () => Give(coin, n);
        });
        commands.Add("give", "give KIND N", "adds N of a resource kind by its id (wood, wheat, flour, ...)", args =>
        {
            args.NoMoreThan(2);
            string id = args.Word(0, "a resource kind: " + KindNames(commands));
            int n = args.Int(1, "the number to give");
            var kind = Kind(commands, id);
            return () => Give(kind, n);
        });
        // The help is a delegate here, so the zone names are read when it is called and not fixed
        // at registration.
        commands.Add("goto", "goto ZONE", () => "puts the farmer at a zone: " + commands.ZoneNames(), args =>
        {
            args.NoMoreThan(1);
            string name = args.Word(0, "a zone: " + commands.ZoneNames());
            var zone = commands.FindZone(name) ?? throw new DebugCommandException($"unknown zone \"{name}\" (zones: {commands.ZoneNames()})");
            return () => GoTo(zone);
        });
    }

    /// <summary>
    /// The id is lower-cased before the lookup, so WOOD is searched as wood, while the error
    /// repeats it as typed.
    /// </summary>
    private static ResourceInfo Kind(DebugCommands commands, string id)
    {
        var kinds = commands.Kinds ?? throw new DebugCommandException("no resource kinds are registered");
        return kinds.FindById(id.ToLowerInvariant()) ?? throw new DebugCommandException($"unknown resource kind \"{id}\" (kinds: {KindNames(commands)})");
    }

    /// <summary>
    /// Gives an empty string when no kinds are registered, because give builds its prompt from this
    /// before Kind can throw.
    /// </summary>
    private static string KindNames(DebugCommands commands)
    {
        var names = new List<string>();
        if (commands.Kinds is { } kinds)
        {
            foreach (var k in kinds.resourceInfos) names.Add(k.Id);
        }
        return string.Join(", ", names);
    }

    private static Humanoid_Player? Player() => SceneObject.FindFirst<Humanoid_Player>();

    /// <summary>Through the normal inventory path: the counters roll and the next save holds it.</summary>
    private static DebugResult Give(ResourceInfo kind, int n)
    {
        var player = Player();
        if (player is null) return DebugResult.Failed("there is no farmer in this scene");
        player.AddResource(kind, n, false);
        // Read back after adding, so the message shows the resulting stock; a kind without a pack
        // counts as 0.
        int now = player.FindPack(kind)?.count ?? 0;
        string name = kind.Id == ResourceInfo.CoinId ? "coins" : kind.Id;
        return DebugResult.Done(string.Create(CultureInfo.InvariantCulture, $"+{n} {name} (carrying {now})"));
    }

    private static DebugResult GoTo(DebugZone zone)
    {
        var player = Player();
        if (player is null) return DebugResult.Failed("there is no farmer in this scene");
        if (!player.PlaceOnGround(zone.Entrance, out var placed)) return DebugResult.Failed($"no walkable ground near {zone.Name}");
        SceneObject.FindFirst<CameraFollow>()?.SnapToTarget();
        // Height is zeroed on both points, so only horizontal distance counts: 1 off in X and Z
        // gives about 1.41 and still reads as arrived.
        float off = System.Numerics.Vector3.Distance(
            new System.Numerics.Vector3(placed.X, 0, placed.Z), new System.Numerics.Vector3(zone.Entrance.X, 0, zone.Entrance.Z));
        // A zone not bought yet has no ground of its own: the farmer waits at the nearest open ground.
        return off > 1.5f
            ? DebugResult.Done($"{zone.Name} is not open yet: the farmer stands at the nearest open ground")
            : DebugResult.Done($"at {zone.Name}");
    }
}
