namespace Zorbel.SceneBuilder;

/// <summary>
/// The menu's cross-promotion, for grown-ups, in the band of sky above the vehicles: the banner in
/// the top left corner (its picture and link may come from the maker's server; the scene's own
/// picture stands until then), and the more-games button at the left end of the grown-ups' row,
/// hidden until the more-games packages are there.
/// </summary>
public sealed partial class MainScene
{
    /// <summary>The banner's scale: its 6.4 x 1 unit picture is drawn 5 x 0.78 units, its lettering readable at arm's length,
    /// and it ends 16 px short of the grown-ups' row.</summary>
    public const float BannerScale = 0.78f;
    public const float BannerX = -7.37f, BannerY = 4.98f;

    static void AddPromotion(BuildContext ctx, SceneFile scene)
    {
        var (bw, bh) = SpriteFit.Size(ctx, "promo/banner", 1f);
        scene.Add(new SceneObject("banner").At(BannerX, BannerY, -1).Scaled(BannerScale)
            .With("SpriteRenderer", ("sprite", "promo/banner"), ("sortingOrder", 20))
            .With("BoxCollider2D", ("size", (bw, bh)))
            .With("CustomBannerScript"));

        // The button grows to scale 20; under a holder scaled so that 20 makes it as big as its
        // neighbours in the row, in the row's place left of its first button.
        var (mw, mh) = SpriteFit.Size(ctx, "ui/moregames", 1f);
        float holder = MoreGamesSize / (20f * mw);
        scene.Add(new SceneObject("moregames_holder").At(MoreGamesX, MoreGamesY, -1).Scaled(holder)
            .Child(new SceneObject("moregames").Scaled(20, 20, 0)
                .With("SpriteRenderer", ("sprite", "ui/moregames"), ("sortingOrder", 20))
                .With("BoxCollider2D", ("size", (mw * 138f / 150f, mh * 138f / 150f)))
                .With("NavButtonScript")));
    }

    public const float MoreGamesSize = GrownUps.BadgeSize, MoreGamesY = GrownUps.RowY;
    public static float MoreGamesX => GrownUps.SlotX(12);
}
