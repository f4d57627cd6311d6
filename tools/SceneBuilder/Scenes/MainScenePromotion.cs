namespace Zorbel.SceneBuilder;

/// <summary>
/// The menu's cross-promotion, for grown-ups: the banner in the top left corner, in the band of
/// sky above the vehicles where the grown-ups' buttons are (its picture and link may come from the
/// maker's server; the scene's own picture stands until then).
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
    }
}
