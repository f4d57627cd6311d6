using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The horn a vehicle of the drive sounds at the start and at the finish (a sound resource). The
/// scene builder sets it on every vehicle of the "TestCar" scene from the vehicle catalogue
/// (content/data/vehicles.json), the one place the horns are written.
/// </summary>
public class VehicleHorn : MonoBehaviour
{
    /// <summary>The horn's sound resource, e.g. "truck_horn1".</summary>
    public string clip = "";
}
