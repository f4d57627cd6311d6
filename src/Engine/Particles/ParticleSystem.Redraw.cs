namespace Zorbel.Engine;

public sealed partial class ParticleSystem
{
    bool _seenAlive;

    /// <summary>Living particles move every frame; the frame after the last one died is drawn too.</summary>
    internal override bool NoteLook(int slot)
    {
        bool changed = base.NoteLook(slot);
        bool alive = particleCount > 0;
        changed |= alive || _seenAlive;
        _seenAlive = alive;
        return changed;
    }
}
