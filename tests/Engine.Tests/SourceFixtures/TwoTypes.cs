namespace Zorbel.Engine.Tests.SourceFixtures;

// A file with two public types, as the engine must not have: SourceFileTests checks that its
// file check finds them (the enum has no method body, so only the compiler's type documents
// place it here).
public sealed class FixtureOne
{
    public int Twice(int x) => 2 * x;
}

public enum FixtureKind { A, B }
