using Zorbel.ContentBuilder.Audio;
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
        if (!ArtOnly)
        {
            var stats = Sounds.Build(output);
            output.AddText("data/sounds.txt", "# path  seconds  rms_dBFS  peak_dBFS\n" +
                string.Concat(stats.OrderBy(s => s.Path, StringComparer.Ordinal).Select(s => $"{s.Path}  {s.Seconds:F3}  {s.RmsDb:F1}  {s.PeakDb:F1}\n")));
        }
    }
}
