namespace Zorbel.Bench;

/// <summary>A benchmark: prints its own measurements; returns false if a goal was missed.</summary>
public interface IBenchmark
{
    string Name { get; }
    bool Run(TextWriter output);
}
