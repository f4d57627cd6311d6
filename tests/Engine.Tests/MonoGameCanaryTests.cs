using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The engine reaches past MonoGame's public surface in a few places; each falls back to plain
/// MonoGame when what it needs is missing, quietly, so an upgrade of MonoGame that renames one of
/// those members would only show as a slower or heavier game. These tests say so at once, naming
/// the place, what it looks for and what the game does without it. Each asks the same lookup the
/// engine itself uses.
/// </summary>
public sealed class MonoGameCanaryTests
{
    public static TheoryData<string> Places() => new(Canaries.Keys);

    static readonly Dictionary<string, (Func<bool> found, string needs, string without)> Canaries = new()
    {
        ["Content/TextureRelease.cs: released pictures deleted at once"] = (
            () => Texture.canDeleteAtOnce,
            "GraphicsDevice's private fields _disposeThisFrame, _disposeNextFrame and _disposeActionsLock, and a Free() on the items of the first",
            "a scene change keeps the old scene's pictures in GL memory until MonoGame's second present"),
        ["Hosting/GlxBoxCopy.cs: only the changed boxes copied to the window"] = (
            () => GlxBoxCopy.SwapWindowField != null,
            "the public static delegate field SwapWindow of the internal class Sdl+GL",
            "every frame is presented whole"),
        ["Hosting/SdlInput.cs: SDL's event watch and the display's usable area"] = (
            () => Sdl2.libraryFound,
            "the static field NativeLibrary (the SDL library's handle) of the internal class Sdl",
            "the engine's own SDL calls (the pointer event watch, the usable area of the display) do nothing and MonoGame's own input and sizes are used"),
        ["Audio/AudioSystem.DeviceRoom.cs: room for the sound lists up front"] = (
            () => AudioSystem.canGiveDeviceRoom,
            "OpenALSoundController's _instance and inUseSourcesCollection, SoundEffectInstancePool's _playingInstances and _pooledInstances",
            "the first plays of a scene grow MonoGame's lists, allocating in play"),
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void What_the_engine_reaches_for_inside_MonoGame_is_there(string place)
    {
        var (found, needs, without) = Canaries[place];
        var monoGame = typeof(Microsoft.Xna.Framework.Game).Assembly.GetName();
        Assert.True(found(),
            $"{place}: MonoGame {monoGame.Version} lacks what this needs ({needs}). Without it {without}. " +
            "Find what took its place in this MonoGame and update the lookup (src/Engine/Hosting/README.md lists what to check on an upgrade).");
    }
}
