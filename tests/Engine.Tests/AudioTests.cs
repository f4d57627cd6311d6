using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>Audio in a silent world: the same bookkeeping as with a device, stepped with chosen frame times.</summary>
public sealed class AudioTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly AudioTestContent _content = new();
    HeadlessHost? _host;

    HeadlessHost Host()
    {
        _host ??= new HeadlessHost(content: _content.store, audio: new AudioSystem(silent: true));
        return _host;
    }

    AudioSystem Audio => Host().world.audio;

    public void Dispose()
    {
        _host?.Dispose();
        _content.Dispose();
    }

    AudioClip Clip(string name, float seconds, float hz = 440f)
    {
        _content.Wav(name, AudioTestContent.Tone(seconds, hz));
        Host();
        return Resources.Load<AudioClip>(name) ?? throw new InvalidOperationException("fixture did not load");
    }

    AudioSource Source(AudioClip? clip, string name = "speaker")
    {
        Host();
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>Runs an action in the Start of a fresh object (as game components do).</summary>
    sealed class OnStart : Behaviour
    {
        public Action? action;
        protected override void Start() => action?.Invoke();
    }

    sealed class EveryFrame : Behaviour
    {
        public Action? action;
        protected override void Update() => action?.Invoke();
    }

    // ---- clips -------------------------------------------------------------------------------

    public static TheoryData<string, int, int, float> WavFormats => new()
    {
        { "mono 44.1 kHz", 1, 44100, 0.5f },
        { "stereo 22.05 kHz", 2, 22050, 1.25f },
        { "mono 96 kHz (resampled for the device)", 1, 96000, 0.2f },
        { "stereo 8 kHz", 2, 8000, 2f },
    };

    [Theory, MemberData(nameof(WavFormats))]
    public void Wav_clips_report_length_rate_and_channels_from_their_header(string label, int channels, int rate, float seconds)
    {
        _content.Wav("sfx/a", AudioTestContent.Tone(seconds, 440, rate: rate, channels: channels), channels, rate);
        Host();
        var clip = Resources.Load<AudioClip>("sfx/a");
        Assert.NotNull(clip);
        Assert.Equal("sfx/a", clip!.name);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.True(Math.Abs(clip.length - seconds) < 1e-3, $"{label}: length {clip.length}");
        Assert.True(clip.isValid, label);
    }

    [Fact]
    public void A_wav_clips_first_play_reads_nothing_from_its_file_even_when_no_decode_has_read_its_header()
    {
        // Its header comes with the load: read at the first play, it opened the file in that
        // frame (4.4 KB on the main thread) whenever the decode on a worker had not got to it.
        _content.Wav("sfx/first", AudioTestContent.Tone(0.4f, 440));
        _content.Wav("sfx/second", AudioTestContent.Tone(0.6f, 330));
        var warm = Source(Clip("sfx/first", 0.4f));
        warm.Play();
        Host().Step(Frame);
        warm.Stop();
        Host().Step(Frame);
        var clip = Resources.Load<AudioClip>("sfx/second")!;
        var s = Source(clip, "second speaker");
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Play();
        Host().Step(Frame);
        float length = clip.length;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(s.isPlaying);
        Assert.Equal(0.6f, length, 3);
        Assert.True(bytes == 0, $"the first play allocated {bytes} B");
    }

    [Fact]
    public void Wav_whose_writer_left_the_data_size_open_is_measured_to_the_end_of_the_file()
    {
        var samples = AudioTestContent.Tone(0.75f, 440);
        _content.Raw("sfx/open", ".wav", AudioTestContent.WavBytes(samples, 1, 44100, dataSize: 0xFFFFFFFF));
        Host();
        Assert.Equal(0.75f, Resources.Load<AudioClip>("sfx/open")!.length, 3);
    }

    [Fact]
    public void Ogg_clips_report_their_length()
    {
        if (!_content.Ogg("music/song", 1.5f, 330, 44100, 2)) return; // sox with Vorbis is not installed
        Host();
        var clip = Resources.Load<AudioClip>("music/song");
        Assert.NotNull(clip);
        Assert.Equal(2, clip!.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1.5f, clip.length, 2);
    }

    [Fact]
    public void Files_that_are_not_sound_load_as_nothing_and_undecodable_sounds_play_silence()
    {
        _content.Raw("sfx/text", ".wav", "this is not a sound at all"u8.ToArray());
        _content.Raw("sfx/ogg", ".ogg", "OggS but nothing after it"u8.ToArray());
        _content.Raw("sfx/eight", ".wav", AudioTestContent.WavBytes(AudioTestContent.Tone(0.5f, 440), 1, 44100, bits: 8));
        _content.Raw("sfx/float", ".wav", AudioTestContent.WavBytes(AudioTestContent.Tone(0.5f, 440), 1, 44100, format: 3));
        Host();
        Assert.Null(Resources.Load<AudioClip>("sfx/text"));
        Assert.Null(Resources.Load<AudioClip>("sfx/missing"));
        foreach (var name in new[] { "sfx/ogg", "sfx/eight", "sfx/float" })
        {
            var clip = Resources.Load<AudioClip>(name);
            Assert.NotNull(clip);
            Assert.False(clip!.isValid, name);
            Assert.Equal(0f, clip.length);
            var s = Source(clip);
            s.Play();
            s.PlayOneShot(clip);
            AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
            Host().Step(Frame);
            Assert.False(s.isPlaying, name);
        }
        Assert.Equal(0, Audio.voiceCount);
    }

    [Fact]
    public void A_missing_clip_is_silence_and_nothing_throws()
    {
        var s = Source(null);
        s.Play();
        s.PlayDelayed(0.1f);
        s.PlayOneShot(null);
        s.Pause();
        s.Play();
        s.Stop();
        AudioSource.PlayClipAtPoint(null, Vector3.One);
        Host().Run(0.5f);
        Assert.False(s.isPlaying);
        Assert.Empty(Audio.playLog);
    }

    [Fact]
    public void Without_a_world_every_call_is_quiet()
    {
        var clip = AudioClip.Create("beep", AudioTestContent.Tone(0.1f, 440), 1, 44100);
        AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        var sys = new AudioSystem(silent: true);
        sys.Update(0.1f);
        sys.Dispose();
        sys.Dispose();
    }

    // ---- volume and pitch --------------------------------------------------------------------

    public static TheoryData<float, float> Volumes => new()
    {
        { 3f, 1f }, { 10f, 1f }, { 1f, 1f }, { 0.5f, 0.5f }, { 0f, 0f }, { -2f, 0f }, { float.NaN, 0f },
    };

    [Theory, MemberData(nameof(Volumes))]
    public void Volume_is_held_within_0_and_1_and_played_at_that(float set, float expected)
    {
        var s = Source(Clip("sfx/a", 1f));
        s.volume = set;
        Assert.Equal(expected, s.volume);
        s.Play();
        Assert.Equal(expected, Audio.playLog[^1].volume);
        Assert.Equal(expected, s.mainVoice!.gain);
    }

    [Fact]
    public void Volume_and_pitch_changed_while_playing_reach_the_voice_in_the_same_frame()
    {
        var s = Source(Clip("sfx/a", 5f));
        s.Play();
        float t = 0;
        var go = new GameObject("fader");
        go.AddComponent<EveryFrame>().action = () => { t += Time.deltaTime; s.volume = 1f - t; s.pitch = 1f + t; };
        var host = Host();
        host.Step(0.25f);
        Assert.Equal(0.75f, s.mainVoice!.gain, 4);
        Assert.Equal(1.25f, s.mainVoice.speed, 4);
        host.Step(0.25f);
        Assert.Equal(0.5f, s.mainVoice!.gain, 4);
        Assert.Equal(1.5f, s.mainVoice.speed, 4);
    }

    public static TheoryData<float, float> Pitches => new()
    {
        // pitch, seconds a 1 s clip takes
        { 1f, 1f }, { 2f, 0.5f }, { 0.5f, 2f }, { 4f, 0.5f }, { 0.1f, 2f }, { 0f, 2f },
    };

    [Theory, MemberData(nameof(Pitches))]
    public void Pitch_speeds_playback_within_an_octave_either_way(float pitch, float lasts)
    {
        var s = Source(Clip("sfx/a", 1f));
        s.pitch = pitch;
        s.Play();
        var host = Host();
        host.Run(lasts - 0.05f);
        Assert.True(s.isPlaying, $"pitch {pitch} ended before {lasts - 0.05f} s");
        host.Run(0.1f);
        Assert.False(s.isPlaying, $"pitch {pitch} still playing after {lasts + 0.05f} s");
    }

    // ---- play, delay, pause, stop ------------------------------------------------------------

    [Fact]
    public void A_clip_stops_playing_once_its_length_has_passed_unless_it_loops()
    {
        var clip = Clip("sfx/a", 0.5f);
        var once = Source(clip, "once");
        var looped = Source(clip, "looped");
        looped.loop = true;
        once.Play();
        looped.Play();
        var host = Host();
        host.Run(0.45f);
        Assert.True(once.isPlaying);
        Assert.True(once.time > 0.4f && once.time < 0.5f, $"time {once.time}");
        host.Run(0.1f);
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);
        host.Run(3f);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0f, 0.5f);
    }

    [Theory]
    [InlineData(1f / 60f, 37.0 / 60)] // asked at 1/60 s: 0.6 s later is frame 37
    [InlineData(0.25f, 1.0)]          // asked at 0.25 s: 0.85 s falls inside the frame ending at 1.0 s
    [InlineData(1f, 2.0)]
    public void A_delayed_play_starts_in_the_first_frame_its_delay_of_frame_time_has_passed(float frame, double expectedStart)
    {
        var clip = Clip("sfx/chime", 1f);
        AudioSource? s = null;
        double askedAt = -1;
        var go = new GameObject("splash");
        go.AddComponent<OnStart>().action = () =>
        {
            s = go.AddComponent<AudioSource>();
            s.clip = clip;
            askedAt = Time.time;
            s.PlayDelayed(0.6f);
        };
        var host = Host();
        host.Step(frame);
        Assert.True(s!.isPlaying, "a delayed play counts as playing while it waits");
        Assert.Equal(0f, s.time);
        for (int i = 0; i < 200 && Audio.playLog.Count == 0; i++) host.Step(frame);
        var started = Assert.Single(Audio.playLog);
        Assert.Equal("play", started.kind);
        Assert.Equal("sfx/chime", started.clip);
        Assert.Equal(expectedStart, started.time, 4);
        Assert.InRange(started.time - askedAt, 0.6 - 1e-4, 0.6 + frame);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_but_play_after_pause_resumes()
    {
        var s = Source(Clip("sfx/a", 3f));
        var host = Host();
        s.Play();
        host.Run(1f);
        Assert.Equal(1f, s.time, 2);

        s.Play();
        Assert.Equal(0f, s.time);
        host.Run(0.5f);
        Assert.Equal(0.5f, s.time, 2);

        s.Pause();
        Assert.False(s.isPlaying);
        host.Run(1f);
        Assert.Equal(0.5f, s.time, 2);

        s.Play();
        Assert.True(s.isPlaying);
        host.Run(0.5f);
        Assert.Equal(1f, s.time, 2);
        // Two plays and one resume: the log holds the two starts only.
        Assert.Equal(2, Audio.playLog.Count);
    }

    [Fact]
    public void Stop_ends_the_clip_its_one_shots_and_a_waiting_delayed_play()
    {
        var clip = Clip("sfx/a", 2f);
        var s = Source(clip);
        s.Play();
        s.PlayOneShot(clip);
        Assert.Equal(2, Audio.voiceCount);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, Audio.voiceCount);

        s.PlayDelayed(0.2f);
        s.Stop();
        Host().Run(0.5f);
        Assert.False(s.isPlaying);
        Assert.Equal(2, Audio.playLog.Count);

        // Play after a stop starts over rather than resuming.
        s.Play();
        Host().Run(0.3f);
        s.Pause();
        s.Stop();
        s.Play();
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void One_shots_play_over_the_clip_at_source_volume_times_scale_and_pause_with_it()
    {
        var music = Clip("music", 5f);
        var siren = Clip("siren", 1f);
        var s = Source(music);
        s.volume = 0.5f;
        s.Play();
        s.PlayOneShot(siren, 0.3f);
        s.PlayOneShot(siren, 4f);
        Assert.Equal(new[] { ("music", "play", 0.5f), ("siren", "oneshot", 0.15f), ("siren", "oneshot", 1f) },
            Audio.playLog.Select(e => (e.clip, e.kind, (float)Math.Round(e.volume, 4))).ToArray());
        Assert.Equal(3, Audio.voiceCount);

        s.Pause();
        Assert.Equal(0, Audio.voiceCount);
        Host().Run(2f);
        s.Play();
        Assert.Equal(3, Audio.voiceCount);
        Host().Run(1.1f);
        Assert.Equal(1, Audio.voiceCount); // the one-shots ended, the clip plays on
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        var s = Source(null);
        s.PlayOneShot(Clip("siren", 0.5f), 0.3f);
        Assert.True(s.isPlaying);
        Host().Run(0.6f);
        Assert.False(s.isPlaying);

        // Paused with only a one-shot sounding, a play has nothing to resume and starts the clip.
        s.clip = Clip("music", 5f);
        s.PlayOneShot(s.clip);
        s.Pause();
        s.Play();
        Assert.NotNull(s.mainVoice);
        Assert.Equal(2, Audio.voiceCount);
    }

    [Fact]
    public void A_sound_at_a_point_outlives_the_object_that_started_it()
    {
        var clip = Clip("sfx/click", 1f);
        var piece = new GameObject("piece");
        piece.AddComponent<OnStart>().action = () =>
        {
            AudioSource.PlayClipAtPoint(clip, new Vector3(50, 50, 50), 0.7f);
            GameObject.Destroy(piece);
        };
        var host = Host();
        host.Step(Frame);
        Assert.False(piece.isAlive);
        Assert.Equal(1, Audio.voiceCount);
        var e = Assert.Single(Audio.playLog);
        Assert.Equal(("sfx/click", "point", 0.7f), (e.clip, e.kind, e.volume));
        host.Run(0.9f);
        Assert.Equal(1, Audio.voiceCount);
        host.Run(0.2f);
        Assert.Equal(0, Audio.voiceCount);
    }

    // ---- life of the component ---------------------------------------------------------------

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_source()
    {
        var clip = Clip("sfx/a", 5f);
        var a = Source(clip, "a");
        var b = Source(clip, "b");
        a.Play();
        b.Play();
        b.PlayOneShot(clip);
        var host = Host();
        a.gameObject.SetActive(false);
        Assert.False(a.isPlaying);
        a.gameObject.SetActive(true);
        Assert.False(a.isPlaying);
        a.Play();
        Assert.True(a.isPlaying);
        a.enabled = false;
        Assert.False(a.isPlaying);

        GameObject.Destroy(b.gameObject);
        host.Step(Frame);
        Assert.Equal(0, Audio.voiceCount);
        // A source that takes no part in the world does not start.
        a.Play();
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_once_when_the_source_first_takes_part()
    {
        var clip = Clip("sfx/a", 5f);
        var host = Host();
        var go = new GameObject("held");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = true;
        Assert.False(s.isPlaying);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(s.isPlaying);
        Assert.Single(Audio.playLog);

        var copy = GameObject.Instantiate(go);
        Assert.True(copy.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(2, Audio.playLog.Count);
        host.Step(Frame);
    }

    [Fact]
    public void The_music_kept_across_scene_loads_plays_on_without_restarting()
    {
        _content.Scene("Other", """{ "objects": [ { "name": "thing" } ] }""");
        var host = Host();
        var song = Source(Clip("music", 30f), "song");
        song.loop = true;
        GameObject.DontDestroyOnLoad(song.gameObject);
        var local = Source(Clip("sfx/a", 30f), "local");
        song.Play();
        local.Play();
        host.Run(1f);
        for (int i = 0; i < 3; i++) { Scenes.LoadScene("Other"); host.Step(Frame); }
        Assert.True(song.isPlaying);
        Assert.True(song.time > 1f);
        Assert.False(local.isAlive);
        Assert.Equal(1, Audio.voiceCount);
        Assert.Equal(2, Audio.playLog.Count);
    }

    // ---- limits ------------------------------------------------------------------------------

    [Fact]
    public void Hammering_one_clip_starts_it_only_a_few_times_within_50_ms_but_logs_every_press()
    {
        var clip = Clip("sfx/click", 1f);
        var host = Host();
        for (int i = 0; i < 10; i++) AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        Assert.Equal(AudioSystem.MaxRepeatsPerWindow, Audio.voiceCount);
        Assert.Equal(10, Audio.playLog.Count);
        host.Run(0.06f);
        AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        Assert.Equal(AudioSystem.MaxRepeatsPerWindow + 1, Audio.voiceCount);
    }

    [Fact]
    public void The_play_log_keeps_the_newest_sounds_of_a_long_session()
    {
        var clip = AudioClip.Create("tick", AudioTestContent.Tone(0.01f, 440), 1, 44100);
        var host = Host();
        for (int i = 0; i < AudioSystem.LogCapacity + 10; i++)
        {
            AudioSource.PlayClipAtPoint(clip, Vector3.Zero, (i % 100) / 100f);
            if (i % 3 == 2) host.Step(Frame);
        }
        Assert.Equal(AudioSystem.LogCapacity / 2 + 10, Audio.playLog.Count);
        Assert.Equal(((AudioSystem.LogCapacity + 9) % 100) / 100f, Audio.playLog[^1].volume);
        Assert.True(Audio.playLog[0].time < Audio.playLog[^1].time);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_one_shot_is_dropped_and_sources_keep_their_clips()
    {
        var host = Host();
        var clips = Enumerable.Range(0, 40).Select(i => Clip($"sfx/n{i}", 2f)).ToArray();
        var music = Source(Clip("music", 20f), "song");
        music.Play();
        var first = Source(null, "first");
        first.PlayOneShot(clips[0]);
        host.Step(Frame);
        for (int i = 1; i < 40; i++) AudioSource.PlayClipAtPoint(clips[i], Vector3.Zero);
        Assert.Equal(AudioSystem.MaxVoices, Audio.voiceCount);
        Assert.True(music.isPlaying);
        Assert.False(first.isPlaying, "the oldest one-shot goes first");

        // With every voice taken by sources' clips, a source's clip still starts, a one-shot does not.
        var sources = Enumerable.Range(0, AudioSystem.MaxVoices).Select(i => Source(clips[i], $"s{i}")).ToList();
        foreach (var s in sources) s.Play();
        Assert.All(sources, s => Assert.True(s.isPlaying));
        Assert.True(music.isPlaying);
        var late = Source(null, "late");
        late.PlayOneShot(clips[39]);
        Assert.False(late.isPlaying);
    }
}
