using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// Runs the puzzle of the vehicle in <see cref="General.ActualCar"/>: shows the five pieces on the
/// outline and flies them apart, places the steering wheel, and once five pieces are in rains
/// tyres, cheers, slides the vehicle away and a little over four seconds later hands over to the
/// test drive (or back to the menu for the vehicles that have none).
/// </summary>
public class PuzzleScript : Behaviour
{
    /// <summary>The cheer played when the puzzle is complete.</summary>
    public AudioClip? soundKids;
    /// <summary>The hand-over countdown is running.</summary>
    public bool IsTiming = false;
    /// <summary>Seconds counted by the hand-over countdown.</summary>
    public double timer = 0.0;

    // Where the pieces "_1" .. "_5" fly to, in world units.
    static readonly float[] spotX = { -8f, 9f, -7f, 7f, 7f };
    static readonly float[] spotY = { -3f, 1f, 3f, 3f, -3f };

    /// <summary>The tyres that rain at the end: copies of "tire" made when the puzzle starts and parked out of view, still, until then.</summary>
    GameObject[] _tyres = [];
    GameObject? _shadow;

    /// <summary>The vehicles that have no test drive: their puzzle goes back to the menu.</summary>
    static bool withoutDrive(string car) => car == "5" || car == "14" || car == "15" || car == "17";

    protected override void Start()
    {
        General.BannerScore = General.BannerScore + 1;
        if (General.BannerScore == 4) General.BannerScore = 0;
        if (General.ActualCar == null) General.ActualCar = "1";
        string n = General.ActualCar;

        GameObject.Find("character" + n + "_shadow")!.transform.position = Vector3.Zero;
        for (int k = 1; k <= 5; k++)
        {
            var piece = GameObject.Find("character" + n + "_" + k)!;
            var parts = piece.GetComponent<PartsScript>()!;
            piece.transform.localPosition = new Vector3(parts.finalPositionX, parts.finalPositionY, 0f);
            Tween.MoveTo(piece, x: spotX[k - 1], y: spotY[k - 1]).After(0.2f).Over(0.5f).Ease(Ease.InOutQuad).Loop(LoopMode.None);
        }

        GameObject.Find("volante")!.transform.position = withoutDrive(n) ? new Vector3(0, -10, 0) : new Vector3(0, -5, 0);

        _shadow = GameObject.Find("character" + n + "_shadow");
        var tire = GameObject.Find("tire");
        if (tire == null) return;
        _tyres = new GameObject[5];
        for (int i = 0; i < _tyres.Length; i++)
        {
            // Far apart below the scene, with no gravity (as "tire" has): they stay put, touching nothing.
            var copy = GameObject.Instantiate(tire);
            copy.transform.position = new Vector3(-30f - 10f * i, -100f, 0f);
            _tyres[i] = copy;
        }
    }

    protected override void Update()
    {
        string n = General.ActualCar!;

        if (IsTiming) timer += (double)Time.deltaTime;
        if (timer > 4.0) Scenes.LoadScene(withoutDrive(n) ? "Main" : "TestCar");

        if (General.KidsScore != 5) return;
        General.KidsScore = 0;
        General.HighScore = General.HighScore + 1;

        for (int i = 0; i < _tyres.Length; i++)
        {
            var copy = _tyres[i];
            int x = Rng.Range(-8, 8);
            int y = Rng.Range(8, 12);
            copy.transform.position = new Vector3(x, y, 0);
            float s = Rng.Range(0.5f, 1.0f);
            copy.transform.localScale = new Vector3(s, s, 1);
            copy.GetComponent<Rigidbody2D>()!.gravityScale = s * 0.5f;
        }

        AudioSource.PlayClipAtPoint(soundKids, transform.position, 1f);
        Tween.MoveTo(_shadow!, x: -25f).After(0.2f).Over(4f).Ease(Ease.InOutQuad).Loop(LoopMode.None);

        timer = 0.0;
        IsTiming = true;
    }

    /// <summary>Starts the hand-over countdown from zero.</summary>
    public void beginTimer()
    {
        timer = 0.0;
        IsTiming = true;
    }
}
