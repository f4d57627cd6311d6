namespace Zorbel.Engine;

/// <summary>
/// Which pictures hold pixels in memory: a picture is decoded when a window is about to show it and
/// stays uploaded while the scenes that follow still use it; a scene load lets go of the pictures the
/// new scene does not use (they decode again from their file if they come back).
/// </summary>
public sealed partial class Texture
{
    static readonly List<Texture> _resident = new();
    int _keepMark;

    /// <summary>Uploaded (or known not to decode): drawing it costs nothing more.</summary>
    internal bool isReady => _gpu != null || _failed;

    /// <summary>Decoded and waiting for its upload.</summary>
    internal bool isDecoded => _decoding != null && _decoding.IsCompleted;

    volatile bool _opaque;

    /// <summary>Decoded, and every pixel is fully opaque: nothing drawn before it shows through.</summary>
    internal bool isOpaque => _opaque && (isReady || isDecoded);

    static bool AllOpaque(byte[] px)
    {
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>Pictures with pixels on the graphics device now.</summary>
    internal static int residentCount => _resident.Count;

    static void Resident(Texture t) { _resident.Add(t); _awaited.Remove(t); }

    /// <summary>Pictures a window started decoding to show them and has not uploaded yet.</summary>
    static readonly HashSet<Texture> _awaited = new();

    /// <summary>Starts decoding a picture a window is about to show (see <see cref="ReleaseUnmarked"/>).</summary>
    internal void Await()
    {
        if (isReady) return;
        Prefetch();
        _awaited.Add(this);
    }

    /// <summary>Marks the picture as used by the scene being set up.</summary>
    internal void Keep(int mark) => _keepMark = mark;

    /// <summary>
    /// Lets go of the pixels of every uploaded picture not marked with <paramref name="mark"/>.
    /// Pictures made from bytes in memory (downloads) are kept: they have no file to decode again.
    /// </summary>
    internal static void ReleaseUnmarked(int mark)
    {
        for (int i = _resident.Count - 1; i >= 0; i--)
        {
            var t = _resident[i];
            if (t._keepMark == mark || t._file == null) continue;
            _resident.RemoveAt(i);
            var gpu = t._gpu;
            t._gpu = null;
            t._decoding = null;
            try { gpu?.Dispose(); } catch (Exception) { }
        }
        // Decoded for a frame of the previous scene that never came: the pixels go too.
        _awaited.RemoveWhere(t =>
        {
            if (t._keepMark == mark || t._file == null) return false;
            t._decoding = null;
            return true;
        });
        NativeHeap.TrimSoon();
    }
}
