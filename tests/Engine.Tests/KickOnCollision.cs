using System.Numerics;

namespace Zorbel.Engine.Tests;

/// <summary>Gives its body an upward kick whenever a collision begins (as the menu buttons do).</summary>
public sealed class KickOnCollision : MonoBehaviour
{
    public int kicks;
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        kicks++;
        GetComponent<Rigidbody2D>()!.AddForce(new Vector2(-0.1f, 2f), ForceMode2D.Impulse);
    }
}
