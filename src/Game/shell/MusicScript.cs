using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// Keeps the background music object alive across scene loads; a second copy brought by a
/// later load destroys itself as it is created, so the first music runs on without a restart.
/// </summary>
public class MusicScript : Behaviour
{
    static MusicScript? instance;

    public static MusicScript? Instance => instance;

    protected override void Awake()
    {
        if (instance != null && instance.isAlive && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    /// <summary>Forgets the keeper (a new run in tests).</summary>
    internal static void ResetForNewRun() => instance = null;
}
