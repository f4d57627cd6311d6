using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// What a scene change sets going behind the scenes, on the real content: the drive starts
/// decoding every picture of its first frame at once, and the sounds its scripts play in that
/// frame (the vehicle's horn, the engine) decode on the same thread pool; the pictures of every
/// scene are read ahead on a worker thread while a scene may be loading the same ones.
/// </summary>
public sealed class SceneChangeTests
{
    [Fact]
    public async Task A_decode_asked_for_after_a_scenes_pictures_does_not_wait_for_them()
    {
        EngineComponents.Register();
        GameComponents.Register();
        var store = ContentStore.Locate();
        var (text, file) = store.ReadScene("TestCar")!.Value;
        var textures = SceneData.ParseCached(text, file).SpritePaths()
            .Select(p => store.Load<Sprite>(p)?.texture).OfType<Texture>().Distinct().ToList();
        Assert.True(textures.Count > 2 * Environment.ProcessorCount, $"the drive names {textures.Count} pictures, too few to fill the pool");
        foreach (var t in textures) t.Prefetch();
        // A sound's decode, asked for in the same frame after the pictures.
        int decodedBefore = await Task.Run(() => textures.Count(t => t.isDecoded));
        Assert.True(decodedBefore < textures.Count / 2,
            $"{decodedBefore} of the {textures.Count} pictures had decoded before a decode asked for after them ran");
        // And every picture still decodes.
        foreach (var t in textures) SpinWait.SpinUntil(() => t.isDecoded, TimeSpan.FromSeconds(30));
        Assert.All(textures, t => Assert.True(t.isDecoded, "a picture did not decode"));
    }

    [Fact]
    public void A_picture_read_on_two_threads_at_once_is_one_picture()
    {
        EngineComponents.Register();
        GameComponents.Register();
        var store = ContentStore.Locate();
        var (text, file) = store.ReadScene("Puzzle")!.Value;
        var paths = SceneData.ParseCached(text, file).SpritePaths().ToList();
        const int Threads = 4;
        var got = new Sprite?[Threads][];
        using var start = new Barrier(Threads);
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, k =>
        {
            got[k] = new Sprite?[paths.Count];
            start.SignalAndWait();
            for (int i = 0; i < paths.Count; i++) got[k][i] = store.Load<Sprite>(paths[i]);
        });
        for (int i = 0; i < paths.Count; i++)
        {
            var kept = store.Load<Sprite>(paths[i]);
            Assert.NotNull(kept);
            for (int k = 0; k < Threads; k++) Assert.True(ReferenceEquals(kept, got[k][i]), $"{paths[i]}: thread {k} got a picture of its own");
        }
    }
}
