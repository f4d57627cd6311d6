using Xunit;
using Zorbel.Testing;

namespace Zorbel.Engine.Tests;

/// <summary>
/// Files that pass every size check yet would freeze the game or fill its memory: a picture whose
/// pixel data unpacks past what its header promises, and a FIFO or device where a file should be.
/// </summary>
public sealed class OutsideFileTests
{
    public static IEnumerable<object[]> PixelData() => new[]
    {
        // width, height, bytes the pixel data unpacks to, interlaced, refused
        new object[] { 64, 64, PngBomb.RawBytes(64, 64), false, false },
        new object[] { 64, 64, PngBomb.RawBytes(64, 64) + 1, false, true },
        new object[] { 64, 64, 256L << 20, false, true },          // 256 MB from about 250 KB
        new object[] { 4096, 4096, 2L << 30, false, true },        // more than the largest picture
        new object[] { 63, 61, 2L << 20, true, true },
    };

    [Theory]
    [MemberData(nameof(PixelData))]
    public void A_picture_whose_pixel_data_unpacks_past_its_header_is_refused_in_content_and_from_the_network(int width, int height, long inflated, bool interlaced, bool refused)
    {
        var png = PngBomb.Of(width, height, inflated, interlaced);
        Assert.True(png.Length < 4 << 20, $"the fixture is {png.Length} bytes");

        // Downloaded (the banner): the same refusal.
        Assert.Equal(refused, Pictures.Decode(png, 4096) == null);

        // In content/: judged when decoded, and named once.
        using var tc = new TempContent();
        tc.Store.checkDecoding = true;
        File.WriteAllBytes(Path.Combine(tc.Root, "resources", "p.png"), png);
        using var w = new TestWorld(tc.Store);
        Assert.NotNull(Resources.Load<Texture>("p"));
        Assert.True(tc.Store.WaitForDecodeChecks(TimeSpan.FromSeconds(30)));
        if (!refused) { Assert.Empty(w.Errors); return; }
        var e = Assert.Single(w.Errors);
        Assert.Contains("content/resources/p.png unpacks to more than", e);
    }

    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static IEnumerable<object[]> SpecialFiles() => new[]
    {
        new object[] { "scenes/A.json", "a FIFO" },
        new object[] { "resources/p.png", "a FIFO" },
        new object[] { "resources/s.wav", "a FIFO" },
        new object[] { "resources/s.ogg", "a FIFO" },
        new object[] { "resources/note.txt", "a FIFO" },
        new object[] { "resources/note.txt", "/dev/zero" },
        new object[] { "manifest.txt", "a FIFO" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_FIFO_or_a_device_where_a_file_should_be_is_refused_at_once_and_named(string rel, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tc = new TempContent();
        var path = Path.Combine(tc.Root, rel);
        if (what == "a FIFO") MakeFifo(path);
        else File.CreateSymbolicLink(path, what);
        using var w = new TestWorld(tc.Store);
        // Run away from the test's thread: a blocking open would hang it for good.
        var load = Task.Run(() =>
        {
            switch (rel)
            {
                case "scenes/A.json": return (object?)(w.Host.world.scenes.LoadNow("A") ? "loaded" : null);
                case "resources/p.png": return Resources.Load<Texture>("p");
                case "resources/s.wav" or "resources/s.ogg": return Resources.Load<AudioClip>("s") is { isValid: true } c ? c : null;
                case "manifest.txt": return tc.Store.hasManifest ? "read" : null;
                default: return Resources.Load<string>("note");
            }
        });
        var done = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(done == load, $"reading {what} at {rel} blocked");
        Assert.Null(await load);
        var e = Assert.Single(w.Errors);
        Assert.Contains(rel == "manifest.txt" ? "content/manifest.txt cannot be used (is not a plain file)" : $"content/{rel} is not a plain file", e);
    }
}
