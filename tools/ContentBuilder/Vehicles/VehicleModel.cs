namespace Zorbel.ContentBuilder.Vehicles;

public sealed class VehicleModel
{
    public List<PieceModel> Pieces { get; } = new();
}
