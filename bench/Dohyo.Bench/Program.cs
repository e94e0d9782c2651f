/*
 * Finds the concrete IBenchmark types in this assembly by reflection and runs the one named by the
 * first argument, passing on the rest; its return value becomes the exit code.
 */
using System.Reflection;
using Dohyo.Bench;

var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var chosen = args.Length > 0 ? benchmarks.FirstOrDefault(b => b.Name == args[0]) : null;
if (chosen is null)
{
    Console.Error.WriteLine(args.Length == 0 ? "usage: Dohyo.Bench NAME [options]" : $"unknown benchmark '{args[0]}'");
    foreach (var b in benchmarks)
    {
        Console.Error.WriteLine($"  {b.Name,-10} {b.Description}");
    }

    return 2;
}

return chosen.Run(args[1..]);
