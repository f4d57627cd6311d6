using Microsoft.Xna.Framework.Audio;

namespace Zorbel.Engine;

// Device voices of clips held in memory are stopped and kept for the clip's next start, so that a
// sound started in play (a tap, a coin, a cheer) makes no new device voice once the clip has played.
public sealed partial class AudioSystem
{
    /// <summary>Most stopped device voices kept for one clip (as many as can sound at once, within reason).</summary>
    const int SparePerClip = MaxRepeatsPerWindow * 2;
    readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _spare = new(ClipRoom);
    /// <summary>Clips the game holds device sounds for, with room to spare (the word game's letters and words included).</summary>
    const int ClipRoom = 512;

    /// <summary>A device voice for the clip's sound: a kept one if there is one, else a new one (and, for a clip
    /// new to the device, the room to keep its voices, made now rather than when the sound ends).</summary>
    SoundEffectInstance Instance(SoundEffect fx)
    {
        if (!_spare.TryGetValue(fx, out var kept)) _spare[fx] = kept = new Stack<SoundEffectInstance>(SparePerClip);
        return kept.Count > 0 ? kept.Pop() : fx.CreateInstance();
    }

    /// <summary>Stops a device voice; one of a clip in memory is kept for the clip's next start, any other is freed.</summary>
    void Retire(SoundEffectInstance device, SoundEffect? fx)
    {
        try { device.Stop(); }
        catch (Exception) { fx = null; }
        if (fx != null && device is not DynamicSoundEffectInstance && !silent && !_disposed && !fx.IsDisposed)
        {
            if (!_spare.TryGetValue(fx, out var kept)) _spare[fx] = kept = new Stack<SoundEffectInstance>(SparePerClip);
            if (kept.Count < SparePerClip) { kept.Push(device); return; }
        }
        try { device.Dispose(); } catch (Exception) { }
    }

    /// <summary>Frees every kept device voice (the device closes or failed).</summary>
    void FreeSpare()
    {
        foreach (var kept in _spare.Values)
            while (kept.Count > 0)
            {
                try { kept.Pop().Dispose(); } catch (Exception) { }
            }
        _spare.Clear();
    }
}
