using System.Reflection;
using Hayfield.Bench;

// Runs every bench (or those whose name contains an argument) and prints their tables.
var benches = typeof(IBench).Assembly.GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var filters = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
bool quick = args.Contains("--quick");
int failures = 0;
foreach (var bench in benches)
{
    if (filters.Length > 0 && !filters.Any(f => bench.Name.Contains(f, StringComparison.OrdinalIgnoreCase))) continue;
    Console.WriteLine($"== {bench.Name}");
    try
    {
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
