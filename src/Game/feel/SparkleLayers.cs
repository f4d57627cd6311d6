using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// Layers of a sparkle burst: when the burst on this object starts, the particle systems of its
/// children (glints, a flash) start with it.
/// </summary>
public class SparkleLayers : Behaviour
{
    bool _wasEmitting;

    protected override void LateUpdate()
    {
        var burst = GetComponent<ParticleSystem>();
        bool emitting = burst != null && burst.isEmitting;
        if (emitting && !_wasEmitting) Celebrations.Burst(transform);
        _wasEmitting = emitting;
    }
}
