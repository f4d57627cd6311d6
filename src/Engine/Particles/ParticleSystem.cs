using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// Particles: a burst when played and, while playing, a steady emission; each particle flies
/// from the system's place in a cone, falls with gravity, turns, and changes size and colour
/// over its life.
///
/// Particles live in the space of the system's parent (the world when it has none): positions,
/// speeds and sizes are in the parent's units, and the parent's transform is applied when they
/// are drawn. So a sparkle put under a vehicle's outline is placed in the outline's coordinates,
/// and exhaust smoke under a car body travels with the body. Gravity pulls down in the world,
/// whatever the parent's rotation. The emitter itself is the system's local position, its
/// local rotation turns the emission direction, and its local scale scales the particles.
///
/// Emission: <see cref="Play"/> restarts: it emits <see cref="burstCount"/> particles at once
/// and then <see cref="rateOverTime"/> per second, for ever when <see cref="looping"/>, else for
/// <see cref="duration"/> seconds. <see cref="Stop"/> ends the emission; live particles finish
/// their lives. Deactivating the system clears its particles. The particle store is a fixed
/// array of <see cref="maxParticles"/>, so steady frames allocate nothing.
/// </summary>
public sealed partial class ParticleSystem : Renderer, ITicking
{
    public Sprite? sprite;
    /// <summary>Plays when the system first becomes live.</summary>
    public bool playOnAwake;
    /// <summary>Emit until stopped; otherwise emission ends <see cref="duration"/> seconds after Play.</summary>
    public bool looping = true;
    public float duration = 1f;
    /// <summary>Particles emitted per second while emitting.</summary>
    public float rateOverTime = 10f;
    /// <summary>Particles emitted at once by Play.</summary>
    public int burstCount;
    public int maxParticles = 100;
    /// <summary>Seconds each particle lives, drawn uniformly from min..max.</summary>
    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    /// <summary>Speed at emission in units per second, drawn uniformly from min..max.</summary>
    public float startSpeedMin = 1f, startSpeedMax = 1f;
    /// <summary>Direction of emission in degrees (0 along +x, 90 up), turned by the system's rotation.</summary>
    public float direction = 90f;
    /// <summary>Width of the emission cone in degrees around <see cref="direction"/> (360: all round).</summary>
    public float spreadAngle = 30f;
    /// <summary>Size (times the sprite's size) at birth and at the end of life, linear between.</summary>
    public float startSize = 1f, endSize = 1f;
    /// <summary>Colour at birth and at the end of life, linear between; times the material colour.</summary>
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;
    /// <summary>Spin in degrees per second, drawn uniformly from min..max; the start angle is random when <see cref="randomStartRotation"/>.</summary>
    public float startRotationSpeedMin, startRotationSpeedMax;
    public bool randomStartRotation;

    /// <summary>Hard ceiling on <see cref="maxParticles"/>.</summary>
    public const int ParticleLimit = 10000;

    struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, rotation, spin;
    }

    Particle[] _particles = [];
    int _count;
    bool _emitting;
    float _emitTime, _emitCarry;
    bool _awakePlayed;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool isPlaying => _emitting || _count > 0;
    public bool isEmitting => _emitting;
    public int particleCount => _count;

    /// <summary>Restarts: clears nothing that is alive, emits the burst, then emits over time.</summary>
    public void Play()
    {
        EnsureStore();
        _emitting = true;
        _emitTime = 0;
        _emitCarry = 0;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every particle at once.</summary>
    public void Clear() { _emitting = false; _count = 0; }

    void EnsureStore()
    {
        int cap = Math.Clamp(maxParticles, 0, ParticleLimit);
        if (_particles.Length == cap) return;
        var store = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, store, _count);
        _particles = store;
    }

    void Emit()
    {
        if (_count >= _particles.Length) return;
        var t = transform;
        float angle = (direction + t.localRotation + Rng.Range(-0.5f, 0.5f) * spreadAngle) * MathF.PI / 180f;
        float speed = Rng.Range(startSpeedMin, startSpeedMax);
        var local = t.localPosition;
        ref var p = ref _particles[_count++];
        p.position = new Vector2(local.X, local.Y);
        p.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        p.age = 0;
        p.lifetime = Math.Max(1e-4f, Rng.Range(startLifetimeMin, startLifetimeMax));
        p.rotation = randomStartRotation ? Rng.Range(0f, 360f) : 0f;
        p.spin = Rng.Range(startRotationSpeedMin, startRotationSpeedMax);
    }

    void ITicking.Tick(float dt)
    {
        if (_count == 0 && !_emitting) return;
        EnsureStore();
        var g = GravityInParentSpace();
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
        if (!_emitting) return;
        float span = dt;
        if (!looping)
        {
            span = Math.Min(dt, Math.Max(0f, duration - _emitTime));
            _emitTime += dt;
        }
        _emitCarry += Math.Max(0f, rateOverTime) * span;
        // A little slack, so that rate × time summed from float frames emits the whole count.
        while (_emitCarry >= 1f - 1e-4f) { _emitCarry -= 1f; Emit(); }
        if (_emitCarry < 0) _emitCarry = 0;
        if (_count >= _particles.Length) _emitCarry = Math.Min(_emitCarry, 1f);
        if (!looping && _emitTime >= duration) _emitting = false;
    }

    Vector2 GravityInParentSpace()
    {
        if (gravity == 0) return Vector2.Zero;
        var parent = transform.parent;
        var down = new Vector2(0, -gravity);
        if (parent == null) return down;
        if (!Matrix3x2.Invert(parent.localToWorld2D, out var inv)) return Vector2.Zero;
        return Vector2.TransformNormal(down, inv);
    }

    internal override void Draw(IDrawContext ctx)
    {
        if (sprite == null || _count == 0) return;
        var t = transform;
        var parent = t.parent;
        var m = parent?.localToWorld2D ?? Matrix3x2.Identity;
        float parentZ = parent?.position.Z ?? 0f;
        float parentRotation = parent?.rotation ?? 0f;
        var ps = parent?.lossyScale ?? Vector3.One;
        var own = t.localScale;
        var scale = new Vector2(ps.X * own.X, ps.Y * own.Y);
        float z = parentZ + t.localPosition.Z;
        var tint = sharedMaterial.color;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float k = p.age / p.lifetime;
            var c = Lerp(startColor, endColor, k) * tint;
            if (c.a <= 0) continue;
            float size = startSize + (endSize - startSize) * k;
            var w = Vector2.Transform(p.position, m);
            ctx.DrawSprite(sprite, new Vector3(w, z), parentRotation + p.rotation, scale * size, c);
        }
    }

    static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>A particle's place in world space, its size and colour (tests and tools).</summary>
    public bool GetParticle(int index, out Vector3 worldPosition, out float size, out Color color)
    {
        worldPosition = default; size = 0; color = default;
        if (index < 0 || index >= _count) return false;
        ref var p = ref _particles[index];
        var parent = transform.parent;
        var w = parent == null ? p.position : Vector2.Transform(p.position, parent.localToWorld2D);
        worldPosition = new Vector3(w, (parent?.position.Z ?? 0f) + transform.localPosition.Z);
        float k = p.age / p.lifetime;
        size = startSize + (endSize - startSize) * k;
        color = Lerp(startColor, endColor, k);
        return true;
    }

    internal override int drawCommandsAtMost => Math.Clamp(maxParticles, 0, ParticleLimit);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        world?.ticking.Add(this);
        // Its room is taken when it comes into play, not at its first burst (a snap, a cheer).
        EnsureStore();
        if (playOnAwake && !_awakePlayed)
        {
            _awakePlayed = true;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        world?.ticking.Remove(this);
        Clear();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _particles = [];
        _count = 0;
        _emitting = false;
        _awakePlayed = false;
    }
}
