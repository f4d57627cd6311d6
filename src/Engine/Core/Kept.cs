using System.Diagnostics.CodeAnalysis;

namespace Zorbel.Engine;

/// <summary>
/// Types the engine reaches by reflection that the trimming analysis cannot follow: MonoGame's
/// internals (its sound lists, SDL handle, GL present hook, deletion queue) and the engine's and
/// game's own types found from an object or a field. The published builds keep every member of
/// those assemblies (TrimmerRootAssembly for the engine, the game and MonoGame in
/// src/Game/Runtime.targets), so what is looked up is there; where another MonoGame lacks a
/// member the lookups give null and the engine goes on without it, as before.
/// </summary>
internal static class Kept
{
    const string Rooted = "the engine's, the game's and MonoGame's assemblies are rooted in the published builds: all their members are kept";

    /// <summary>A MonoGame type by its full name, or null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Rooted)]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = Rooted)]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    internal static Type? MonoGameType(string fullName) => typeof(Microsoft.Xna.Framework.Game).Assembly.GetType(fullName);

    /// <summary>A type from a rooted assembly (an object's or a field's), with all its members.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = Rooted)]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    internal static Type All(Type t) => t;
}
