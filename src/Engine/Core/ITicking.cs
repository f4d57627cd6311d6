namespace Zorbel.Engine;

/// <summary>An engine component advanced once per frame after the updates; it adds itself to
/// its world's ticking list when enabled and removes itself when disabled.</summary>
internal interface ITicking
{
    void Tick(float frameTime);
}
