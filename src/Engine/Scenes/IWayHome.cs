namespace Zorbel.Engine;

/// <summary>
/// A component that, pressed, leads to another scene: the engine asks it whether a downloaded
/// scene has a way back home (see <see cref="PackageLimits.HomeScene"/>).
/// </summary>
public interface IWayHome
{
    /// <summary>The scene a press loads, or null when this one leads nowhere.</summary>
    string? wayHome { get; }
}
