using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zorbel.Release;

// The release: dotnet run --project tools/Release -c Release -- --out <folder> [--rid RID ...] [-p:Name=Value ...]
// publishes the game for each platform (all five unless --rid names some), packs it, checks every
// package it made by reading it back, runs Debian's validators over the Linux packages and writes
// SHA256SUMS. -p: settings go to the game's build as they are (PromoServerUrl, ParentalGate, ...).
// --from <folder> with one --rid packs a publish folder made elsewhere (e.g. a NativeAOT build made
// on the platform itself) instead of publishing.

string? outDir = null, from = null;
var rids = new List<string>();
var settings = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    var a = args[i];
    if (a == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (a == "--rid" && i + 1 < args.Length) rids.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    else if (a == "--from" && i + 1 < args.Length) from = Path.GetFullPath(args[++i]);
    else if (a.StartsWith("-p:", StringComparison.Ordinal) && a.Contains('=', StringComparison.Ordinal)) settings.Add(a);
    else { Usage(); return 2; }
}
if (outDir == null || (from != null && (rids.Count != 1 || settings.Count > 0))) { Usage(); return 2; }

var repo = FindRepo();
var release = Release.Read(Path.Combine(repo, "tools", "Release", "packaging"));
var targets = rids.Count == 0 ? Target.all : rids.Select(Target.Of).ToArray();
outDir = Path.GetFullPath(outDir);
Directory.CreateDirectory(outDir);
var work = Path.Combine(outDir, ".work");
var made = new List<(Target target, string path)>();
try
{
    foreach (var t in targets)
    {
        var publish = from ?? Path.Combine(work, "publish", t.rid);
        Console.WriteLine(from != null ? $"{t.rid}: packing {from}" : $"{t.rid}: dotnet publish{(settings.Count > 0 ? " " + string.Join(' ', settings) : "")}");
        if (from == null && Directory.Exists(publish)) Directory.Delete(publish, true);
        if (from == null) Packs.Run("dotnet", ["publish", Path.Combine(repo, "src", "Game", "Zorbel.Game.csproj"), "-c", "Release", "-r", t.rid,
            "--self-contained", "true", "-o", publish, "-nologo", "-v", "q", .. settings]);
        if (!File.Exists(Path.Combine(publish, t.binary))) throw new InvalidOperationException($"the publish made no {t.binary} in {publish}");
        if (!Directory.Exists(Path.Combine(publish, "content", "scenes"))) throw new InvalidOperationException($"the publish left content/ behind ({publish})");
        foreach (var p in Packs.Make(release, t, publish, outDir, work)) made.Add((t, p));
    }
    var problems = new List<string>();
    foreach (var (t, path) in made)
        foreach (var p in Verify.Package(release, t, path)) problems.Add($"{Path.GetFileName(path)}: {p}");
    foreach (var (t, path) in made.Where(m => m.path.EndsWith(".deb", StringComparison.Ordinal)))
        Packs.Validate(path, work, problems);
    if (problems.Count > 0)
    {
        Console.Error.WriteLine("the release is not right:\n  " + string.Join("\n  ", problems));
        return 1;
    }
    WriteSums(outDir, made.Select(m => m.path));
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("the release stopped: " + e.Message);
    return 1;
}
finally
{
    if (Directory.Exists(work)) Directory.Delete(work, true);
}
foreach (var (_, path) in made)
    Console.WriteLine($"  {Path.GetFileName(path),-40} {new FileInfo(path).Length / 1e6,7:F1} MB");
Console.WriteLine($"release {release.version} in {outDir} (SHA256SUMS beside the packages)");
return 0;

static void WriteSums(string outDir, IEnumerable<string> files)
{
    var sb = new StringBuilder();
    foreach (var f in files.Order(StringComparer.Ordinal))
    {
        using var s = File.OpenRead(f);
        sb.Append(CultureInfo.InvariantCulture, $"{Convert.ToHexStringLower(SHA256.HashData(s))}  {Path.GetFileName(f)}\n");
    }
    File.WriteAllText(Path.Combine(outDir, "SHA256SUMS"), sb.ToString());
}

static string FindRepo()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zorbel.sln"))) return d.FullName;
    throw new InvalidOperationException("cannot find the repository (Zorbel.sln)");
}

static void Usage() => Console.Error.WriteLine("usage: dotnet run --project tools/Release -c Release -- --out <folder> [--rid linux-x64[,win-x64...]] [-p:PromoServerUrl=URL] [-p:ParentalGate=false] [--from <publish folder> --rid RID]");
