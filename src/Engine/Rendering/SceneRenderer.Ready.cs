namespace Zorbel.Engine;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Makes what every frame draws with before the first one needs it (the one-pixel picture the
    /// view's backdrop is filled with), while the first scene is set up: its first upload to the
    /// device costs more than later ones.
    /// </summary>
    internal void MakeReady() => _white ??= White(_device);
}
