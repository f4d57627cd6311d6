namespace Zorbel.Engine;

/// <summary>A package that does not open: the message says why (for tests; the game says nothing).</summary>
public sealed class PackageFormatException(string message) : Exception(message);
