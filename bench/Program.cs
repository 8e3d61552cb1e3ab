/*
 * Finds the benchmarks by reflection and runs the one named by the first argument, whose result
 * becomes the exit code.
 */
namespace Snowline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Each is instantiated before its name can be read, so a benchmark needs a public
        // parameterless constructor.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        // The match is case-sensitive: "sim" runs, "Sim" gets the usage text and 2.
        var chosen = args.Length > 0 ? all.FirstOrDefault(b => b.Name == args[0]) : null;
        if (chosen == null)
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- NAME");
            Console.Error.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        return chosen.Run(args[1..]);
    }
}
