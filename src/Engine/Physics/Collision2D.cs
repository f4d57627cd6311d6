namespace Zorbel.Engine;

/// <summary>What a component learns of a collision that began.</summary>
public sealed class Collision2D
{
    /// <summary>The other object.</summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody { get; internal set; }
}
