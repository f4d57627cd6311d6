using System.Diagnostics;
using System.Text;
using Xunit;
using Zorbel.Engine;
using Zorbel.PromoBuilder;

namespace Zorbel.Tests;

/// <summary>The cache checked before every use, and a download cut short by a scene change.</summary>
public sealed partial class MoreGamesButtonTests
{
    [Theory]
    [InlineData("swapped for the assets package")]
    [InlineData("replaced by another valid scene package")]
    [InlineData("its recorded digest removed")]
    [InlineData("its recorded digest altered")]
    public void A_cached_package_that_is_not_the_one_downloaded_is_downloaded_again(string damage)
    {
        NewRun();
        Settle();
        var cached = Packages.CacheFile(Settings.moreGamesScene, 1);
        var scene = Encoding.UTF8.GetString(Entry(_site[MoreGames.ScenePath], "scenes/MoreGames.json"));
        switch (damage)
        {
            case "swapped for the assets package": File.Copy(Packages.CacheFile(Settings.moreGamesAssets, 1), cached, overwrite: true); break;
            case "replaced by another valid scene package": File.WriteAllBytes(cached, Pack("scenes", ("scenes/Elsewhere.json", scene))); break;
            case "its recorded digest removed": File.Delete(cached + ".sha256"); break;
            case "its recorded digest altered": File.WriteAllText(cached + ".sha256", new string('0', 64) + "\n"); break;
            default: throw new ArgumentException(damage);
        }

        NewRun();
        Settle();
        Assert.Equal(2, _server.Count(ScenePkg));
        Assert.Equal(1, _server.Count(Assets));                     // the intact one is used as it is
        Assert.Equal(_site[MoreGames.ScenePath], File.ReadAllBytes(cached));
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertGrowsIn();

        NewRun();                                                   // and then it is trusted again
        Settle();
        Assert.Equal(2, _server.Count(ScenePkg));
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertQuiet();
    }

    [Theory]
    [InlineData("taken up while still on its way")]
    [InlineData("found in the cache once it has arrived")]
    public void A_scene_package_cut_short_by_a_scene_change_still_brings_the_button(string when)
    {
        var delivered = new TaskCompletionSource();
        _server.On(ScenePkg, async ctx =>
        {
            await Task.Delay(TimeSpan.FromSeconds(2));
            ctx.Response.ContentType = "application/zip";
            await ctx.Response.Body.WriteAsync(_site[MoreGames.ScenePath]);
            delivered.TrySetResult();
        });
        NewRun();
        var clock = Stopwatch.StartNew();
        while (_server.Count(ScenePkg) == 0 && clock.Elapsed.TotalSeconds < 10) { _run!.Step(); Thread.Sleep(2); }
        Assert.Single(Packages.loaded);                             // the assets package is in, the scene package on its way

        Revisit();                                                  // the title reloads "Main": the routine stops
        if (when == "found in the cache once it has arrived")
        {
            var cached = Packages.CacheFile(Settings.moreGamesScene, 1);
            clock.Restart();
            while (!(delivered.Task.IsCompleted && File.Exists(cached)) && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
            Assert.True(File.Exists(cached), "the download cut short never reached the cache");
            Thread.Sleep(200);
            Revisit();
        }
        Settle();
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertGrowsIn();
        Assert.Equal(1, _server.Count(ScenePkg));                   // never asked twice
        Assert.Equal(2, Packages.loaded.Count);

        Revisit();                                                  // later visits find both at once
        Assert.False(Waiting);
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertQuiet();
    }
}
