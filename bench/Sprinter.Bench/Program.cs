/*
 * Finds the bench classes in this assembly by reflection, runs the chosen ones in name order and
 * turns the outcome into an exit code: 0 when none failed, 1 when at least one did, 2 when no name
 * matched.
 */
using System.Reflection;

namespace Sprinter.Bench;

/// <summary>Runs every bench, or those named on the command line: `dotnet run -c Release --project bench/Sprinter.Bench -- [name...]`.</summary>
static class Program
{
    static int Main(string[] args)
    {
        // Each bench is created here, even when only one is asked for, so each needs a public
        // parameterless constructor.
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.name)
            .ToList();
        var chosen = args.Length == 0 ? benches : benches.Where(b => args.Contains(b.name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"Unknown bench. Available: {string.Join(", ", benches.Select(b => b.name))}");
            return 2;
        }
        int code = 0;
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.name}");
            b.Run(Console.Out);
            if (b.failed) { Console.WriteLine($"== {b.name} FAILED"); code = 1; }
        }
        return code;
    }
}
