using System.Diagnostics;
using System.Numerics;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The test assembly's own entry point. OpenAL reads its configuration once per process, so
/// the real-device tests run each scenario in a child process:
/// <c>dotnet Zorbel.Engine.Tests.dll audio-probe SCENARIO CONTENT_DIR</c>, with ALSOFT_CONF or
/// ALSOFT_DRIVERS set by the test. Frames are stepped at 1/60 s of frame time and paced to the
/// wall clock, because the wave backend writes the recording in real time.
/// Exit codes: 0 done, 3 no device opened, 2 bad arguments, 1 an exception escaped.
/// </summary>
public static class AudioDeviceProbe
{
    public const int NoDevice = 3;
    const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != "audio-probe") return 2;
        try { return Run(args[1], args[2]); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"probe failed: {e}");
            return 1;
        }
    }

    sealed class OnStart : Behaviour
    {
        public Action? action;
        protected override void Start() => action?.Invoke();
    }

    static int Run(string scenario, string contentDir)
    {
        var audio = AudioSystem.Open();
        // The recording starts with the device: times printed from here are times in it.
        var sinceOpen = Stopwatch.StartNew();
        void Asked() => Console.WriteLine($"asked={sinceOpen.Elapsed.TotalSeconds.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture)}");
        Console.WriteLine($"silent={audio.silent}");
        if (scenario == "nodevice") return NoDeviceRun(audio, contentDir);
        if (audio.silent) return NoDevice;
        if (scenario == "stream") AudioClip.streamThreshold = 0.5f;
        using var host = new HeadlessHost(content: new ContentStore(contentDir), audio: audio);
        var go = new GameObject("probe");
        // The first sound of a process pays for compiling the play path (some 20 ms late);
        // play an inaudible one first so the scenarios measure steady behaviour.
        var warm = go.AddComponent<AudioSource>();
        warm.clip = AudioClip.Create("warm-up", new float[2205], 1, 22050);
        warm.Play();
        AudioSource NewSource(string clip, float volume = 1f)
        {
            var s = go.AddComponent<AudioSource>();
            s.clip = Resources.Load<AudioClip>(clip) ?? throw new InvalidOperationException($"no clip {clip}");
            s.volume = volume;
            return s;
        }
        switch (scenario)
        {
            case "open":
                host.Step(Frame);
                break;
            case "delay":
            {
                // Decode both clips beforehand (inaudibly) so that neither start pays for it.
                var quiet = NewSource("marker", 0f);
                quiet.Play();
                quiet.clip = Resources.Load<AudioClip>("tone");
                quiet.Play();
                quiet.Stop();
                // After a few frames of warm-up, both requests in the same frame: the marker now,
                // the tone 0.6 s of frame time later.
                RealTime(host, 1.5f, frame =>
                {
                    if (frame != 10) return;
                    go.AddComponent<OnStart>().action = () =>
                    {
                        NewSource("marker").Play();
                        NewSource("tone").PlayDelayed(0.6f);
                    };
                });
                break;
            }
            case "volume":
                go.AddComponent<OnStart>().action = () =>
                {
                    NewSource("tone", 3f).PlayDelayed(0.1f);
                    NewSource("tone", 1f).PlayDelayed(0.6f);
                    NewSource("tone", 0.5f).PlayDelayed(1.1f);
                };
                RealTime(host, 1.6f, null);
                break;
            case "pause":
            {
                AudioSource? s = null;
                go.AddComponent<OnStart>().action = () => { s = NewSource("chirp"); s.Play(); };
                RealTime(host, 3.0f, frame =>
                {
                    if (frame == 48) { s!.Pause(); Console.WriteLine($"paused at {s.time:0.000}"); }
                    if (frame == 78) s!.Play();
                });
                break;
            }
            case "stream":
            {
                AudioSource? music = null, ogg = null;
                go.AddComponent<OnStart>().action = () =>
                {
                    music = NewSource("music");
                    music.loop = true;
                    music.Play();
                    if (File.Exists(Path.Combine(contentDir, "resources", "song.ogg"))) { ogg = NewSource("song"); ogg.PlayDelayed(3.0f); }
                };
                RealTime(host, 4.4f, frame => { if (frame == 150) music!.Stop(); });
                Console.WriteLine($"streamed={music!.clip!.streamed}");
                break;
            }
            case "reuse":
            {
                // Clips decoded as they load, as in the window. The tone plays once, then three
                // times more, and the marker (never played before) once: the main thread allocates
                // nothing for those four starts.
                host.world.content.decodeOnLoad = true;
                var tone = Resources.Load<AudioClip>("tone");
                var marker = Resources.Load<AudioClip>("marker");
                long before = 0, bytes = -1;
                RealTime(host, 2.6f, frame =>
                {
                    if (frame == 5) AudioSource.PlayClipAtPoint(tone, Vector3.Zero);
                    if (frame == 40) before = GC.GetAllocatedBytesForCurrentThread();
                    if (frame is 45 or 70 or 95) AudioSource.PlayClipAtPoint(tone, Vector3.Zero);
                    if (frame == 120) AudioSource.PlayClipAtPoint(marker, Vector3.Zero);
                    if (frame == 150) bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                });
                Console.WriteLine($"bytes={bytes}");
                break;
            }
            case "reuse-delayed":
            {
                // A sound loaded and asked for with a delay (as a splash asks for its chime at its
                // start): its decode ends long before it starts, and its start allocates nothing.
                host.world.content.decodeOnLoad = true;
                long before = 0, bytes = -1;
                RealTime(host, 1.6f, frame =>
                {
                    if (frame == 5) go.AddComponent<OnStart>().action = () => NewSource("tone").PlayDelayed(1.0f);
                    // Frames 55-74: the tone starts in frame 65 and is still sounding at the end.
                    if (frame == 55) before = GC.GetAllocatedBytesForCurrentThread();
                    if (frame == 75) bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                });
                Console.WriteLine($"bytes={bytes}");
                break;
            }
            case "late-decode":
                // A clip loaded and played in the same frame while its decode is still under way
                // on its worker thread: the first play does not wait at all.
                AudioClip.decodeWaitMs = 0;
                RealTime(host, 1.0f, frame => { if (frame == 10) { Asked(); AudioSource.PlayClipAtPoint(Resources.Load<AudioClip>("tone"), Vector3.Zero); } });
                break;
            case "ahead":
            case "ahead-hurried":
                // As above, but the clip is handed to the device ahead (as the window does with the
                // first scene's sounds while it opens), waiting for its decode or, hurried, not at all.
                AudioClip.decodeWaitMs = 0;
                RealTime(host, 1.0f, frame =>
                {
                    if (frame != 10) return;
                    Asked();
                    var clip = Resources.Load<AudioClip>("tone")!;
                    audio.ReadyAhead(clip, scenario == "ahead" ? new TaskCompletionSource().Task : Task.CompletedTask);
                    AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
                });
                break;
            case "duck":
            {
                // Music (a steady 10 kHz tone, above anything the voice says) and, a second in,
                // a word spoken over it.
                AudioMix.isVoiceClip = n => n.StartsWith("letters/s_", StringComparison.Ordinal);
                AudioSource? music = null;
                var word = NewSource("letters/s_word_monkey", 0f);
                word.Play();
                word.Stop();
                word.volume = 1f;
                go.AddComponent<OnStart>().action = () =>
                {
                    music = NewSource("high", 0.5f);
                    music.group = AudioGroup.Music;
                    music.loop = true;
                    music.Play();
                };
                RealTime(host, 3.2f, frame =>
                {
                    if (frame == 61) { word.Play(); Console.WriteLine($"word at frame {frame}"); }
                    if (frame % 6 == 0) Console.WriteLine($"duck {frame} {audio.musicDuckDb:0.00}");
                });
                break;
            }
            default:
                return 2;
        }
        // Let the mixer write the tail before the process ends.
        Thread.Sleep(300);
        return 0;
    }

    static void RealTime(HeadlessHost host, float seconds, Action<int>? beforeFrame)
    {
        var clock = Stopwatch.StartNew();
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int k = 1; k <= frames; k++)
        {
            beforeFrame?.Invoke(k);
            host.Step(Frame);
            var due = TimeSpan.FromSeconds(k * (double)Frame);
            while (clock.Elapsed < due)
            {
                var left = due - clock.Elapsed;
                if (left > TimeSpan.FromMilliseconds(2)) Thread.Sleep(left - TimeSpan.FromMilliseconds(1));
                else Thread.SpinWait(100);
            }
        }
    }

    /// <summary>With no device everything is exercised and nothing may throw; the bookkeeping still runs.</summary>
    static int NoDeviceRun(AudioSystem audio, string contentDir)
    {
        AudioClip.streamThreshold = 0.5f;
        using var host = new HeadlessHost(content: new ContentStore(contentDir), audio: audio);
        var go = new GameObject("probe");
        var s = go.AddComponent<AudioSource>();
        s.clip = Resources.Load<AudioClip>("tone");
        s.Play();
        var music = go.AddComponent<AudioSource>();
        music.clip = Resources.Load<AudioClip>("music");
        music.loop = true;
        music.Play();
        s.PlayOneShot(Resources.Load<AudioClip>("marker"), 0.5f);
        AudioSource.PlayClipAtPoint(Resources.Load<AudioClip>("marker"), Vector3.Zero);
        s.PlayDelayed(0.35f);
        for (int i = 0; i < 30; i++) host.Step(Frame);
        s.Pause();
        music.pitch = 1.5f;
        music.volume = 0.2f;
        for (int i = 0; i < 10; i++) host.Step(Frame);
        s.Play();
        for (int i = 0; i < 30; i++) host.Step(Frame);
        Console.WriteLine($"log={audio.playLog.Count} musicPlaying={music.isPlaying} tonePlaying={s.isPlaying}");
        s.Stop();
        music.Stop();
        return 0;
    }
}
