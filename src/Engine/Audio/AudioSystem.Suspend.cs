namespace Zorbel.Engine;

/// <summary>Holding every sound while the window is hidden, and letting them go on where they were.</summary>
public sealed partial class AudioSystem
{
    readonly List<Voice> _suspended = new();

    /// <summary>True while <see cref="Suspend"/> holds the sounds.</summary>
    public bool suspended { get; private set; }

    /// <summary>Pauses, at the device, every voice that is sounding (the music too); the game's own play and pause state is untouched.</summary>
    public void Suspend()
    {
        if (suspended || _disposed) return;
        suspended = true;
        foreach (var v in _voices)
        {
            if (!v.inUse || v.paused || v.device == null) continue;
            try { v.device.Pause(); _suspended.Add(v); } catch (Exception e) { DeviceFailed(e); }
        }
        foreach (var d in _draining)
            try { d.device.Pause(); } catch (Exception) { }
    }

    /// <summary>Lets the voices held by <see cref="Suspend"/> sound on from where they stopped.</summary>
    public void Resume()
    {
        if (!suspended) return;
        suspended = false;
        foreach (var v in _suspended)
        {
            if (!v.inUse || v.paused || v.device == null) continue;
            try { v.device.Resume(); } catch (Exception e) { DeviceFailed(e); }
        }
        _suspended.Clear();
        foreach (var d in _draining)
            try { d.device.Resume(); } catch (Exception) { }
    }
}
