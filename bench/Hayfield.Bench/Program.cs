/*
 * Finds the benches by reflection, so a class with a public parameterless constructor joins in
 * without being registered. The exit code is 0 when no bench that ran failed, 1 when one did and 2
 * when a name is unknown.
 */
using System.Reflection;
using Hayfield.Bench;

// Runs every bench (or those named: the word before the colon of a bench's name) and prints their tables.
var benches = typeof(IBench).Assembly.GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var filters = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
bool quick = args.Contains("--quick");
// "scale: the farm at 1x" gives "scale".
string Key(IBench b) => b.Name.Split(':')[0].Trim();
// Numbers pass, since the 10 of "soak --hours 10" lands among the filters too.
var unknown = filters.Where(f => !double.TryParse(f, System.Globalization.CultureInfo.InvariantCulture, out _)
    && !benches.Any(b => string.Equals(Key(b), f, StringComparison.OrdinalIgnoreCase))).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"no bench named {string.Join(", ", unknown)}; the benches: {string.Join(", ", benches.Select(Key))}");
    return 2;
}
int failures = 0;
foreach (var bench in benches)
{
    if (filters.Length > 0 && !filters.Any(f => string.Equals(f, Key(bench), StringComparison.OrdinalIgnoreCase))) continue;
    Console.WriteLine($"== {bench.Name}");
    try
    {
        // A false result is counted and the remaining benches still run.
        if (!bench.Run(quick)) failures++;
    }
    catch (TargetInvocationException e)
    {
        Console.WriteLine($"FAILED: {e.InnerException}");
        failures++;
    }
    Console.WriteLine();
}
return failures == 0 ? 0 : 1;
