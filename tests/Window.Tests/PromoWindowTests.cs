using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// The maker's site in a real window: PromoServer serves the site PromoBuilder made, the game is
/// built to ask it, and a stand-in "xdg-open" on PATH writes down what the game hands it. Without a
/// server the banner keeps its own picture and the game stays quiet.
/// </summary>
public sealed class PromoWindowTests
{
    readonly ITestOutputHelper _output;
    public PromoWindowTests(ITestOutputHelper output) => _output = output;

    static string OutDir(string name)
    {
        var d = Path.Combine(Places.outDir, name);
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void The_makers_site_plays_in_a_real_window()
    {
        Assert.True(Shell.MissingTools().Count == 0, "the real-window tests need " + string.Join(", ", Shell.MissingTools()));
        var dir = OutDir("promo");
        using var site = PromoSite.Start(Path.Combine(dir, "site"));
        var gameRoot = Path.Combine(dir, "game");
        site.BuildGame(gameRoot);
        var opener = new StandInOpener(Path.Combine(dir, "opener"));
        var screens = new ReferenceScreens(Places.references, dir, Places.refresh);
        using var session = new PromoSession(_output, dir, gameRoot, opener);
        var problems = new List<string>();

        // The banner: the server's picture, and a tap hands exactly the server's link to the opener.
        var banner = session.BannerArea();
        var seen = session.WaitForBanner(banner, BannerLook.Server, 40);
        Assert.True(seen == BannerLook.Server, $"the banner never showed the server's picture (last seen: {seen}); see {dir}");
        session.Shot("banner_server");

        // A grown-up's short tap, well off the banner's centre, then the grown-ups' check.
        var (cx, cy) = (banner.x + banner.width / 2, banner.y + banner.height / 2);
        session.game.Play(new Gesture().MoveTo(cx + 110, cy + 12).Down().Pause(0.12).Up());
        Thread.Sleep(500);
        Assert.Empty(opener.Calls());
        var codes = new Random(GrownUpTaps.Seed);
        GrownUpTaps.Pass(session.game, ParentalGate.NewCode(codes), PromoSession.Width, PromoSession.Height);
        var calls = opener.WaitFor(1, 5);
        Assert.True(calls.Count == 1, $"the opener was called {calls.Count} times: {string.Join(" | ", calls.Select(c => string.Join(" ", c)))}");
        Assert.Equal([Zorbel.PromoBuilder.Site.BannerLink], calls[0]);
        Assert.True(site.Requests("/ads/setup.txt?app=zorbel") >= 1, "the server saw no request for the settings:\n" + string.Join("\n", site.log));
        Assert.True(site.Requests("/ads/banner.png") >= 1, "the server saw no request for the picture");

        // The more-games button has grown beside the grown-ups' row; it opens the downloaded scene.
        var button = session.MoreGamesArea();
        Assert.True(session.WaitForMoreGamesButton(button, 15), $"the more-games button did not appear; see {dir}");
        session.Shot("main_moregames");
        Assert.Equal(1, site.Requests("/moregames/assets.pkg"));
        Assert.Equal(1, site.Requests("/moregames/scene.pkg"));
        // The screen is the maker's adverts: the button asks the grown-ups first.
        session.game.Play(new Gesture().MoveTo(button.x + button.width / 2 + 6, button.y + button.height / 2 - 5).Down().Pause(0.1).Up());
        var plan = session.MoreGamesPlan();
        Thread.Sleep(500);
        Assert.True(GrownUpTaps.CardShown(session.Shot("moregames_card"), PromoSession.Width, PromoSession.Height), "the more-games button did not show the grown-ups' card");
        GrownUpTaps.Pass(session.game, ParentalGate.NewCode(codes), PromoSession.Width, PromoSession.Height);
        Thread.Sleep(1500);
        problems.Add(screens.Judge("moregames", session.Shot("moregames"), new Look([])) ?? "");

        // A tile opens the popup at once (the grown-ups were asked at the button); "result_11"
        // hands the tile's store page to the opener and closes it.
        session.game.Play(new Gesture().MoveTo(plan.tile.x - 30, plan.tile.y + 25).Down().Pause(0.1).Up());
        Thread.Sleep(800);
        Assert.Single(opener.Calls());
        problems.Add(screens.Judge("moregames_popup", session.Shot("moregames_popup"), new Look([])) ?? "");
        session.game.Play(new Gesture().MoveTo(plan.store.x + 12, plan.store.y + 4).Down().Pause(0.1).Up());
        calls = opener.WaitFor(2, 5);
        Assert.True(calls.Count == 2, $"the opener was called {calls.Count} times in all");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.vorlane.trains"], calls[1]);
        Thread.Sleep(800);
        problems.Add(screens.Judge("moregames_closed", session.Shot("moregames_closed"), new Look([]) { sameAs = "moregames" }) ?? "");

        // Home: back in the menu, the button there again at once (the packages stay loaded).
        session.game.Play(new Gesture().MoveTo(plan.home.x + 8, plan.home.y + 8).Down().Pause(0.1).Up());
        Assert.True(session.WaitForMoreGamesButton(button, 10), "no more-games button after going home");
        Assert.Equal(BannerLook.Server, session.LookAt(banner, "main_again"));
        Assert.Equal(1, site.Requests("/moregames/assets.pkg"));
        Assert.Equal(1, site.Requests("/moregames/scene.pkg"));

        problems.RemoveAll(p => p.Length == 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        if (Places.refresh) screens.CommitRefresh();
        session.AssertQuietLog();
    }

    [Fact]
    public void A_scene_package_delayed_past_the_title_still_brings_the_more_games_button()
    {
        // The scene package takes 8 s to start arriving: the title reloads "Main" (at 10 s) while it
        // is on its way, which stops the routine that asked for it.
        Assert.True(Shell.MissingTools().Count == 0, "the real-window tests need " + string.Join(", ", Shell.MissingTools()));
        var dir = OutDir("promo-delayed");
        using var site = PromoSite.Start(Path.Combine(dir, "site"), new Dictionary<string, double> { ["/moregames/scene.pkg"] = 8 });
        var gameRoot = Path.Combine(dir, "game");
        site.BuildGame(gameRoot);
        var opener = new StandInOpener(Path.Combine(dir, "opener"));
        var screens = new ReferenceScreens(Places.references, dir, Places.refresh);
        using var session = new PromoSession(_output, dir, gameRoot, opener);
        var button = session.MoreGamesArea();
        Assert.True(session.WaitForMoreGamesButton(button, 40), $"the more-games button did not appear after the delayed download; see {dir}");
        session.Shot("delayed_main");
        var asked = site.log.FirstOrDefault(l => l.Contains(" GET /moregames/scene.pkg", StringComparison.Ordinal)) ?? "";
        _output.WriteLine("scene package: " + asked);

        // A puzzle and home: the button is there again at once.
        using (var plan = Planner.Open("Main", PromoSession.Width, PromoSession.Height, () => General.LoadingScreen = false))
        {
            var (cx, cy) = plan.PressPoint("car_1");
            session.game.Play(new Gesture().MoveTo(cx, cy).Down().Pause(0.1).Up());
        }
        Thread.Sleep(2500);
        session.Shot("delayed_puzzle");
        session.game.Play(new Gesture().MoveTo(55, 52).Down().Pause(0.1).Up());
        Assert.True(session.WaitForMoreGamesButton(button, 10), "no more-games button after the puzzle and home");
        session.game.Play(new Gesture().MoveTo(button.x + button.width / 2 + 4, button.y + button.height / 2 - 3).Down().Pause(0.1).Up());
        Thread.Sleep(500);
        // The button asks the grown-ups first (the first card of this run).
        GrownUpTaps.Pass(session.game, ParentalGate.NewCode(new Random(GrownUpTaps.Seed)), PromoSession.Width, PromoSession.Height);
        Thread.Sleep(1500);
        var problem = screens.Judge("moregames_after_delay", session.Shot("moregames_after_delay"), new Look([]) { sameAs = "moregames" });
        Assert.True(problem == null, problem);
        Assert.Equal(1, site.Requests("/moregames/assets.pkg"));
        Assert.Equal(1, site.Requests("/moregames/scene.pkg"));   // taken up after the title, not asked twice
        if (Places.refresh) screens.CommitRefresh();
        session.AssertQuietLog();
    }

    [Fact]
    public void Without_a_server_the_banner_keeps_its_picture_and_the_game_stays_quiet()
    {
        Assert.True(Shell.MissingTools().Count == 0, "the real-window tests need " + string.Join(", ", Shell.MissingTools()));
        var dir = OutDir("promo-offline");
        var opener = new StandInOpener(Path.Combine(dir, "opener"));
        using var session = new PromoSession(_output, dir, Places.gameRoot, opener);

        var banner = session.BannerArea();
        var seen = session.WaitForBanner(banner, BannerLook.Scene, 40);
        Assert.True(seen == BannerLook.Scene, $"the banner did not show its own picture (last seen: {seen}); see {dir}");
        // It stays so: the menu after the title, a few seconds on.
        Thread.Sleep(3000);
        Assert.Equal(BannerLook.Scene, session.LookAt(banner, "banner_offline"));
        session.game.Play(new Gesture().MoveTo(banner.x + banner.width / 2 - 35, banner.y + banner.height / 2).Down().Pause(0.12).Up());
        Thread.Sleep(1500);
        Assert.Empty(opener.Calls());
        session.AssertQuietLog();
    }
}
