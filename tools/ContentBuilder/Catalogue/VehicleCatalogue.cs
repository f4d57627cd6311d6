using System.Text.Json;

namespace Zorbel.ContentBuilder.Catalogue;

// The built vehicle catalogue, as written to content/data/vehicles.json. Scene generators get it
// from the build context (or load the JSON with VehicleCatalogue.Load). All lengths are world
// units (100 pixels each); positions are x to the right, y up.

public sealed class VehicleCatalogue
{
    public int PixelsPerUnit { get; set; } = 100;
    public List<VehicleEntry> Vehicles { get; set; } = new();

    public VehicleEntry this[string id] => Vehicles.First(v => v.Id == id);

    public static VehicleCatalogue Load(string path) =>
        JsonSerializer.Deserialize<VehicleCatalogue>(File.ReadAllText(path), Core.Output.Json)
        ?? throw new InvalidDataException(path);
}
