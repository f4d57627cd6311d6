namespace Zorbel.Engine;

/// <summary>A component told when its object's colliders begin to touch another (scripts derive
/// from <c>MonoBehaviour</c> for it). Contacts are delivered after each physics step.</summary>
internal interface IContactListener
{
    /// <summary>Its type overrides the trigger callback.</summary>
    bool hearsTriggers { get; }
    /// <summary>Its type overrides the collision callback.</summary>
    bool hearsCollisions { get; }
    void TriggerEnter2D(Collider2D other);
    void CollisionEnter2D(Collision2D collision);
}
