using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// A coin on the track: whatever drives into it collects it. The coin is parked far out of play
/// rather than removed, the success count goes up and the coin sound plays.
/// </summary>
public class CoinsScript : MonoBehaviour
{
    /// <summary>Played when the coin is collected.</summary>
    public AudioClip? soundCoin;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        General.HighScore = General.HighScore + 1;
        transform.position = new Vector3(50f, 50f, 50f);
        AudioSource.PlayClipAtPoint(soundCoin, transform.position);
    }
}
