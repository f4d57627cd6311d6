using static Zorbel.Tests.DamagedContent;

namespace Zorbel.Tests;

/// <summary>The test assembly's own entry point: runs the game on damaged content in a child process.</summary>
public static class ChildEntry
{
    public static int Main(string[] args) =>
        args.Length == 3 && args[0] == "damaged-run" ? RunChild(args[1], args[2]) : 2;
}
