using System.Text.Json;

namespace Zorbel.Testing;

/// <summary>
/// What the vehicle catalogue (content/data/vehicles.json) says about each vehicle, read from the
/// file so that tests and tools never keep a copy of their own: which vehicles have a test drive
/// and which horn each sounds.
/// </summary>
internal static class VehicleFacts
{
    internal sealed record Vehicle(string id, bool drives, string horn);

    static readonly Lazy<IReadOnlyList<Vehicle>> _all = new(Load);

    /// <summary>Every vehicle, in catalogue order.</summary>
    public static IReadOnlyList<Vehicle> all => _all.Value;

    /// <summary>The identifiers of the vehicles with a test drive.</summary>
    public static IEnumerable<string> driving => all.Where(v => v.drives).Select(v => v.id);

    /// <summary>The identifiers of the vehicles with no test drive.</summary>
    public static IEnumerable<string> notDriving => all.Where(v => !v.drives).Select(v => v.id);

    /// <summary>Every horn some vehicle sounds.</summary>
    public static IEnumerable<string> horns => all.Select(v => v.horn).Distinct();

    public static string HornOf(string id) => all.Single(v => v.id == id).horn;

    /// <summary>The checkout's content/data/vehicles.json, found above the running assembly.</summary>
    public static string path
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var file = Path.Combine(d.FullName, "content", "data", "vehicles.json");
                if (File.Exists(Path.Combine(d.FullName, "Zorbel.sln")) && File.Exists(file)) return file;
            }
            throw new InvalidOperationException("cannot find content/data/vehicles.json above " + AppContext.BaseDirectory);
        }
    }

    static List<Vehicle> Load()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("vehicles").EnumerateArray()
            .Select(v => new Vehicle(v.GetProperty("id").GetString()!, v.GetProperty("drives").GetBoolean(), v.GetProperty("horn").GetString()!))
            .ToList();
    }
}
