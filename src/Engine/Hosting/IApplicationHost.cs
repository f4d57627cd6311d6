namespace Zorbel.Engine;

/// <summary>What a host window can be asked to do: leave full screen, close.</summary>
public interface IApplicationHost
{
    bool isFullScreen { get; }
    void LeaveFullScreen();
    void Quit();
}
