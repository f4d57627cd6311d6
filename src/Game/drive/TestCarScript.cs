using System.Globalization;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The test drive. Several objects of the "TestCar" scene carry it and the object's name picks
/// the role: "Background" dresses the track with a backdrop, "finish" watches the finish line,
/// and every instance not on "finish" sets up the chosen vehicle and sounds its horn. The
/// instance whose object has the pedal's pointer area drives the wheel motors while the pedal
/// is held.
/// </summary>
public class TestCarScript : MonoBehaviour
{
    /// <summary>The cheer played at the finish.</summary>
    public AudioClip? soundKids;
    /// <summary>The countdown back to the menu is running.</summary>
    public bool IsTiming = false;
    /// <summary>Seconds counted by that countdown.</summary>
    public double timer = 0.0;
    /// <summary>Engine sound ("car_running", looping); made when the component starts.</summary>
    public AudioSource CarAcceleration = null!;
    /// <summary>Brake sound ("car_stop"); made when the component starts.</summary>
    public AudioSource CarStop = null!;

    protected override void Start()
    {
        if (gameObject.name == "Background") chooseBackdrop();

        CarAcceleration = gameObject.AddComponent<AudioSource>();
        CarAcceleration.clip = Resources.Load<AudioClip>("car_running");
        CarAcceleration.loop = true;
        CarAcceleration.volume = 1f;

        CarStop = gameObject.AddComponent<AudioSource>();
        CarStop.clip = Resources.Load<AudioClip>("car_stop");
        CarStop.volume = 3f;

        General.FinishRace = false;

        if (gameObject.name == "finish") return;
        setUpVehicle();
        // The camera travels the whole track: every picture along it is shown in the drive.
        if (gameObject.name == "Background") Preload.ScenePictures();
    }

    /// <summary>Starts the countdown back to the menu.</summary>
    public void beginTimer()
    {
        timer = 0.0;
        IsTiming = true;
    }

    // What the pedal and the finish work on, found in the first frame (once every instance has set
    // the vehicle up), so that pressing the pedal or crossing the line looks nothing up in play.
    WheelJoint2D[]? _joints;
    ParticleSystem? _smoke;
    Transform? _pedal;
    GameObject? _hand;

    void findParts()
    {
        _joints = vehicle().GetComponents<WheelJoint2D>();
        _smoke = smoke();
        _pedal = GameObject.Find("pedal")?.transform;
        _hand = GameObject.Find("hand_0");
    }

    protected override void Update()
    {
        if (_joints == null) findParts();
        if (IsTiming) timer += (double)Time.deltaTime;
        if (timer > 4.0) Scenes.LoadScene("Main");
        CarAcceleration.pitch = 1f;
    }

    TweenHandle _fade;

    /// <summary>Pedal pressed.</summary>
    protected override void OnPointerDown()
    {
        if (_joints == null) findParts();
        _hand?.SetActive(false);

        if (General.FinishRace) return;

        var joints = _joints!;
        joints[0].useMotor = true;
        joints[1].useMotor = true;

        var pedal = _pedal!;
        pedal.localScale = new Vector3(100f, 70f, 50f);
        pedal.localRotation = 0f;
        var p = pedal.localPosition;
        pedal.localPosition = new Vector3(p.X, p.Y - 5f, 0f);

        // Pressed again while the last release's fade runs: the fade stops, the engine keeps its sound.
        _fade.Stop();
        if (CarAcceleration.isPlaying) CarAcceleration.Stop();
        CarAcceleration.volume = 10f;
        CarAcceleration.Play();

        _smoke!.Play();
    }

    /// <summary>Pedal released; also after the finish.</summary>
    protected override void OnPointerUp()
    {
        CarStop.Play();

        if (_joints == null) findParts();
        var joints = _joints!;
        joints[0].useMotor = false;
        joints[1].useMotor = false;

        var pedal = _pedal!;
        pedal.localScale = new Vector3(100f, 80f, 50f);
        var p = pedal.localPosition;
        pedal.localPosition = new Vector3(p.X, p.Y + 5f, 0f);

        _fade = Tween.AudioTo(CarAcceleration, 0f, 1f).Over(0.3f).Ease(Ease.Linear);

        _smoke!.Stop();
    }

    /// <summary>Something crossed the finish line.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_joints == null) findParts();
        var joints = _joints!;
        joints[0].useMotor = false;
        joints[1].useMotor = false;

        General.KidsScore = 0;
        General.FinishRace = true;

        AudioSource.PlayClipAtPoint(soundKids, transform.position, 1f);

        timer = 0.0;
        IsTiming = true;
    }

    void chooseBackdrop()
    {
        int r = Rng.Range(0, 4);
        string background, bush1, bush2;
        switch (r)
        {
            case 1: background = "background-coloring"; bush1 = "Bush_1"; bush2 = "Bush_2"; break;
            case 2: background = "background-sidescroller"; bush1 = "Bush_2"; bush2 = "Bush_1"; break;
            default:
                // 0 or 3: the plain backdrop; the decorations keep the pictures the scene gave them.
                setPicture("Background", "drive_background");
                return;
        }
        setPicture("Background", background);
        setPicture("Bush_1", bush1);
        setPicture("Bush_2", bush2);
        setPicture("Grass_1", "Grass_1");
        setPicture("Grass_2", "Grass_1");
        setPicture("Skeleton_1", "Skeleton_1");
        setPicture("Skeleton_2", "Skeleton_1");
        setPicture("Skeleton_3", "Skeleton_1");
    }

    static void setPicture(string objectName, string resource)
    {
        GameObject.Find(objectName)!.GetComponent<SpriteRenderer>()!.sprite = Resources.Load<Sprite>(resource);
    }

    void setUpVehicle()
    {
        // No vehicle chosen, or one that has no drive (the steering wheel in the menu after a
        // puzzle of the rocket, say): the big truck drives.
        if (General.ActualCar == null || GameObject.Find("CarBody" + General.ActualCar) == null) General.ActualCar = "9";
        string n = General.ActualCar;

        for (int i = 1; i <= 34; i++)
        {
            if (i.ToString(CultureInfo.InvariantCulture) == n) continue;
            var other = GameObject.Find("CarBody" + i.ToString(CultureInfo.InvariantCulture));
            if (other != null) other.SetActive(false);
        }

        GameObject.Find("Main Camera")!.GetComponent<CompleteCameraController>()!.player = GameObject.Find("CarBody" + n)!;

        AudioSource.PlayClipAtPoint(hornFor(n), Vector3.Zero, 0.3f);
    }

    /// <summary>The horn of a vehicle of the drive, as its <see cref="VehicleHorn"/> in the scene
    /// gives it (from the vehicle catalogue); null for a vehicle that is not in the scene.</summary>
    public static AudioClip? hornFor(string n)
    {
        var horn = GameObject.Find("CarBody" + n)?.GetComponent<VehicleHorn>();
        return horn == null || horn.clip.Length == 0 ? null : Resources.Load<AudioClip>(horn.clip);
    }

    static GameObject vehicle() => GameObject.Find("CarBody" + General.ActualCar)!;

    static ParticleSystem smoke() => GameObject.Find("CarBody" + General.ActualCar + "/Smoke")!.GetComponent<ParticleSystem>()!;
}
