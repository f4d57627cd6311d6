namespace Zorbel.Engine;

/// <summary>A voice whose clip was still decoding (on its worker thread) when it started.</summary>
public sealed partial class AudioSystem
{
    /// <summary>How late a sound may still start once its clip has decoded; later than that it stays silent.</summary>
    const double LateStartSeconds = 0.3;

    /// <summary>Gives a voice its device sound as soon as its clip's decode is done, if it is not too late for it.</summary>
    void OpenWhenDecoded(Voice v)
    {
        if (!v.started || v.stream != null || !v.clip.decodePending || !v.clip.decodeDone) return;
        if (v.position > LateStartSeconds && !v.loop) return;
        OpenDevice(v);
    }
}
