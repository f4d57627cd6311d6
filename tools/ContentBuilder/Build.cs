using Zorbel.ContentBuilder.Catalogue;
using Zorbel.ContentBuilder.Core;
using Zorbel.ContentBuilder.Vehicles;

namespace Zorbel.ContentBuilder;

/// <summary>The whole content build, step by step.</summary>
public sealed class Build
{
    private readonly Output output;
    public bool ArtOnly { get; init; }

    public Build(Output output) => this.output = output;

    public static string SourceDir => AppContext.BaseDirectory;

    public void Run()
    {
        var source = VehicleSourceFile.Load(Path.Combine(SourceDir, "vehicles.json"));
        var (catalogue, sheets) = VehicleBuilder.Build(source, output);
        ContactSheet.Write(output, sheets);
    }
}
