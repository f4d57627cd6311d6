using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// A puzzle piece. The child presses it and drags it; it trails the finger by a fixed fraction
/// per frame while the shared marker "target" shows where it belongs on the outline. Once it comes
/// within 0.2 units of its spot it snaps in: counted in <see cref="General.KidsScore"/>, a sparkle
/// and a click, locked in place, and the mascot reacts.
/// </summary>
public class PartsScript : Behaviour
{
    /// <summary>x of the piece's spot, in the outline's (the parent's) local space.</summary>
    public float finalPositionX;
    /// <summary>y of the piece's spot, same space.</summary>
    public float finalPositionY;
    /// <summary>Played when the piece snaps in.</summary>
    public AudioClip? soundClick;
    /// <summary>The spot as one value, taken from the two fields when the piece starts.</summary>
    public Vector2 finalPosition;
    /// <summary>The piece has snapped in; from then on it ignores presses and drags.</summary>
    public bool TargetHit = false;
    /// <summary>Pointer position of the latest follow step, in world coordinates.</summary>
    public Vector3 mousePosition = Vector3.Zero;
    /// <summary>Fraction of the remaining distance to the pointer that one follow step covers.</summary>
    public float moveSpeed = 0.3f;
    /// <summary>Sparkle burst played at the spot on snapping.</summary>
    public ParticleSystem? hit;

    static readonly Vector3 parked = new(1000, 1000, 1000);

    protected override void Start()
    {
        finalPosition = new Vector2(finalPositionX, finalPositionY);
    }

    protected override void OnPointerDown()
    {
        if (TargetHit) return;
        follow();
        var target = GameObject.Find("target")!.transform;
        target.SetParent(transform.parent);
        target.localPosition = spot();
    }

    protected override void OnPointerDrag()
    {
        if (TargetHit) return;
        float d = Vector3.Distance(transform.localPosition, spot());
        if (d > 0.2f)
        {
            follow();
            GetComponent<SpriteRenderer>()!.sortingOrder = 10;
            return;
        }

        TargetHit = true;
        General.KidsScore = General.KidsScore + 1;
        GameObject.Find("target")!.transform.localPosition = parked;
        GetComponent<BoxCollider2D>()!.enabled = false;
        hit!.transform.SetParent(transform.parent);
        hit.transform.localPosition = spot();
        hit.Play();
        // Heard from where the piece was let in, before it jumps onto its spot.
        AudioSource.PlayClipAtPoint(soundClick, transform.position, 1f);
        transform.localPosition = spot();
        GetComponent<SpriteRenderer>()!.sortingOrder = 5;
        int r = Rng.Range(0, 3);
        var boy = GameObject.Find("Boy")!.GetComponent<Animator>()!;
        if (r == 0) boy.Play("Boy-Yess");
        else if (r == 1) boy.Play("Boy-Dance");
        else boy.Play("Boy-Hello");
    }

    protected override void OnPointerUp()
    {
        GameObject.Find("target")!.transform.localPosition = parked;
    }

    /// <summary>One step of 30 % (moveSpeed) of the way from where the piece is to the pointer, at z 0.</summary>
    void follow()
    {
        mousePosition = Camera.main!.ScreenToWorldPoint(Input.mousePosition);
        var c = transform.position;
        transform.position = new Vector3(
            c.X + (mousePosition.X - c.X) * moveSpeed,
            c.Y + (mousePosition.Y - c.Y) * moveSpeed,
            0f);
    }

    Vector3 spot() => new(finalPosition.X, finalPosition.Y, 0f);
}
