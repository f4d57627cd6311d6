using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// What the content store lets through: files that match the manifest, within the bounds of
/// their kind. Everything else is left out as if missing and named once in the log.
/// </summary>
public sealed class ContentCheckTests
{
    static byte[] Png(int width, int height) => Testing.PngHeader.Of(width, height, length: 64);

    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(1, 1, true)]
    [InlineData(4097, 16, false)]
    [InlineData(16, 4097, false)]
    [InlineData(16000, 16000, false)]
    [InlineData(0, 10, false)]
    [InlineData(int.MinValue, 10, false)]
    public void A_picture_is_sized_from_its_header_and_refused_above_4096_a_side(int width, int height, bool taken)
    {
        using var tc = new TempContent();
        File.WriteAllBytes(Path.Combine(tc.Root, "resources", "p.png"), Png(width, height));
        using var w = new TestWorld(tc.Store);
        var t = Resources.Load<Texture>("p");
        Assert.Equal(taken, t != null);
        if (taken) { Assert.Equal((width, height), (t!.width, t.height)); Assert.Empty(w.Errors); }
        else Assert.Contains("content/resources/p.png declares", Assert.Single(w.Errors));
    }

    [Theory]
    // rate, channels, bits, format, seconds, refused because
    [InlineData(1, 1, 16, 1, 2.0, "a sample rate of 1 Hz")]
    [InlineData(7999, 1, 16, 1, 1.0, "a sample rate of 7999 Hz")]
    [InlineData(384000, 1, 16, 1, 0.1, "a sample rate of 384000 Hz")]
    [InlineData(44100, 3, 16, 1, 0.1, "3 channels")]
    [InlineData(44100, 1, 8, 1, 0.1, "not 16-bit PCM")]
    [InlineData(44100, 1, 32, 3, 0.1, "not 16-bit PCM")]
    [InlineData(8000, 1, 16, 1, 660.0, "declares 660 s")]
    [InlineData(8000, 1, 16, 1, 0.5, null)]
    [InlineData(192000, 2, 16, 1, 0.5, null)]
    [InlineData(8000, 1, 16, 1, 600.0, null)]
    public void A_sound_outside_the_bounds_plays_silence_and_is_named_once(int rate, int channels, int bits, int format, double seconds, string? because)
    {
        using var tc = new TempContent();
        var file = Path.Combine(tc.Root, "resources", "s.wav");
        long frames = (long)(seconds * Math.Max(rate, 1));
        long data = frames * channels * bits / 8;
        var head = AudioTestContent.WavBytes([], channels, rate, bits, format, (uint)data);
        using (var f = new FileStream(file, FileMode.CreateNew))
        {
            f.Write(head);
            f.SetLength(head.Length + data); // silence, without writing it
        }
        using var w = new TestWorld(tc.Store);
        var clip = Resources.Load<AudioClip>("s");
        Assert.NotNull(clip);
        Assert.Equal(because == null, clip!.isValid);
        _ = clip.length; // asked again: still named once
        if (because == null) { Assert.Empty(w.Errors); Assert.Equal(seconds, clip.length, 2); }
        else
        {
            Assert.Equal(0f, clip.length);
            var e = Assert.Single(w.Errors);
            Assert.Contains("content/resources/s.wav", e);
            Assert.Contains(because, e);
        }
    }

    /// <summary>A content folder with a scene, a text and a picture, and a manifest describing them.</summary>
    static TempContent Shipped()
    {
        var tc = new TempContent().Scene("A", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""");
        File.WriteAllText(Path.Combine(tc.Root, "resources", "note.txt"), "hello");
        File.WriteAllBytes(Path.Combine(tc.Root, "resources", "p.png"), Png(8, 8));
        File.WriteAllText(Path.Combine(tc.Root, ContentManifest.FileName), ContentManifest.Compute(tc.Root));
        return tc;
    }

    [Theory]
    [InlineData("untouched", null)]
    [InlineData("a byte changed", "does not match its checksum")]
    [InlineData("cut short", "bytes where the content manifest says")]
    [InlineData("deleted", "is missing")]
    [InlineData("added afterwards", "is not listed in the content manifest")]
    public async Task A_file_that_does_not_match_the_manifest_is_left_out_and_named_once(string damage, string? because)
    {
        using var tc = Shipped();
        var note = Path.Combine(tc.Root, "resources", "note.txt");
        switch (damage)
        {
            case "a byte changed": File.WriteAllText(note, "hellO"); break;
            case "cut short": File.WriteAllText(note, "hel"); break;
            case "deleted": File.Delete(note); break;
            case "added afterwards":
                File.Delete(Path.Combine(tc.Root, ContentManifest.FileName));
                File.Delete(note);
                File.WriteAllText(Path.Combine(tc.Root, ContentManifest.FileName), ContentManifest.Compute(tc.Root));
                File.WriteAllText(note, "hello");
                break;
        }
        using var w = new TestWorld(tc.Store);
        await tc.Store.CheckAllInBackground();
        var text = Resources.Load<string>("note");
        Assert.NotNull(Resources.Load<Texture>("p"));
        Assert.True(w.Host.world.scenes.LoadNow("A"));
        if (because == null) { Assert.Equal("hello", text); Assert.Empty(w.Errors); return; }
        Assert.Null(text);
        var e = Assert.Single(w.Errors);
        Assert.Contains("content/resources/note.txt", e);
        Assert.Contains(because, e);
    }

    [Fact]
    public void A_damaged_manifest_is_said_once_and_the_bounds_still_hold()
    {
        using var tc = Shipped();
        File.WriteAllText(Path.Combine(tc.Root, ContentManifest.FileName), "this is not a manifest\n");
        using (var f = new FileStream(Path.Combine(tc.Root, "scenes", "Huge.json"), FileMode.CreateNew)) f.SetLength(ContentStore.MaxSceneBytes + 1);
        using var w = new TestWorld(tc.Store);
        Assert.Equal("hello", Resources.Load<string>("note"));
        Assert.False(w.Host.world.scenes.LoadNow("Huge"));
        Assert.Equal(2, w.Errors.Count);
        Assert.Contains("content/manifest.txt cannot be used", w.Errors[0]);
        Assert.Contains("content/scenes/Huge.json is 4194305 bytes", w.Errors[1]);
    }
}
