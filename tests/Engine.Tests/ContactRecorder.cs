namespace Zorbel.Engine.Tests;

/// <summary>Records the contact callbacks its object receives.</summary>
public sealed class ContactRecorder : MonoBehaviour
{
    public readonly List<Collider2D> triggers = new();
    public readonly List<(GameObject other, Collider2D collider, Collider2D own, Rigidbody2D? body)> collisions = new();
    /// <summary>Switch the object's collider off on the first trigger contact (as a letter tile does once placed).</summary>
    public bool disableColliderOnTrigger;
    public bool throwOnContact;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        triggers.Add(other);
        if (disableColliderOnTrigger) GetComponent<Collider2D>()!.enabled = false;
        if (throwOnContact) throw new InvalidOperationException("boom");
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        collisions.Add((collision.gameObject, collision.collider, collision.otherCollider, collision.rigidbody));
        if (throwOnContact) throw new InvalidOperationException("boom");
    }
}
