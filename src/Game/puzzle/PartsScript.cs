using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// A puzzle piece. The child presses it and drags it; it trails the finger by a fixed fraction
/// per frame while the shared marker "target" shows where it belongs on the outline. Once it comes
/// within 0.2 units of its spot it snaps in: counted in <see cref="General.KidsScore"/>, a sparkle
/// and a click, locked in place, and the mascot reacts.
///
/// Two pieces with the same picture (a pair of wheels) are twins: one that comes within reach of
/// its twin's free spot snaps in there, and the twin takes over its spot. A piece taken while it
/// is still being laid out stops flying; if it was taken on its spot, it does not snap in while
/// that press lasts unless it is first carried out of reach of its spot.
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

    /// <summary>False while a piece taken on its spot during the lay-out is held and has not yet been carried out of reach of it.</summary>
    bool leftItsSpot = true;

    protected override void Start()
    {
        finalPosition = new Vector2(finalPositionX, finalPositionY);
    }

    protected override void OnPointerDown()
    {
        if (TargetHit) return;
        if (Tween.Count(gameObject) > 0)
        {
            // Taken while it is still being laid out: the finger has it now.
            Tween.StopAll(gameObject);
            leftItsSpot = Vector3.Distance(transform.localPosition, spot()) > 0.2f;
        }
        follow();
        var target = GameObject.Find("target")!.transform;
        target.SetParent(transform.parent);
        target.localPosition = spot();
    }

    protected override void OnPointerDrag()
    {
        if (TargetHit) return;
        float d = Vector3.Distance(transform.localPosition, spot());
        if (d > 0.2f) leftItsSpot = true;
        bool inReach = d <= 0.2f ? leftItsSpot : takeTwinsSpot();
        if (!inReach)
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
        // Let go: from now on it is a loose piece like any other.
        leftItsSpot = true;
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

    /// <summary>
    /// If the piece is within 0.2 units of the free spot of a piece with the same picture, the two
    /// swap spots (the twin will belong where this one did) and true is returned.
    /// </summary>
    bool takeTwinsSpot()
    {
        var parent = transform.parent;
        var sprite = GetComponent<SpriteRenderer>()?.sprite;
        if (parent == null || sprite == null) return false;
        for (int i = 0; i < parent.childCount; i++)
        {
            var twin = parent.GetChild(i).gameObject.GetComponent<PartsScript>();
            if (twin == null || twin == this || twin.TargetHit || !twin.gameObject.activeInHierarchy) continue;
            if (twin.GetComponent<SpriteRenderer>()?.sprite != sprite) continue;
            if (Vector3.Distance(transform.localPosition, twin.spot()) > 0.2f) continue;
            (finalPosition, twin.finalPosition) = (twin.finalPosition, finalPosition);
            (finalPositionX, twin.finalPositionX) = (twin.finalPositionX, finalPositionX);
            (finalPositionY, twin.finalPositionY) = (twin.finalPositionY, finalPositionY);
            return true;
        }
        return false;
    }
}
