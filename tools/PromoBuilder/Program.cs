using Zorbel.PromoBuilder;

// Builds the promotion site into a folder of static files:
//   --out DIR        the folder (replaced)
//   --base-url URL   the address the site will be served from (default http://127.0.0.1:8787);
//                    the banner settings name the banner picture by it
string? outDir = null;
string baseUrl = Site.DefaultBaseUrl;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--base-url" when i + 1 < args.Length: baseUrl = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: PromoBuilder --out DIR [--base-url URL]");
            return 2;
    }
}
if (outDir == null)
{
    Console.Error.WriteLine("usage: PromoBuilder --out DIR [--base-url URL]");
    return 2;
}
Site.Write(outDir, baseUrl);
Console.WriteLine($"wrote the promotion site for {baseUrl} into {Path.GetFullPath(outDir)}");
return 0;
