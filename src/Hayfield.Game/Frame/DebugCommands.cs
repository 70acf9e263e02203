using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Hayfield.Engine.Hosting;
using Hayfield.Game.Resources;

namespace Hayfield.Game.Frame;

/// <summary>
/// A feature's commands for testers. Every class of the game's assemblies that implements this (and has a
/// constructor without arguments) is found when the commands are first needed and asked once to add its
/// verbs, so a feature keeps its commands in its own folder and nothing else changes when it lands.
/// </summary>
public interface IDebugCommandSource
{
    void Register(DebugCommands commands);
}

/// <summary>A command that parsed: running it acts on the live game.</summary>
public delegate DebugResult DebugRun();

/// <summary>Reads a command's words; throws <see cref="DebugCommandException"/> when they do not make a command.</summary>
public delegate DebugRun DebugParser(DebugArgs args);

/// <summary>One verb: how it is written, what it does in one line (worked out when asked), how its words are read.</summary>
public sealed record DebugCommand(string Verb, string Usage, Func<string> Summary, DebugParser Parse);

/// <summary>A place <c>goto</c> can take the farmer to: a zone's name and the point by its entrance.</summary>
public sealed record DebugZone(string Name, Vector3 Entrance);

/// <summary>Why a command line does not parse; the message names the word at fault.</summary>
public sealed class DebugCommandException : Exception
{
    public DebugCommandException(string message) : base(message) { }

    public DebugCommandException() { }

    public DebugCommandException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The words after the verb, with readers that fail with a message a tester understands.</summary>
public sealed class DebugArgs
{
    private readonly string[] words;

    public DebugArgs(string verb, string[] words)
    {
        Verb = verb;
        this.words = words;
    }

    public string Verb { get; }

    public int Count => words.Length;

    /// <summary>Everything after the verb, as typed (for names of several words).</summary>
    public string Rest => string.Join(' ', words);

    public string Word(int index, string what)
    {
        if (index >= words.Length) throw new DebugCommandException($"{Verb} needs {what}");
        return words[index];
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Int(int index, string what, int min = 1, int max = 1_000_000_000)
    {
        string w = Word(index, what);
        if (!int.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            throw new DebugCommandException($"\"{w}\" is not a whole number ({what})");
        }
        if (v < min || v > max)
        {
            throw new DebugCommandException($"{what} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got {w}");
        }
        return v;
    }

    /// <summary>Refuses words beyond the first <paramref name="count"/>.</summary>
    public void NoMoreThan(int count)
    {
        if (words.Length > count) throw new DebugCommandException($"{Verb}: unexpected \"{words[count]}\"");
    }
}

/// <summary>
/// The one vocabulary of tester commands, shared by the debug panel, the input script's "debug" lines and
/// --debug. A line is a verb and its words ("give wood 20"); it is checked in full before it runs, so a
/// script with a bad line is refused before its first frame. Verbs are added by the features themselves
/// (<see cref="IDebugCommandSource"/>); the content adds the zones and the resource kinds they name.
/// </summary>
public sealed class DebugCommands : IDebugCommandHost
{
    private static DebugCommands? shared;

    private readonly SortedDictionary<string, DebugCommand> verbs = new(StringComparer.Ordinal);
    private readonly List<DebugZone> zones = new();

    public DebugCommands()
    {
        Add("help", "help [VERB]", "lists the commands, or says what one does", ParseHelp);
    }

    /// <summary>The commands of the game's assembly and of <paramref name="assemblies"/> (the content's), found once.</summary>
    public static DebugCommands Shared(params Assembly[] assemblies)
    {
        if (shared is not null) return shared;
        var commands = new DebugCommands();
        var all = new List<Assembly> { typeof(DebugCommands).Assembly };
        foreach (var a in assemblies)
        {
            if (!all.Contains(a)) all.Add(a);
        }
        commands.Discover(all);
        return shared = commands;
    }

    /// <summary>The resource kinds that <c>give</c> names (the content's database).</summary>
    public ResourceInfoDatabase? Kinds { get; set; }

    public IEnumerable<DebugCommand> All => verbs.Values;

    public IReadOnlyList<DebugZone> Zones => zones;

    /// <summary>Adds a verb; a verb already taken keeps its first owner and the second is reported.</summary>
    public void Add(string verb, string usage, string summary, DebugParser parse) => Add(verb, usage, () => summary, parse);

    /// <summary>Adds a verb whose one-line summary depends on what the content registered (zone names).</summary>
    public void Add(string verb, string usage, Func<string> summary, DebugParser parse)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(verb);
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(parse);
        string key = verb.ToLowerInvariant();
        if (!verbs.TryAdd(key, new DebugCommand(key, usage, summary, parse)))
        {
            Engine.Core.Log.Error($"Debug command '{key}' is registered twice; the second is ignored.");
        }
    }

    /// <summary>A place for <c>goto</c>; names are matched without regard to case.</summary>
    public void AddZone(string name, Vector3 entrance)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        string key = name.ToLowerInvariant();
        if (FindZone(key) is not null)
        {
            Engine.Core.Log.Error($"Zone '{key}' is registered twice; the second is ignored.");
            return;
        }
        zones.Add(new DebugZone(key, entrance));
    }

    public DebugZone? FindZone(string name)
    {
        foreach (var z in zones)
        {
            if (string.Equals(z.Name, name, StringComparison.OrdinalIgnoreCase)) return z;
        }
        return null;
    }

    public string ZoneNames()
    {
        var names = new List<string>();
        foreach (var z in zones) names.Add(z.Name);
        return string.Join(", ", names);
    }

    public string? Check(string line)
    {
        try
        {
            _ = Parse(line);
            return null;
        }
        catch (DebugCommandException e)
        {
            return e.Message;
        }
    }

    public DebugResult Run(string line)
    {
        DebugRun run;
        try
        {
            run = Parse(line);
        }
        catch (DebugCommandException e)
        {
            return DebugResult.Failed(e.Message);
        }
        return run();
    }

    /// <summary>The verb's parser applied to the line's words.</summary>
    public DebugRun Parse(string? line)
    {
        var words = (line ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) throw new DebugCommandException("no command (type help for the list)");
        string verb = words[0].ToLowerInvariant();
        if (!verbs.TryGetValue(verb, out var command)) throw new DebugCommandException($"unknown command \"{words[0]}\" (type help for the list)");
        return command.Parse(new DebugArgs(verb, words[1..]));
    }

    private void Discover(List<Assembly> assemblies)
    {
        var sources = new List<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsClass && !type.IsAbstract && typeof(IDebugCommandSource).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
                {
                    sources.Add(type);
                }
            }
        }
        // The same order in every run, whatever order reflection gives.
        sources.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var type in sources) ((IDebugCommandSource)Activator.CreateInstance(type)!).Register(this);
    }

    private DebugRun ParseHelp(DebugArgs args)
    {
        args.NoMoreThan(1);
        if (args.Count == 1)
        {
            string verb = args.Word(0, "a command").ToLowerInvariant();
            if (!verbs.TryGetValue(verb, out var one)) throw new DebugCommandException($"unknown command \"{verb}\" (type help for the list)");
            return () => DebugResult.Done($"{one.Usage}: {one.Summary()}");
        }
        return () =>
        {
            var text = new StringBuilder();
            foreach (var c in verbs.Values)
            {
                if (text.Length > 0) text.Append('\n');
                text.Append(c.Usage).Append(": ").Append(c.Summary());
            }
            return DebugResult.Done(text.ToString());
        };
    }
}
