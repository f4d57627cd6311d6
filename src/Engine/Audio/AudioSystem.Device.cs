using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Zorbel.Engine;

// The sound device: opening it, handing voices to it, closing it.
public sealed partial class AudioSystem
{
    void OpenDevice(Voice v)
    {
        try
        {
            if (v.clip.streamed)
            {
                var stream = v.clip.OpenStream();
                if (stream == null) return;
                var dyn = new DynamicSoundEffectInstance(stream.rate, stream.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                v.stream = stream;
                v.device = dyn;
                v.deviceLoop = v.loop;
                ApplyToDevice(v, force: true);
                Feed(stream, dyn, v.loop);
                GiveDeviceRoom();
                dyn.Play();
            }
            else
            {
                var fx = v.clip.Effect();
                if (fx == null) return;
                _decoded.Add(v.clip);
                var inst = Instance(fx);
                inst.IsLooped = v.loop;
                v.deviceEffect = fx;
                v.deviceLoop = v.loop;
                v.device = inst;
                ApplyToDevice(v, force: true);
                GiveDeviceRoom();
                inst.Play();
            }
        }
        catch (Exception e) { CloseDevice(v); DeviceFailed(e); }
    }

    void ApplyToDevice(Voice v, bool force = false)
    {
        var d = v.device;
        if (d == null) return;
        try
        {
            float gain = MixGain(v);
            float octaves = Math.Clamp(MathF.Log2(v.speed), -1f, 1f);
            if (force || gain != v.deviceGain) { d.Volume = gain; v.deviceGain = gain; }
            if (force || octaves != v.devicePitch) { d.Pitch = octaves; v.devicePitch = octaves; }
            if (v.stream == null && v.loop != v.deviceLoop) { d.IsLooped = v.loop; v.deviceLoop = v.loop; }
        }
        catch (Exception e) { DeviceFailed(e); }
    }

    void CloseDevice(Voice v)
    {
        var d = v.device;
        v.device = null;
        if (d != null) Retire(d, v.deviceEffect);
        v.deviceEffect = null;
        v.stream?.Dispose();
        v.stream = null;
    }

    void FeedStreams()
    {
        try
        {
            // Dynamic voices learn which buffers have played only from the dispatcher (voices of
            // clips in memory need none of it).
            if (AnyDynamic()) FrameworkDispatcher.Update();
            foreach (var v in _voices)
                if (v.device is DynamicSoundEffectInstance dyn && v.started && !v.paused) Feed(v.stream!, dyn, v.loop);
            foreach (var d in _draining)
                if (d.device is DynamicSoundEffectInstance dyn && d.stream != null) Feed(d.stream, dyn, loop: false);
        }
        catch (Exception e) { DeviceFailed(e); }
    }

    bool AnyDynamic()
    {
        foreach (var v in _voices) if (v.device is DynamicSoundEffectInstance) return true;
        foreach (var d in _draining) if (d.device is DynamicSoundEffectInstance) return true;
        return false;
    }

    void Feed(AudioClip.ClipStream s, DynamicSoundEffectInstance dyn, bool loop)
    {
        _streamBuffer ??= new byte[StreamBufferFrames * 4];
        int rewinds = 0;
        while (dyn.PendingBufferCount < StreamQueuedBuffers)
        {
            int n = s.Read(_streamBuffer);
            if (n == 0)
            {
                if (!loop || rewinds++ > 0) return;
                s.Rewind();
                continue;
            }
            dyn.SubmitBuffer(_streamBuffer, 0, n);
        }
    }

    void ReapDrained()
    {
        for (int i = _draining.Count - 1; i >= 0; i--)
        {
            var d = _draining[i];
            bool done;
            try
            {
                done = Time.time >= d.until || silent
                    || (d.device is DynamicSoundEffectInstance dyn ? dyn.PendingBufferCount == 0 : d.device.State == SoundState.Stopped);
            }
            catch (Exception) { done = true; }
            if (!done) continue;
            Retire(d.device, d.effect);
            d.stream?.Dispose();
            _draining.RemoveAt(i);
        }
    }

    void DeviceFailed(Exception e)
    {
        Log.Once("audio|failed|" + e.GetType().FullName, $"[audio] the audio device failed ({e.GetType().Name}: {e.Message}); the game goes on silent");
        silent = true;
        foreach (var v in _voices) CloseDevice(v);
        ReapDrained();
        FreeSpare();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _voices.Count - 1; i >= 0; i--) End(_voices[i]);
        foreach (var d in _draining)
        {
            try { d.device.Stop(); d.device.Dispose(); } catch (Exception) { }
            d.stream?.Dispose();
        }
        _draining.Clear();
        FreeSpare();
        foreach (var c in _decoded) c.ReleaseDevice();
        _decoded.Clear();
    }
}
