using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>The two volumes and the music ducking under voices, in a silent world stepped frame by frame.</summary>
public sealed class AudioMixTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly AudioTestContent _content = new();
    readonly HeadlessHost _host;
    readonly Func<string, bool>? _rule = AudioMix.isVoiceClip;

    public AudioMixTests()
    {
        _content.Wav("music", AudioTestContent.Tone(2f, 110f));
        _content.Wav("words/hello", AudioTestContent.Tone(0.8f, 900f));
        _content.Wav("click", AudioTestContent.Tone(0.2f, 2000f));
        _host = new HeadlessHost(content: _content.store, audio: new AudioSystem(silent: true));
        AudioMix.isVoiceClip = n => n.StartsWith("words/", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        AudioMix.isVoiceClip = _rule;
        _host.Dispose();
        _content.Dispose();
    }

    AudioSystem Audio => _host.world.audio;

    AudioSource Source(string clip, AudioGroup group = AudioGroup.Effects, bool loop = false)
    {
        var s = new GameObject(clip).AddComponent<AudioSource>();
        s.clip = Resources.Load<AudioClip>(clip);
        s.group = group;
        s.loop = loop;
        return s;
    }

    static float Db(float gain) => 20f * MathF.Log10(gain);

    [Theory]
    [InlineData("a source's clip")]
    [InlineData("a one-shot")]
    [InlineData("a sound at a point")]
    public void The_music_ducks_10_dB_within_0_1_s_of_a_voice_and_is_back_within_0_5_s_after_it(string how)
    {
        var music = Source("music", AudioGroup.Music, loop: true);
        music.volume = 0.5f;
        music.Play();
        _host.Run(0.5f);
        float full = Audio.HeardGain(music);
        Assert.Equal(0.5f, full, 3);

        var word = Resources.Load<AudioClip>("words/hello");
        var speaker = Source("click");
        switch (how)
        {
            case "a source's clip": speaker.clip = word; speaker.Play(); break;
            case "a one-shot": speaker.PlayOneShot(word); break;
            default: AudioSource.PlayClipAtPoint(word, default); break;
        }
        var curve = new List<(float t, float db)>();
        for (float t = 0; t < 2f; t += Frame)
        {
            _host.Step(Frame);
            curve.Add((t + Frame, Db(Audio.HeardGain(music) / full)));
        }
        // Down by 10 dB before 0.1 s have passed and held there while the word lasts (0.8 s) ...
        Assert.All(curve.Where(c => c.t >= 0.1f && c.t <= 0.79f), c => Assert.InRange(c.db, -10.01f, -9.99f));
        // ... and back within 0.5 s after it, never above where it was.
        Assert.All(curve.Where(c => c.t >= 0.8f + 0.5f), c => Assert.Equal(0f, c.db, 2));
        Assert.All(curve, c => Assert.InRange(c.db, -10.01f, 0.001f));
        Assert.True(curve.First(c => c.t > 0.85f).db < -3f, "the music comes back smoothly, not at once");
    }

    [Fact]
    public void Effects_do_not_duck_the_music_and_the_two_volumes_are_separate()
    {
        var music = Source("music", AudioGroup.Music, loop: true);
        var click = Source("click", loop: true);
        music.Play();
        click.Play();
        _host.Run(0.3f);
        Assert.Equal(1f, Audio.HeardGain(music));
        Assert.Equal(0f, Audio.musicDuckDb);

        Audio.musicVolume = 0.4f;
        _host.Step(Frame);
        Assert.Equal(0.4f, Audio.HeardGain(music), 3);
        Assert.Equal(1f, Audio.HeardGain(click), 3);
        Audio.effectsVolume = 0.2f;
        Audio.musicVolume = 7f;      // held to 0..1
        _host.Step(Frame);
        Assert.Equal(1f, Audio.HeardGain(music), 3);
        Assert.Equal(0.2f, Audio.HeardGain(click), 3);

        // Pausing the music (the music switch) still pauses it, ducked or not.
        music.Pause();
        _host.Step(Frame);
        Assert.False(music.isPlaying);
        Assert.Equal(0f, Audio.HeardGain(music));
        music.Play();
        _host.Step(Frame);
        Assert.True(music.isPlaying);
    }
}
