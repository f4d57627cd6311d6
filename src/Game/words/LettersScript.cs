using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// A letter tile: at its first trigger contact, whatever it touches, the tile snaps onto its own
/// outline (its name + "_shadow"), counts as placed and says its letter. Outlines and tiles the
/// word does not use have no outline of their own and stay inert.
/// </summary>
public class LettersScript : MonoBehaviour
{
    /// <summary>The tile's letter sound, loaded when the tile is placed.</summary>
    public AudioClip? soundLetter;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string shadowName = gameObject.name + "_shadow";
        if (GameObject.Find(shadowName) == null) return;

        General.WordsHits += 1;
        transform.SetParent(GameObject.Find("Canvas")!.transform, worldPositionStays: true);
        transform.localScale = new Vector3(20, 20, 20);
        transform.position = GameObject.Find(shadowName)!.transform.position;
        GetComponent<SpriteRenderer>()!.sortingOrder = 50;

        // "letter_" and the letter: the letter's sound in the run's language, whatever the position number.
        string name = gameObject.name;
        soundLetter = Resources.Load<AudioClip>(name.Length >= 8
            ? Language.Current(world).LetterClip(name[7])
            : "letters/s_" + name);

        GetComponent<BoxCollider2D>()!.enabled = false;
        AudioSource.PlayClipAtPoint(soundLetter, transform.position);
    }
}
