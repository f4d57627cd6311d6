using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// Beside a puzzle piece's <see cref="PartsScript"/>: a piece carried and let go on the spot of
/// another piece (nearer to that spot than to its own, and within 0.2 units of it in the
/// outline's space) answers with a soft "not here" and a short wobble. It stays where it was let
/// go and is not counted; a press stops the wobble and leaves the piece unturned.
/// </summary>
public class WrongSpotScript : Behaviour
{
    /// <summary>The soft "not here".</summary>
    public AudioClip? soundWrong;
    public float volume = 0.7f;
    public float wobbleSeconds = 0.5f;
    public float wobbleDegrees = 12f;
    /// <summary>How far (world units) a press must carry the piece before its release can answer.</summary>
    public float carriedAtLeast = 0.3f;

    const float Reach = 0.2f;
    float _wobble = -1f;
    Vector3 _pressedAt;

    /// <summary>Times the piece has answered "not here".</summary>
    public int answers { get; private set; }

    protected override void OnPointerDown()
    {
        _pressedAt = transform.position;
        if (_wobble >= 0f) { _wobble = -1f; transform.localRotation = 0f; }
    }

    protected override void OnPointerUp()
    {
        var parts = GetComponent<PartsScript>();
        if (parts == null || parts.TargetHit || transform.parent == null) return;
        if (Vector2.Distance(new Vector2(_pressedAt.X, _pressedAt.Y), new Vector2(transform.position.X, transform.position.Y)) < carriedAtLeast) return;
        var here = transform.localPosition with { Z = 0 };
        float own = Vector3.Distance(here, new Vector3(parts.finalPosition, 0));
        var parent = transform.parent;
        for (int i = 0; i < parent.childCount; i++)
        {
            var other = parent.GetChild(i).gameObject.GetComponent<PartsScript>();
            if (other == null || other == parts || !other.gameObject.activeInHierarchy) continue;
            // A free look-alike's spot is this piece's too: held there, it snaps in.
            if (!other.TargetHit && other.GetComponent<SpriteRenderer>()?.sprite == GetComponent<SpriteRenderer>()?.sprite) continue;
            float d = Vector3.Distance(here, new Vector3(other.finalPosition, 0));
            if (d > Reach || d >= own) continue;
            answers++;
            if (soundWrong != null) AudioSource.PlayClipAtPoint(soundWrong, transform.position, volume);
            _wobble = 0f;
            return;
        }
    }

    protected override void Update()
    {
        if (_wobble < 0f) return;
        _wobble += Time.deltaTime;
        if (_wobble >= wobbleSeconds) { _wobble = -1f; transform.localRotation = 0f; return; }
        float k = _wobble / wobbleSeconds;
        transform.localRotation = wobbleDegrees * MathF.Sin(k * 2.5f * MathF.Tau) * (1f - k);
    }
}
