using System.Diagnostics;
using Zorbel.ContentBuilder;
using Zorbel.ContentBuilder.Core;
using Zorbel.Engine;

// Makes every picture, sound, voice and tune of the game.
//   --out DIR    build into DIR (normally "content")
//   --check      build in memory and compare with content/ (or the folder given with --out);
//                exits 1 and lists the files that differ
//   --art-only   skip audio and speech (quick art iterations)
//   --sheets DIR where the review sheets go (default: docs/contact-sheets of the repository whose
//                content folder is built; they are never loaded by the game, so not under content/)
// Either way content/manifest.txt (size and SHA-256 of every file under content/, the scenes
// and fonts included) is written, or checked, from the result.
string? outDir = null, sheetDir = null;
bool check = false, artOnly = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--check": check = true; break;
        case "--art-only": artOnly = true; break;
        case "--sheets": sheetDir = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            Console.Error.WriteLine("usage: ContentBuilder [--out DIR] [--check] [--art-only] [--sheets DIR]");
            return 2;
    }
}
outDir ??= check ? FindContent() : null;
if (outDir == null)
{
    Console.Error.WriteLine("usage: ContentBuilder --out DIR | --check");
    return 2;
}

sheetDir ??= DefaultSheets(outDir);
var sw = Stopwatch.StartNew();
var output = new Output();
var sheets = new Output();
var build = new Build(output, sheets) { ArtOnly = artOnly };
build.Run();
Console.WriteLine($"built {output.Paths.Count} files, {output.TotalBytes / 1024.0 / 1024.0:F1} MB, in {sw.Elapsed.TotalSeconds:F1} s");

if (check)
{
    var tmp = Path.Combine(Path.GetTempPath(), "zorbel-content-check");
    if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
    output.WriteTo(tmp);
    var diffs = output.Compare(outDir);
    if (sheetDir != null) diffs.AddRange(sheets.Compare(sheetDir).Select(d => $"{d} (in {sheetDir})"));
    if (artOnly) diffs = diffs.Where(d => !d.EndsWith(".wav")).ToList();
    else if (ExpectedManifest(output, outDir) != ReadOrEmpty(Path.Combine(outDir, ContentManifest.FileName)))
        diffs.Add($"differs  {ContentManifest.FileName}");
    if (diffs.Count == 0)
    {
        Console.WriteLine($"check: {outDir} is up to date");
        return 0;
    }
    Console.WriteLine($"check: {diffs.Count} file(s) differ from a fresh build (fresh build left in {tmp}):");
    foreach (var d in diffs) Console.WriteLine("  " + d);
    return 1;
}

output.WriteTo(outDir);
if (sheetDir != null)
{
    sheets.WriteTo(sheetDir);
    Console.WriteLine($"wrote the review sheets into {sheetDir}");
}
else Console.WriteLine("no review sheets written (no repository around the output; give --sheets DIR)");
if (!artOnly && ContentManifest.Refresh(outDir)) Console.WriteLine($"wrote {ContentManifest.FileName}");
Console.WriteLine($"wrote {outDir}");
return 0;

// The manifest a build would leave: the fresh files, plus the files of content/ that other
// tools own (scenes, fonts) as they are on disk; stale files in the builder's folders are gone.
static string ExpectedManifest(Output output, string root)
{
    var stale = output.Stale(root).ToHashSet(StringComparer.Ordinal);
    var entries = output.Paths.Select(p => ContentManifest.Describe(p, output.Get(p))).ToList();
    foreach (var rel in ContentManifest.FilesUnder(root))
        if (!output.Has(rel) && !stale.Contains(rel))
            entries.Add(ContentManifest.Describe(rel, File.ReadAllBytes(Path.Combine(root, rel))));
    return ContentManifest.Format(entries);
}

// The review sheets of a repository's own content folder go to its docs/contact-sheets.
static string? DefaultSheets(string contentDir)
{
    var parent = Directory.GetParent(Path.GetFullPath(contentDir).TrimEnd(Path.DirectorySeparatorChar));
    return parent != null && File.Exists(Path.Combine(parent.FullName, "Zorbel.sln"))
        ? Path.Combine(parent.FullName, "docs", "contact-sheets") : null;
}

static string ReadOrEmpty(string file) => File.Exists(file) ? File.ReadAllText(file) : "";

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        var c = Path.Combine(dir.FullName, "content");
        if (Directory.Exists(Path.Combine(dir.FullName, "tools", "ContentBuilder")) && Directory.Exists(c)) return c;
    }
    return null;
}
