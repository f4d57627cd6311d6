using System.Collections.Concurrent;

namespace Zorbel.Engine;

/// <summary>
/// Scene files read ahead on a worker thread (the window reads every scene once the first one
/// runs): a later load takes the text read then, so the frame that loads a scene neither reads
/// its file nor makes its text (the Puzzle's is 640 KB of file and 1.3 MB of text, large objects
/// whose allocation could set off a full collection of the heap in that very frame). The parsed
/// scenes keep their texts anyway.
/// </summary>
public sealed partial class ContentStore
{
    readonly ConcurrentDictionary<string, string> _scenesReadAhead = new(StringComparer.Ordinal);

    /// <summary>Reads a scene file (as <see cref="ReadScene(string)"/>) and keeps its text for the scene's loads.</summary>
    public (string text, string file)? ReadSceneAhead(string name)
    {
        var scene = ReadScene(name);
        bool fromPackage;
        lock (_extraScenes) fromPackage = _extraScenes.ContainsKey(name);
        if (scene != null && !fromPackage) _scenesReadAhead.TryAdd(name, scene.Value.text);
        return scene;
    }
}
