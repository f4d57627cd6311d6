using Microsoft.Xna.Framework.Audio;

namespace Zorbel.Engine;

internal enum VoiceKind { Play, OneShot, Point }

/// <summary>One sound being played (or waiting for its delay): position, gains and its device voice.</summary>
internal sealed class Voice
{
    public int id;
    public bool inUse, started, paused, loop;
    public AudioClip clip = null!;
    public AudioSource? owner;
    public VoiceKind kind;
    public AudioGroup group;
    /// <summary>Time.time at which a delayed play starts.</summary>
    public double startAt;
    public double startedAt;
    public long order;
    /// <summary>Seconds into the clip.</summary>
    public double position;
    /// <summary>Volume scale of a one-shot (times the source's volume).</summary>
    public float scale = 1f;
    public float gain = 1f;
    /// <summary>Playback rate, the pitch multiplier within what the device can do.</summary>
    public float speed = 1f;

    public SoundEffectInstance? device;
    /// <summary>The clip's device sound that <see cref="device"/> plays (none for a streamed clip).</summary>
    public SoundEffect? deviceEffect;
    public AudioClip.ClipStream? stream;
    public float deviceGain = -1f, devicePitch = float.NaN;
    public bool deviceLoop;

    public void SyncFromOwner()
    {
        var o = owner!;
        gain = Math.Clamp(o.volume * scale, 0f, 1f);
        speed = AudioSource.Speed(o.pitch);
        if (kind == VoiceKind.Play) loop = o.loop;
    }
}
