namespace Zorbel.Engine;

/// <summary>
/// A script's base: the callbacks of <see cref="Behaviour"/> and those of 2D contacts. Override
/// only what you need; a contact callback is called only on types that override it.
/// </summary>
public abstract class MonoBehaviour : Behaviour, IContactListener
{
    /// <summary>A 2D contact with a trigger collider began (this or the other collider is a trigger).</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>A 2D collision (no trigger involved) began. The collision is reused: read it here.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    static readonly Dictionary<Type, (bool triggers, bool collisions)> _hears = new();

    /// <summary>What a type hears is looked up (by reflection) when its first instance is made, with its scene, not at its first contact in play.</summary>
    protected MonoBehaviour() { Hears(); }

    (bool triggers, bool collisions) Hears()
    {
        var t = GetType();
        lock (_hears)
        {
            if (!_hears.TryGetValue(t, out var h))
                _hears[t] = h = (Overrides(t, nameof(OnTriggerEnter2D), typeof(Collider2D)),
                                 Overrides(t, nameof(OnCollisionEnter2D), typeof(Collision2D)));
            return h;
        }
    }

    bool IContactListener.hearsTriggers => Hears().triggers;
    bool IContactListener.hearsCollisions => Hears().collisions;
    void IContactListener.TriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    void IContactListener.CollisionEnter2D(Collision2D collision) => OnCollisionEnter2D(collision);
}
