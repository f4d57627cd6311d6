using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework.Audio;

namespace Zorbel.Engine;

/// <summary>
/// MonoGame keeps the sound device's sources in use, and the instances it plays, in lists made
/// small; the first time more sounds play at once than they hold (three sirens together) each
/// grows, a small allocation in a frame of play. Once the device is up they are given room for
/// every source the device has, through MonoGame's own fields (where a field is missing, in
/// another MonoGame, nothing is done), and its first start and stop are made once, silently.
/// </summary>
public sealed partial class AudioSystem
{
    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    static readonly Type? Controller = Kept.MonoGameType("Microsoft.Xna.Framework.Audio.OpenALSoundController");
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    static readonly Type? InstancePool = Kept.MonoGameType("Microsoft.Xna.Framework.Audio.SoundEffectInstancePool");
    static bool _deviceRoomGiven;

    /// <summary>True when this MonoGame has the lists looked for (tests pin it).</summary>
    internal static bool canGiveDeviceRoom =>
        Controller?.GetField("_instance", Private) != null && Controller.GetField("inUseSourcesCollection", Private) != null
        && InstancePool?.GetField("_playingInstances", Private) != null && InstancePool.GetField("_pooledInstances", Private) != null;

    /// <summary>Once MonoGame's sound controller exists: its lists get room for all the device's sources.</summary>
    static void GiveDeviceRoom()
    {
        if (_deviceRoomGiven) return;
        try
        {
            var controller = Controller?.GetField("_instance", Private)?.GetValue(null);
            if (controller == null) return; // not made yet: asked again at the next start
            _deviceRoomGiven = true;
            int sources = Controller!.GetField("MAX_NUMBER_OF_SOURCES", Private)?.GetValue(null) is int n && n > 0 ? n : 256;
            Grow(Controller.GetField("inUseSourcesCollection", Private)?.GetValue(controller), sources);
            Grow(Controller.GetField("availableSourcesCollection", Private)?.GetValue(controller), sources);
            Grow(InstancePool?.GetField("_playingInstances", Private)?.GetValue(null), sources);
            Grow(InstancePool?.GetField("_pooledInstances", Private)?.GetValue(null), sources);
            WarmUp();
        }
        catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or ArgumentException or FieldAccessException)
        {
            Log.Once("audio-room", $"[audio] MonoGame's sound lists keep their own sizes ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// MonoGame's first start and stop of a sound in memory each make a little of their own, once
    /// in the process; a few silent samples are started at no volume and stopped here (in the
    /// frame that opens the first sound), so that the game's first chime or tap makes nothing.
    /// </summary>
    static void WarmUp()
    {
        using var silence = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
        using var voice = silence.CreateInstance();
        voice.Volume = 0f;
        voice.Play();
        voice.Stop();
    }

    static void Grow(object? list, int room)
    {
        var capacity = list == null ? null : Kept.All(list.GetType()).GetProperty("Capacity");
        if (list is not ICollection || capacity == null) return;
        // On the thread that starts sounds, where MonoGame changes these lists too.
        if ((int)capacity.GetValue(list)! < room) capacity.SetValue(list, room);
    }
}
