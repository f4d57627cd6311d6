namespace Zorbel.Bench;

/// <summary>Runs every benchmark of this assembly, or those whose names are given (--pairs N: pairs of the window benchmark; --displays A-B: the display numbers it may take).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int pairsAt = Array.IndexOf(args, "--pairs");
        if (pairsAt >= 0 && pairsAt + 1 < args.Length && int.TryParse(args[pairsAt + 1], out int n) && n > 0)
        {
            WindowBench.pairs = n;
            args = args.Where((_, i) => i != pairsAt && i != pairsAt + 1).ToArray();
        }
        int displaysAt = Array.IndexOf(args, "--displays");
        if (displaysAt >= 0)
        {
            // --displays A-B: the X display numbers the window benchmark may take (the first free one).
            var range = displaysAt + 1 < args.Length ? args[displaysAt + 1].Split('-') : [];
            if (range.Length != 2 || !int.TryParse(range[0], out int from) || !int.TryParse(range[1], out int to) || from < 0 || to < from)
            {
                Console.WriteLine("--displays takes a range of display numbers, such as 70-119");
                return 2;
            }
            (WindowBench.displayFrom, WindowBench.displayTo) = (from, to);
            args = args.Where((_, i) => i != displaysAt && i != displaysAt + 1).ToArray();
        }
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        var unknown = args.Where(a => !all.Any(b => b.Name == a)).ToList();
        if (unknown.Count > 0)
        {
            // A word that names no benchmark would otherwise run nothing and still say "all goals met".
            Console.WriteLine($"no such benchmark: {string.Join(", ", unknown)} (there are: {string.Join(", ", all.Select(b => b.Name))}; --pairs N, --displays A-B)");
            return 2;
        }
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
