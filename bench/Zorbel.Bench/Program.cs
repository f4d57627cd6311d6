using System.Reflection;

namespace Zorbel.Bench;

/// <summary>A benchmark: prints its own measurements; returns false if a goal was missed.</summary>
public interface IBenchmark
{
    string Name { get; }
    bool Run(TextWriter output);
}

/// <summary>Runs every benchmark of this assembly, or those whose names are given.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--first-frame") return StartupBench.RunChild(args[1]);
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        bool ok = true;
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            ok &= b.Run(Console.Out);
        }
        Console.WriteLine(ok ? "all goals met" : "some goals missed");
        return ok ? 0 : 1;
    }
}
