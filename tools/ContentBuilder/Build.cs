using Zorbel.ContentBuilder.Art;
using Zorbel.ContentBuilder.Audio;
using Zorbel.ContentBuilder.Catalogue;
using Zorbel.ContentBuilder.Core;
using Zorbel.ContentBuilder.Vehicles;

namespace Zorbel.ContentBuilder;

/// <summary>The whole content build, step by step.</summary>
public sealed class Build
{
    private readonly Output output;
    private readonly Output sheets;
    public bool ArtOnly { get; init; }

    /// <param name="output">what goes into content/</param>
    /// <param name="sheets">the review sheets, which the game never loads (docs/contact-sheets)</param>
    public Build(Output output, Output sheets)
    {
        this.output = output;
        this.sheets = sheets;
    }

    public static string SourceDir => AppContext.BaseDirectory;

    public void Run()
    {
        var source = VehicleSourceFile.Load(Path.Combine(SourceDir, "vehicles.json"));
        var (catalogue, vehicleSheets) = VehicleBuilder.Build(source, output);
        var sprites = new Sprites(output);
        Ui.Build(sprites);
        Gate.Build(sprites);
        Scenery.Build(sprites);
        Letters.Build(sprites);
        FeelArt.Build(sprites);
        WordPictures.Build(sprites);
        Languages.Write(output);
        Promo.Build(sprites);
        var boy = Boy.Build(sprites);
        output.AddJson("data/boy.json", new
        {
            sprite = new { width = Boy.W / 100.0, height = Boy.H / 100.0, pivot = new[] { 0.5, 0.02 } },
            fps = Boy.Fps,
            defaultState = "Boy-Idle",
            states = boy.Select(b => new { name = b.Name, frames = b.Frames, loop = b.Loop, next = b.Next }),
        });
        var icons = AppIcon.Build(output);
        ContactSheet.Write(sheets, vehicleSheets, [.. sprites.Pictures, .. icons]);
        LanguageSheet.Write(sheets, sprites.Pictures);
        FeelSheet.Write(sheets, vehicleSheets, sprites.Pictures);
        LicenseFiles();
        if (!ArtOnly)
        {
            var stats = Sounds.Build(output);
            output.AddText("data/sounds.txt", "# path  seconds  rms_dBFS  peak_dBFS\n" +
                string.Concat(stats.OrderBy(s => s.Path, StringComparer.Ordinal).Select(s => $"{s.Path}  {s.Seconds:F3}  {s.RmsDb:F1}  {s.PeakDb:F1}\n")));
        }
    }

    private void LicenseFiles()
    {
        output.Add("LICENSES/Quicksand-OFL.txt", File.ReadAllBytes(Path.Combine(Fonts.Dir, "Quicksand-LICENSE.txt")));
        output.Add("LICENSES/Noto-OFL.txt", File.ReadAllBytes(Path.Combine(Fonts.Dir, "Noto-LICENSE.txt")));
        output.AddText("LICENSES/README.txt",
            "Everything under content/ is made by tools/ContentBuilder: pictures drawn in code, sounds and\n" +
            "music synthesised in code, speech spoken at build time: English by flite (voice slt), Italian and\n" +
            "Russian by Festival (voices lp_diphone and msu_ru_nsh_clunits), the other languages by eSpeak NG.\n" +
            "The lettering in the pictures and the texts uses the Quicksand Bold font, (c) 2011 The Quicksand\n" +
            "Project Authors, under the SIL Open Font License 1.1 (Quicksand-OFL.txt); Cyrillic and Hebrew use\n" +
            "Noto Sans Bold and Noto Sans Hebrew Bold, (c) Google, under the same licence (Noto-OFL.txt).\n");
    }
}
