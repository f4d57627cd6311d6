namespace Zorbel.Engine;

public sealed partial class Transform
{
    /// <summary>Bumped on every change of any transform (the window redraws when it moved).</summary>
    internal static int changes;
}
