using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Audio;

namespace Zorbel.Engine;

// Clips decoded for the device as they load get their device sound, and a device voice kept for
// their first start, in the frames after their decode is done (while their scene comes up): the
// first tap, coin or cheer in play makes nothing new.
public sealed partial class AudioSystem
{
    /// <summary>Clips whose decode for the device has started, in the order they were loaded (any thread).</summary>
    internal static readonly ConcurrentQueue<AudioClip> decoding = new();

    /// <summary>Device sounds made ahead in one frame at most (each copies its samples to the device).</summary>
    const int AheadPerFrame = 4;
    /// <summary>Device voices kept ready for each clip made ahead: as many as may start together (three sirens of the title, coins in a row).</summary>
    const int ReadyVoices = MaxRepeatsPerWindow;

    /// <summary>Gives decoded clips their device sound and one kept device voice, oldest first, a few a frame.</summary>
    void SoundsAhead()
    {
        if (silent)
        {
            while (decoding.TryDequeue(out _)) { }
            return;
        }
        for (int n = 0; n < AheadPerFrame && decoding.TryPeek(out var clip); n++)
        {
            if (clip.decodePending && !clip.decodeDone) return;
            decoding.TryDequeue(out _);
            if (clip.streamed) continue; // a long clip plays from its stream
            if (Waiting(clip)) continue; // a voice that started during the decode opens it itself
            try
            {
                var fx = clip.Effect();
                if (fx == null) continue;
                _decoded.Add(clip);
                if (!_spare.TryGetValue(fx, out var kept)) _spare[fx] = kept = new Stack<SoundEffectInstance>(SparePerClip);
                while (kept.Count < ReadyVoices) kept.Push(fx.CreateInstance());
            }
            catch (Exception e) { DeviceFailed(e); return; }
        }
    }

    /// <summary>A voice of the clip has started and waits for its decode (one asked for with a delay has not: the clip is made ready for it).</summary>
    bool Waiting(AudioClip clip)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].clip == clip && _voices[i].started && _voices[i].device == null) return true;
        return false;
    }

    /// <summary>
    /// Hands a clip the first scene plays to the device before the scene starts (see
    /// <see cref="AudioClip.ReadyForDevice"/>), so that the main thread does not wait for its decode;
    /// only before anything plays, on the thread that set the system up.
    /// </summary>
    internal void ReadyAhead(AudioClip clip, Task stop)
    {
        if (silent || _disposed) return;
        if (clip.ReadyForDevice(stop)) _decoded.Add(clip);
    }
}
