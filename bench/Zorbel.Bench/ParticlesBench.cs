using System.Diagnostics;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.Bench;

/// <summary>
/// Frame cost of the effects: 4 smoke-like systems holding 200 live particles between them, 8
/// animators, and 50 audio sources in a silent world (loops whose volume and pitch change every
/// frame, clips that end and restart, two one-shots and a sound at a point every frame).
/// Particles are also drawn into a context that discards them. Goal: steady frames allocate nothing.
/// </summary>
public sealed class ParticlesBench : IBenchmark
{
    public string Name => "particles-audio";

    sealed class NullDraw : IDrawContext
    {
        public int sprites;
        public void DrawSprite(Sprite sprite, Vector3 position, float rotationDegrees, Vector2 scale, Color tint, bool flipX = false, bool flipY = false) => sprites++;
        public void DrawText(TextRenderer text, Vector3 position, float lineHeight, Color tint) { }
    }

    sealed class Churn : Behaviour
    {
        public AudioSource[] sources = [];
        public AudioClip[] clicks = [];
        int _frame;
        protected override void Update()
        {
            _frame++;
            float t = (float)Time.time;
            for (int i = 0; i < sources.Length; i++)
            {
                var s = sources[i];
                s.volume = 0.5f + 0.5f * MathF.Sin(t + i);
                s.pitch = 1f + 0.2f * MathF.Sin(2 * t + i);
                if (!s.loop && !s.isPlaying) s.Play();
            }
            sources[_frame % sources.Length].PlayOneShot(clicks[_frame % clicks.Length], 0.5f);
            sources[(_frame + 7) % sources.Length].PlayOneShot(clicks[(_frame + 1) % clicks.Length]);
            AudioSource.PlayClipAtPoint(clicks[(_frame + 2) % clicks.Length], Vector3.Zero, 0.3f);
        }
    }

    public bool Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorbel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { return Measure(output, new ContentStore(dir)); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static bool Measure(TextWriter output, ContentStore content)
    {
        using var host = new HeadlessHost(content: content, audio: new AudioSystem(silent: true));
        var world = host.world;
        Rng.Seed(7);
        var png = new byte[24];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 73, 72, 68, 82, 0, 0, 0, 32, 0, 0, 0, 32 }.CopyTo(png, 0);
        var dot = new Sprite(Texture.FromEncoded(png)!, new Vector2(0.5f, 0.5f));

        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 4; i++)
        {
            var car = new GameObject($"CarBody{i}");
            car.transform.position = new Vector3(i * 3, 0, 0);
            var smoke = new GameObject("Smoke");
            smoke.transform.SetParent(car.transform);
            var ps = smoke.AddComponent<ParticleSystem>();
            ps.sprite = dot;
            ps.rateOverTime = 50;
            ps.startLifetimeMin = ps.startLifetimeMax = 1f;
            ps.maxParticles = 64;
            ps.startSize = 0.3f; ps.endSize = 1.2f;
            ps.endColor = new Color(1, 1, 1, 0);
            ps.gravity = -0.5f;
            ps.startRotationSpeedMin = -90; ps.startRotationSpeedMax = 90;
            ps.Play();
            systems.Add(ps);
        }

        var frames = Enumerable.Range(0, 6).Select(_ => dot).ToArray();
        for (int i = 0; i < 8; i++)
        {
            var boy = new GameObject($"Boy{i}");
            boy.AddComponent<SpriteRenderer>();
            var an = boy.AddComponent<Animator>();
            an.states.Add(new AnimatorState { name = "Dance", frames = frames, fps = 12, loop = false, next = "Walk" });
            an.states.Add(new AnimatorState { name = "Walk", frames = frames, fps = 10, loop = false, next = "Dance" });
            an.defaultState = "Dance";
            an.Play("Dance");
        }

        float[] Tone(float seconds) => new float[(int)(seconds * 22050)];
        var clicks = Enumerable.Range(0, 8).Select(i => AudioClip.Create($"click{i}", Tone(0.2f + 0.05f * i), 1, 22050)).ToArray();
        var holder = new GameObject("speakers");
        var sources = new AudioSource[50];
        for (int i = 0; i < sources.Length; i++)
        {
            var s = holder.AddComponent<AudioSource>();
            s.clip = AudioClip.Create($"loop{i}", Tone(i % 2 == 0 ? 2f : 0.3f + 0.01f * i), 1, 22050);
            s.loop = i % 2 == 0;
            s.Play();
            sources[i] = s;
        }
        holder.AddComponent<Churn>().sources = sources;
        holder.GetComponent<Churn>()!.clicks = clicks;

        var draw = new NullDraw();
        void Frame()
        {
            host.Step(1f / 60f);
            foreach (var ps in systems) ps.Draw(draw);
        }

        for (int i = 0; i < 600; i++) Frame();
        int live = systems.Sum(s => s.particleCount);

        const int measured = 3000;
        var clock = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < measured; i++) Frame();
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double usPerFrame = clock.Elapsed.TotalMilliseconds * 1000 / measured;
        double bytesPerFrame = allocated / (double)measured;
        output.WriteLine($"live particles {live} in {systems.Count} systems, {sources.Length} audio sources, {world.audio.voiceCount} voices sounding, 8 animators");
        output.WriteLine($"cost per frame: {usPerFrame:0.0} us (simulation, audio bookkeeping and particle drawing, {measured} frames)");
        output.WriteLine($"allocated per steady frame: {bytesPerFrame:0.##} bytes (goal 0)");
        bool ok = allocated == 0 && live >= 190;
        if (!ok) output.WriteLine(live < 190 ? "fewer live particles than meant" : "steady frames allocate");
        return ok;
    }
}
