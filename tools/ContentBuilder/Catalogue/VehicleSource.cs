namespace Zorbel.ContentBuilder.Catalogue;

/// <summary>One vehicle of the readable source catalogue tools/ContentBuilder/vehicles.json.</summary>
public sealed class VehicleSource
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>Which drawing of Vehicles/Models.cs to use.</summary>
    public string Model { get; set; } = "";
    public string Kind { get; set; } = "road";
    public string Horn { get; set; } = "car_horn2";
    /// <summary>Main colour, second colour, trim colour (hubs and details).</summary>
    public string[] Colors { get; set; } = Array.Empty<string>();
}
