namespace Zorbel.Engine.Tests;

/// <summary>Overrides nothing: the engine must not list it for any callback.</summary>
public class Quiet : Behaviour { }
