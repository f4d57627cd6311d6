using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// A second engine layer in the drive: a revving loop that plays all through the drive with its
/// volume following the vehicle's speed, so the engine sounds busier the faster the vehicle
/// goes. Its pitch stays 1, like the drive's own engine sound; only the mix changes.
/// </summary>
public class EngineRevScript : Behaviour
{
    /// <summary>The revving loop.</summary>
    public AudioClip? clip;
    /// <summary>Speed (units per second) at which the layer reaches <see cref="maxVolume"/>.</summary>
    public float fullSpeed = 6f;
    public float maxVolume = 0.5f;
    /// <summary>Share of the volume left while the pedal is up and the vehicle rolls on.</summary>
    public float coastShare = 0.4f;
    /// <summary>How quickly the volume follows (per second): it builds up over a second or so,
    /// like an engine winding up, and leaves the engine's own start heard on its own; it winds
    /// down faster.</summary>
    public float rise = 1.4f, fall = 3f;

    /// <summary>The looping source, made when the component starts.</summary>
    public AudioSource rev = null!;
    Rigidbody2D? _body;
    TestCarScript? _drive;

    protected override void Start()
    {
        rev = AddComponent<AudioSource>();
        rev.clip = clip;
        rev.loop = true;
        rev.volume = 0f;
        rev.Play();
        _body = GameObject.Find("CarBody" + (General.ActualCar ?? "9"))?.GetComponent<Rigidbody2D>();
        _drive = GameObject.Find("Background")?.GetComponent<TestCarScript>();
    }

    protected override void Update()
    {
        float target = targetVolume();
        float rate = target > rev.volume ? rise : fall;
        rev.volume = rev.volume + (target - rev.volume) * MathF.Min(1f, Time.deltaTime * rate);
        rev.pitch = 1f;
    }

    /// <summary>What the volume heads for: the speed's share of full speed, less while coasting.</summary>
    public float targetVolume()
    {
        float speed = _body == null ? 0f : _body.velocity.Length();
        float share = Math.Clamp(speed / fullSpeed, 0f, 1f);
        bool pedal = _drive != null && _drive.CarAcceleration != null && _drive.CarAcceleration.volume > 0.5f;
        return maxVolume * share * (pedal ? 1f : coastShare);
    }
}
