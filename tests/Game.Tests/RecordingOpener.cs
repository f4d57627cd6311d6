using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>Records the links the game hands to the desktop instead of opening them.</summary>
public sealed class RecordingOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
