using System.Text.Json;

namespace Zorbel.ContentBuilder.Catalogue;

public sealed class VehicleSourceFile
{
    public List<VehicleSource> Vehicles { get; set; } = new();

    public static VehicleSourceFile Load(string path) =>
        JsonSerializer.Deserialize<VehicleSourceFile>(File.ReadAllText(path), Core.Output.Json)
        ?? throw new InvalidDataException(path);
}
