using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// A sprite's sidecar file sets its pivot and its size in world units: through pixels per unit,
/// or, for a picture made at the pixels it covers on screen, through its size in units, which
/// keeps it as large in the world as the picture it replaces whatever its pixels. A sidecar that
/// cannot be used gives the defaults and is named once.
/// </summary>
public class SpriteSidecarTests
{
    // sidecar text (null: none), size in units, pivot, whether the file is named as unusable
    public static TheoryData<string?, float, float, float, float, bool> Cases => new()
    {
        { null, 0.40f, 0.30f, 0.5f, 0.5f, false },
        { """{"pivot":[0.5,0.02],"pixelsPerUnit":50}""", 0.80f, 0.60f, 0.5f, 0.02f, false },
        { """{"pivot":[0.25,0.75],"size":[9.83,2.81]}""", 9.83f, 2.81f, 0.25f, 0.75f, false },
        { """{"pixelsPerUnit":50,"size":[1.5,0.9]}""", 1.5f, 0.9f, 0.5f, 0.5f, false },
        { """{"size":[0,1]}""", 0.40f, 0.30f, 0.5f, 0.5f, true },
        { """{"size":[1]}""", 0.40f, 0.30f, 0.5f, 0.5f, true },
        { """{"size":"big"}""", 0.40f, 0.30f, 0.5f, 0.5f, true },
        { """{"size":[1e9,1]}""", 0.40f, 0.30f, 0.5f, 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sidecar_sets_size_and_pivot(string? sidecar, float w, float h, float px, float py, bool named)
    {
        using var tc = new TempContent();
        File.WriteAllBytes(Path.Combine(tc.Root, "resources", "pic.png"), Png(40, 30));
        if (sidecar != null) File.WriteAllText(Path.Combine(tc.Root, "resources", "pic.sprite.json"), sidecar);
        using var world = new TestWorld(tc.Store);
        var sprite = Resources.Load<Sprite>("pic")!;
        Assert.Equal(new Vector2(w, h), sprite.size);
        Assert.Equal(new Vector2(px, py), sprite.pivot);
        // On screen: as many window pixels as its size in units asks for, across and up on their own.
        var k = sprite.PixelScale(64f);
        Assert.Equal(64f * w, 40 * k.X, 3);
        Assert.Equal(64f * h, 30 * k.Y, 3);
        if (named) Assert.Contains("pic.sprite.json", Assert.Single(world.Errors));
        else Assert.Empty(world.Errors);
    }

    /// <summary>A plain grey PNG of the given size.</summary>
    static byte[] Png(int width, int height) => TestPictures.Png(width, height, _ => (128, 128, 128, 128));
}
