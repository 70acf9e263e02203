using System.Globalization;
using Hayfield.Engine.Core;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Frame;

namespace Hayfield.Game.World;

/// <summary>
/// <c>unlock all</c> / <c>unlock ID</c>: pays plots in full as if the player had paid them, so the normal
/// unlock follows (the tile's appearance, its XP, analytics and walkable ground). Level gates do not stop it.
/// </summary>
public sealed class UnlockDebugCommands : IDebugCommandSource
{
    private static readonly List<Unlockable> found = new();

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("unlock", "unlock all|ID", "pays every plot, or one by id or name, as if bought", args =>
        {
            string which = args.Word(0, "all or a plot's id or name");
            if (string.Equals(which, "all", StringComparison.OrdinalIgnoreCase))
            {
                args.NoMoreThan(1);
                return UnlockAll;
            }
            string name = args.Rest;
            return () => UnlockOne(name);
        });
    }

    private static List<Unlockable> Plots()
    {
        found.Clear();
        SceneObject.FindAll(found, includeInactive: true);
        return found;
    }

    private static DebugResult UnlockAll()
    {
        int opened = 0;
        foreach (var u in Plots().ToArray())
        {
            if (PayInFull(u)) opened++;
        }
        return opened == 0
            ? DebugResult.Done("every plot is open already")
            : DebugResult.Done(string.Create(CultureInfo.InvariantCulture, $"unlocked {opened} plot{(opened == 1 ? "" : "s")}"));
    }

    private static DebugResult UnlockOne(string name)
    {
        var plots = Plots();
        Unlockable? match = null;
        foreach (var u in plots)
        {
            if (Matches(u, name))
            {
                match = u;
                break;
            }
        }
        if (match is null)
        {
            var names = new List<string>();
            foreach (var u in plots) names.Add(u.Name);
            return DebugResult.Failed($"no plot \"{name}\" (plots: {string.Join(", ", names)})");
        }
        return PayInFull(match)
            ? DebugResult.Done($"unlocked {match.Name}")
            : DebugResult.Done($"{match.Name} is open already");
    }

    /// <summary>By its saved id, by its object's name, or by the last words of that name ("Bridge" for "Tile Bridge").</summary>
    private static bool Matches(Unlockable u, string name)
    {
        var guid = u.guidComponent ?? u.GetComponent<SceneGuid>();
        if (guid is not null && string.Equals(guid.ID, name, StringComparison.OrdinalIgnoreCase)) return true;
        return string.Equals(u.Name, name, StringComparison.OrdinalIgnoreCase)
            || u.Name.EndsWith(" " + name, StringComparison.OrdinalIgnoreCase);
    }

    private static bool PayInFull(Unlockable u)
    {
        if (u.IsUnlocked || !u.IsAlive) return false;
        u.PaidPrice = u.Price;
        u.UpdateUnlockState(true);
        return true;
    }
}
