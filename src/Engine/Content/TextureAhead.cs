using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;

namespace Zorbel.Engine;

/// <summary>
/// Pictures a scene will show once it plays (the frames of its animations, its particles, what
/// pops up in view) are decoded as the scene is set up and uploaded over its first frames, so
/// that showing them later in play neither waits nor allocates.
/// </summary>
public sealed partial class Texture
{
    static readonly List<Texture> _ahead = new();
    bool _listedAhead;

    /// <summary>Starts decoding the picture now and lists it for an upload ahead of its first show.</summary>
    internal void Ahead()
    {
        if (isReady || _listedAhead) return;
        DecodeWithinBudget();
        _listedAhead = true;
        _ahead.Add(this);
    }

    /// <summary>Forgets the pictures listed for the scene before (a new scene lists its own).</summary>
    internal static void ClearAhead()
    {
        foreach (var t in _ahead) t._listedAhead = false;
        _ahead.Clear();
    }

    /// <summary>Pictures listed ahead and not uploaded yet.</summary>
    internal static int aheadCount => _ahead.Count;

    /// <summary>Uploads listed pictures whose decode is done until <paramref name="deadline"/> (stopwatch ticks) has passed.</summary>
    internal static void UploadAhead(GraphicsDevice device, long deadline)
    {
        for (int i = _ahead.Count - 1; i >= 0; i--)
        {
            var t = _ahead[i];
            if (!t.isReady)
            {
                if (t._decoding == null) t.DecodeWithinBudget(); // its pixels were let go meanwhile, or it waits for room
                if (!t.isDecoded || Stopwatch.GetTimestamp() >= deadline) continue;
                t.Gpu(device);
            }
            t._listedAhead = false;
            _ahead[i] = _ahead[^1];
            _ahead.RemoveAt(_ahead.Count - 1);
        }
    }
}
