using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;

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

    static bool AllOpaque(ReadOnlySpan<byte> px)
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

    /// <summary>Starts decoding a picture a window is about to show (see <see cref="ReleaseUnmarked"/>), within the budget.</summary>
    internal void Await()
    {
        if (isReady) return;
        _awaited.Add(this);
        DecodeWithinBudget();
    }

    // ---- pixels in flight ----------------------------------------------------------------------
    // A scene's pictures decode side by side, and each holds its pixels (four bytes a pixel) from
    // its decode until its upload, a few per frame: a new scene with big pictures had all of them
    // decoded at once, beside the pictures on the device. Pictures a frame waits for, and those a
    // scene lists ahead, start decoding only while the pixels in flight stay under a budget (any
    // one picture may fly alone); the start-up's and a draw's own decodes do not wait. Every
    // picture in flight lands: uploaded (by the frame that shows it, by the uploads ahead, or as
    // one decoded for a frame that no longer shows it) or let go at the next scene change.

    /// <summary>The most bytes of decoded pixels waiting for their upload that frames and scene loads ask for.</summary>
    internal const long FlightBudget = 12L << 20;
    static readonly Lock Flight = new();
    static readonly Queue<Texture> _queue = new();
    static readonly List<Texture> _flyingList = new();
    static long _inFlight;
    bool _flying, _queued;

    long PixelBytes => 4L * width * height;

    /// <summary>Bytes of decoded pixels (or pixels being decoded) not uploaded yet.</summary>
    internal static long inFlightBytes { get { lock (Flight) return _inFlight; } }

    /// <summary>Starts the decode if the pixels in flight leave room for it (or none are in flight), else queues it.</summary>
    internal void DecodeWithinBudget()
    {
        if (isReady || _decoding != null) return;
        lock (Flight)
        {
            if (_inFlight > 0 && _inFlight + PixelBytes > FlightBudget)
            {
                if (!_queued) { _queued = true; _queue.Enqueue(this); }
                return;
            }
        }
        Prefetch();
    }

    static readonly List<Texture> _landing = new();

    /// <summary>
    /// Uploads pictures decoded for a frame that no longer shows them (an animation moved on, a
    /// sprite left the view) until <paramref name="deadline"/> (stopwatch ticks) has passed, so
    /// that their pixels do not hold the room of those waiting.
    /// </summary>
    internal static void UploadDecoded(GraphicsDevice device, long deadline)
    {
        lock (Flight)
        {
            if (_flyingList.Count == 0) return;
            foreach (var t in _flyingList) if (t.isDecoded) _landing.Add(t);
        }
        foreach (var t in _landing)
        {
            if (Stopwatch.GetTimestamp() >= deadline) break;
            t.Gpu(device);
        }
        _landing.Clear();
    }

    /// <summary>Its decode starts: its pixels count as in flight.</summary>
    void TakeOff()
    {
        lock (Flight)
        {
            _queued = false;
            if (_flying) return;
            _flying = true;
            _inFlight += PixelBytes;
            _flyingList.Add(this);
        }
    }

    /// <summary>Its pixels are uploaded or let go: the next pictures waiting may start decoding.</summary>
    void Landed()
    {
        List<Texture>? next = null;
        lock (Flight)
        {
            if (!_flying) return;
            _flying = false;
            _inFlight -= PixelBytes;
            _flyingList.Remove(this);
            long room = _inFlight;
            while (_queue.Count > 0)
            {
                var t = _queue.Peek();
                if (!t._queued || t._decoding != null || t.isReady) { _queue.Dequeue(); t._queued = false; continue; }
                if (room > 0 && room + t.PixelBytes > FlightBudget) break;
                _queue.Dequeue();
                room += t.PixelBytes;
                (next ??= new()).Add(t);
            }
        }
        if (next != null) foreach (var t in next) t.Prefetch();
    }

    /// <summary>Marks the picture as used by the scene being set up.</summary>
    internal void Keep(int mark) => _keepMark = mark;

    /// <summary>
    /// Lets go of the pixels of every uploaded picture not marked with <paramref name="mark"/>.
    /// Pictures made from bytes in memory (downloads) are kept: they have no file to decode again.
    /// </summary>
    internal static void ReleaseUnmarked(int mark)
    {
        GraphicsDevice? device = null;
        for (int i = _resident.Count - 1; i >= 0; i--)
        {
            var t = _resident[i];
            if (t._keepMark == mark || t._file == null) continue;
            _resident.RemoveAt(i);
            var gpu = t._gpu;
            t._gpu = null;
            t.DropDecode();
            t.Landed();
            device ??= gpu?.GraphicsDevice;
            try { gpu?.Dispose(); } catch (Exception) { }
        }
        if (device != null) DeleteReleased(device);
        // Decoded for a frame of the previous scene that never came: the pixels go too.
        _awaited.RemoveWhere(t =>
        {
            if (t._keepMark == mark || t._file == null) return false;
            t.DropDecode();
            t._queued = false;
            t.Landed();
            return true;
        });
        // Decoding or decoded for the scene before (its start, its pictures listed ahead) and not
        // used by this one: let go, so that they hold no room in flight.
        lock (Flight)
        {
            foreach (var t in _flyingList) if (t._keepMark != mark && t._file != null) _landing.Add(t);
        }
        foreach (var t in _landing)
        {
            t.DropDecode();
            t.Landed();
        }
        _landing.Clear();
    }

    /// <summary>Forgets the decode of a picture let go; its pixels go back once it has finished.</summary>
    void DropDecode()
    {
        var d = _decoding;
        _decoding = null;
        if (d == null) return;
        if (d.IsCompleted) { if (d.IsCompletedSuccessfully) d.Result?.Dispose(); }
        else d.ContinueWith(static done => { if (done.IsCompletedSuccessfully) done.Result?.Dispose(); }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
