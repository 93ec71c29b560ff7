/*
 * Finds the concrete IBench types of this assembly by reflection, creates them all, and runs the
 * one whose Name equals the first argument, handing it the remaining ones. A new benchmark
 * therefore needs only a parameterless constructor and a unique Name.
 */
using System;
using System.Linq;
using System.Reflection;

namespace Gravewood.Bench;

/// <summary>One benchmark: a name on the command line and a run that prints its figures.</summary>
public interface IBench
{
    string Name { get; }
    string Summary { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        var chosen = args.Length > 0 ? all.FirstOrDefault(b => b.Name == args[0]) : null;
        if (chosen == null)
        {
            Console.Error.WriteLine("usage: Gravewood.Bench <name> [options]");
            foreach (var b in all) Console.Error.WriteLine($"  {b.Name,-12} {b.Summary}");
            return args.Length == 0 ? 0 : 2;
        }
        // Comes after the choice, so constructors, Name and Summary run before the game is set up.
        GameSetup.Install();
        return chosen.Run(args[1..]);
    }
}
