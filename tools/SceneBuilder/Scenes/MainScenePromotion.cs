namespace Zorbel.SceneBuilder;

/// <summary>
/// The menu's cross-promotion, for grown-ups, in the band of sky above the vehicles: the banner in
/// the top left corner (its picture and link may come from the maker's server; the scene's own
/// picture stands until then), and the more-games button at the left end of the grown-ups' row,
/// hidden until the more-games packages are there.
/// </summary>
public sealed partial class MainScene
{
    /// <summary>The banner's scale: its 6.4 x 1 unit picture is drawn 5.1 x 0.8 units, its lettering readable at arm's length.</summary>
    public const float BannerScale = 0.8f;
    public const float BannerX = -7.22f, BannerY = 4.98f;

    static void AddPromotion(BuildContext ctx, SceneFile scene)
    {
        var (bw, bh) = SpriteFit.Size(ctx, "promo/banner", 1f);
        scene.Add(new SceneObject("banner").At(BannerX, BannerY, -1).Scaled(BannerScale)
            .With("SpriteRenderer", ("sprite", "promo/banner"), ("sortingOrder", 20))
            .With("BoxCollider2D", ("size", (bw, bh)))
            .With("CustomBannerScript"));

        // The button grows to scale 20; under a holder scaled so that 20 makes it as big as its
        // neighbours in the row (0.62 units), one step left of the row's first button.
        var (mw, mh) = SpriteFit.Size(ctx, "ui/moregames", 1f);
        float holder = MoreGamesSize / (20f * mw);
        scene.Add(new SceneObject("moregames_holder").At(MoreGamesX, MoreGamesY, -1).Scaled(holder)
            .Child(new SceneObject("moregames").Scaled(20, 20, 0)
                .With("SpriteRenderer", ("sprite", "ui/moregames"), ("sortingOrder", 20))
                .With("BoxCollider2D", ("size", (mw, mh)))
                .With("NavButtonScript")));
    }

    public const float MoreGamesSize = 0.62f, MoreGamesX = 0.19f, MoreGamesY = 5.05f;
}
